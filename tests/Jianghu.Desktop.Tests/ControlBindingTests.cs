using System.Numerics;
using Jianghu.Desktop.Input;
using Jianghu.Desktop.Rendering;
using Jianghu.Engine;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Platform;
using Jianghu.Engine.Scenes;
using Raylib_cs;

namespace Jianghu.Desktop.Tests;

/// <summary>
/// The player's controls through the host's mapper: what each key and pad button reaches the game as,
/// a rebind taking the next press (and refusing a key something else holds), the D-pad and a held stick
/// moving the focus, and the bindings kept in the preferences across a restart.
/// </summary>
public sealed class ControlBindingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("jianghu-controls-").FullName;
    private readonly MemoryLog log = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Notes which engine keys went down in each frame, as the UI and the game would see them.</summary>
    private sealed class Rig
    {
        private readonly Letterbox box = Letterbox.Fit(1280, 720);

        public Rig(ControlBindings? bindings = null)
        {
            Mapper = new InputMapper(bindings);
            Engine.Scenes.Register("keys", scene => scene.CreateObject("stick").AddBehaviour<VirtualJoystick>());
            Engine.Scenes.LoadNow("keys");
            Engine.RunFrame(0f);
        }

        public GameEngine Engine { get; } = new();
        public InputMapper Mapper { get; }

        /// <summary>One frame; returns the engine keys that went down in it.</summary>
        public string Frame(KeyboardKey[]? pressed = null, KeyboardKey[]? held = null, PadButtons pad = PadButtons.None, Vector2 stick = default, float dt = 1f / 60f)
        {
            Mapper.Update(Engine, box, KeyboardFrame.Recorded(pressed ?? [], held ?? pressed ?? []), new GamepadFrame(true, stick, pad),
                new PointerFrame(new Vector2(640, 360), false), altHeld: false);
            var down = Enum.GetValues<Key>().Where(k => Engine.Input.GetKeyDown(k)).Select(k => k.ToString());
            var result = string.Join("+", down);
            Engine.RunFrame(dt);
            return result;
        }
    }

    public static TheoryData<string, KeyboardKey[], string, string> Presses => new()
    {
        // bindings changed first ("" none), keys pressed, pad buttons pressed, engine keys that go down
        { "", [KeyboardKey.W], nameof(PadButtons.None), "Up" },
        { "", [KeyboardKey.Space], nameof(PadButtons.None), "Space" },
        { "", [KeyboardKey.Escape], nameof(PadButtons.None), "Escape" },
        { "", [KeyboardKey.Tab, KeyboardKey.LeftShift], nameof(PadButtons.None), "Tab+Shift" },
        { "", [], nameof(PadButtons.South), "Space" },
        { "", [], nameof(PadButtons.East), "Escape" },
        { "", [], nameof(PadButtons.Start), "Escape" },
        { "", [], nameof(PadButtons.DpadLeft), "Left" },
        // Strike moved to J: J strikes, Space still confirms in the menus.
        { "strike=J", [KeyboardKey.J], nameof(PadButtons.None), "Space" },
        { "strike=J", [KeyboardKey.Space], nameof(PadButtons.None), "Enter" },
        // Walk up moved to I: W is a plain letter again.
        { "walkUp=I", [KeyboardKey.I], nameof(PadButtons.None), "Up" },
        { "walkUp=I", [KeyboardKey.W], nameof(PadButtons.None), "W" },
        { "pause=P", [KeyboardKey.P], nameof(PadButtons.None), "Escape" },
        // The pad's strike on X: south confirms only.
        { "padStrike=X", [], nameof(PadButtons.West), "Space" },
        { "padStrike=X", [], nameof(PadButtons.South), "Enter" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Keys_and_pad_buttons_reach_the_game_through_the_bindings(string binding, KeyboardKey[] keys, string pad, string expected)
    {
        var bindings = new ControlBindings();
        if (binding != "")
        {
            var parts = binding.Split('=');
            Assert.Empty(bindings.FromNames(new Dictionary<string, string> { [parts[0]] = parts[1] }));
        }
        var rig = new Rig(bindings);
        rig.Frame();

        Assert.Equal(expected, rig.Frame(keys, pad: Enum.Parse<PadButtons>(pad)));
    }

    [Fact]
    public void A_stick_held_over_moves_the_focus_once_then_again_and_again_and_the_dpad_walks()
    {
        var rig = new Rig();
        rig.Frame();
        var downs = new List<string>();
        // Two seconds at full tilt to the right, frame by frame.
        for (var i = 0; i < 120; i++) downs.Add(rig.Frame(stick: new Vector2(1f, 0f)));
        var at = downs.Select((d, i) => (d, i)).Where(x => x.d.Contains("Right")).Select(x => x.i).ToArray();
        Assert.Equal(0, at[0]);
        // Then after the first pause of 0.4 s, every 0.15 s.
        Assert.InRange(at[1], 23, 25);
        Assert.InRange(at[2] - at[1], 8, 10);
        Assert.InRange(at.Length, 11, 13);

        // Let back to the middle: no more; the D-pad walks the stick as the keys do.
        Assert.Equal("", rig.Frame());
        rig.Frame(pad: PadButtons.DpadUp);
        Assert.Equal(new Vector2(0f, 1f), rig.Mapper.Direction);
    }

    public enum Rebind { NewKey, TakenByAnother, Fixed, Cancelled, PadButton, PadBack }

    [Theory]
    [InlineData(Rebind.NewKey, ControlAction.Strike, "J", true, "J", null, FixedControl.None)]
    [InlineData(Rebind.TakenByAnother, ControlAction.Strike, "W", false, "Space", ControlAction.WalkUp, FixedControl.None)]
    [InlineData(Rebind.Fixed, ControlAction.WalkUp, "M", false, "W", null, FixedControl.Sound)]
    [InlineData(Rebind.Cancelled, ControlAction.WalkUp, "Esc", false, "W", null, FixedControl.None)]
    [InlineData(Rebind.PadButton, ControlAction.PadStrike, "X", true, "X", null, FixedControl.None)]
    [InlineData(Rebind.PadBack, ControlAction.PadPause, "B", false, "Start", null, FixedControl.None)]
    public void A_rebind_takes_the_next_press_and_refuses_a_key_that_is_taken(Rebind how, ControlAction action, string pressed, bool accepted, string after, ControlAction? takenBy, FixedControl fixedUse)
    {
        var rig = new Rig();
        rig.Frame();
        (ControlAction, string, (bool, ControlAction?, FixedControl)?)? ended = null;
        rig.Mapper.CaptureEnded += (a, p, o) => ended = (a, p, o);
        rig.Mapper.BeginCapture(action);

        var seen = how switch
        {
            Rebind.NewKey => rig.Frame([KeyboardKey.J]),
            Rebind.TakenByAnother => rig.Frame([KeyboardKey.W]),
            Rebind.Fixed => rig.Frame([KeyboardKey.M]),
            Rebind.Cancelled => rig.Frame([KeyboardKey.Escape]),
            Rebind.PadButton => rig.Frame(pad: PadButtons.West),
            _ => rig.Frame(pad: PadButtons.East),
        };

        // The press went to the rebind, not to the game: Esc closed no panel, M turned no sound.
        Assert.Equal("", seen);
        Assert.Null(rig.Mapper.Capturing);
        Assert.Equal(after, rig.Mapper.Bindings.NameOf(action));
        var (endedAction, endedPressed, outcome) = ended!.Value;
        Assert.Equal(action, endedAction);
        if (how is Rebind.Cancelled or Rebind.PadBack)
        {
            Assert.Null(outcome);
            return;
        }
        Assert.Equal(pressed, endedPressed);
        Assert.Equal((accepted, takenBy, fixedUse), outcome);
    }

    [Fact]
    public void Rebound_keys_and_volumes_set_in_the_game_survive_a_restart_and_a_bad_entry_falls_back_alone()
    {
        var prefs = HostPreferences.Load(folder, log);
        var mapper = new InputMapper();
        var settings = new HostSettings(prefs, log, mapper, () => false, _ => { }, "/data");
        var clock = 0.0;
        settings.Clock = () => clock;

        mapper.BeginCapture(ControlAction.Strike);
        mapper.Update(new GameEngine(), Letterbox.Fit(1280, 720), KeyboardFrame.Recorded([KeyboardKey.J], [KeyboardKey.J]), GamepadFrame.None,
            new PointerFrame(Vector2.Zero, false), altHeld: false);
        settings.MusicVolume = 0.3f;
        settings.EffectsVolume = 0.45f;
        // A volume dragged along is written once it rests.
        clock = 1.0;
        settings.WriteIfRested();
        Assert.Equal(1, settings.LastRebind!.Sequence);

        var again = HostPreferences.Load(folder, log);
        var bindings = new ControlBindings();
        Assert.Empty(bindings.FromNames(again.ControlNames()));
        Assert.Equal(("J", 0.3f, 0.45f), (bindings.NameOf(ControlAction.Strike), again.MusicVolume, again.EffectsVolume));

        // A hand-edited file: one name unknown, one a number, one clashing; the rest stands.
        File.WriteAllText(Path.Combine(folder, HostPreferences.FileName),
            """{ "musicVolume": 0.6, "controls": { "strike": "Nope", "pause": 5, "walkUp": "D", "walkDown": "K" } }""");
        var edited = HostPreferences.Load(folder, log);
        var problems = bindings.FromNames(edited.ControlNames());
        Assert.Equal(0.6f, edited.MusicVolume);
        Assert.Equal(3, problems.Count);
        Assert.Equal(("Space", "Esc", "W", "K"), (bindings.NameOf(ControlAction.Strike), bindings.NameOf(ControlAction.Pause),
            bindings.NameOf(ControlAction.WalkUp), bindings.NameOf(ControlAction.WalkDown)));
    }

    [Fact]
    public void A_file_from_before_the_controls_loads_with_the_default_controls()
    {
        File.WriteAllText(Path.Combine(folder, HostPreferences.FileName), """{ "musicVolume": 0.5, "effectsVolume": 1, "fullscreen": false }""");
        var prefs = HostPreferences.Load(folder, log);
        var bindings = new ControlBindings();
        Assert.Empty(bindings.FromNames(prefs.ControlNames()));
        Assert.Equal(0.5f, prefs.MusicVolume);
        Assert.Equal("W S A D Space Esc A Start",
            string.Join(" ", Enum.GetValues<ControlAction>().Select(bindings.NameOf)));
        Assert.Empty(log.Lines(LogLevel.Warning));
    }

    [Theory]
    // what happens after a keyboard press, and the device the hints then follow
    [InlineData("mouse moved", InputDevice.Pointer)]
    [InlineData("mouse still", InputDevice.Keyboard)]
    [InlineData("F12 pressed", InputDevice.Pointer)]
    [InlineData("pad pressed", InputDevice.Gamepad)]
    [InlineData("stick pushed", InputDevice.Gamepad)]
    [InlineData("stick in its dead zone", InputDevice.Keyboard)]
    public void The_device_last_used_is_the_one_whose_focus_and_hints_show(string then, InputDevice expected)
    {
        var engine = new GameEngine();
        var mapper = new InputMapper();
        var box = Letterbox.Fit(1280, 720);
        void Frame(KeyboardKey[] keys, PadButtons pad = PadButtons.None, Vector2 stick = default, float x = 640f) =>
            mapper.Update(engine, box, KeyboardFrame.Recorded(keys, keys), new GamepadFrame(true, stick, pad), new PointerFrame(new Vector2(x, 360), false), altHeld: false);
        Frame([]);
        Frame([KeyboardKey.Down]);
        Assert.Equal(InputDevice.Keyboard, engine.Input.LastDevice);

        switch (then)
        {
            case "mouse moved": Frame([], x: 660f); break;
            case "mouse still": Frame([], x: 641f); break;
            case "F12 pressed":
                // A screenshot taken by a mouse player leaves the focus hidden.
                Frame([], x: 660f);
                Frame([KeyboardKey.F12], x: 660f);
                break;
            case "pad pressed": Frame([], PadButtons.South); break;
            case "stick pushed": Frame([], stick: new Vector2(0.8f, 0f)); break;
            case "stick in its dead zone": Frame([], stick: new Vector2(0.1f, 0f)); break;
        }
        Assert.Equal(expected, engine.Input.LastDevice);
    }
}

/// <summary>The best runs' replays: kept in the data folder, watched through this program's own --replay on a scratch folder.</summary>
public sealed class ReplayShelfTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("jianghu-shelf-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("/usr/share/dotnet/dotnet", "/app/Jianghu.Desktop.dll|--replay|R|--data-dir|S")]
    [InlineData("/opt/jianghu/jianghu", "--replay|R|--data-dir|S")]
    [InlineData(@"C:\Games\Jianghu\Jianghu.exe", "--replay|R|--data-dir|S")]
    public void Watching_starts_this_program_again_on_the_replay_and_a_scratch_folder(string processPath, string args)
    {
        var info = ReplayShelf.StartInfo("R", "S", processPath, "/app/Jianghu.Desktop.dll");
        Assert.Equal(processPath, info.FileName);
        Assert.Equal(args, string.Join("|", info.ArgumentList));
        Assert.False(info.UseShellExecute);
    }

    [Fact]
    public void A_replay_is_kept_by_name_and_one_not_kept_is_not_watched()
    {
        var shelf = new ReplayShelf(folder, new Jianghu.Engine.Diagnostics.MemoryLog());
        Assert.False(shelf.Has("role1"));
        Assert.False(shelf.Watch("role1"));
        File.WriteAllText(shelf.PathOf("role1"), "");
        Assert.True(shelf.Has("role1"));
        Assert.Equal(Path.Combine(folder, "best-role1.jsonl.gz"), shelf.PathOf("role1"));
    }
}
