using System.Numerics;
using Jianghu.Desktop.Input;
using Jianghu.Desktop.Rendering;
using Jianghu.Engine;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;
using Raylib_cs;

namespace Jianghu.Desktop.Tests;

/// <summary>
/// The host's mapping of a gamepad, fed recorded frames as the window would hand them over: the stick
/// through its dead zone onto the on-screen joystick, the south, east and start buttons as keys, and a pad
/// plugged in or pulled out mid-game.
/// </summary>
public sealed class GamepadMappingTests
{
    /// <summary>Counts the fixed steps that saw Space and Esc go down, as the hero's strike and the panels do.</summary>
    private sealed class KeyWatch : Behaviour
    {
        public int SpaceDowns, EscapeDowns;

        protected override void OnFixedStep()
        {
            if (Engine.Input.GetKeyDown(Key.Space)) SpaceDowns++;
            if (Engine.Input.GetKeyDown(Key.Escape)) EscapeDowns++;
        }
    }

    private sealed class Rig
    {
        private readonly InputMapper mapper = new();
        private readonly Letterbox box = Letterbox.Fit(1280, 720);

        public Rig()
        {
            Engine.Scenes.Register("pad", scene =>
            {
                var o = scene.CreateObject("ui");
                Joystick = o.AddBehaviour<VirtualJoystick>();
                Watch = o.AddBehaviour<KeyWatch>();
            });
            Engine.Scenes.LoadNow("pad");
            Engine.RunFrame(0f);
            // The pad is there from the start, nothing held.
            Frame(Pad());
        }

        public GameEngine Engine { get; } = new();
        public VirtualJoystick Joystick { get; private set; } = null!;
        public KeyWatch Watch { get; private set; } = null!;

        /// <summary>One frame of one fixed step with this pad and keyboard.</summary>
        public void Frame(GamepadFrame pad, KeyboardKey[]? keysHeld = null, KeyboardKey[]? keysPressed = null)
        {
            var keys = KeyboardFrame.Recorded(keysPressed ?? [], keysHeld ?? []);
            mapper.Update(Engine, box, keys, pad, new PointerFrame(new Vector2(640, 360), false), altHeld: false);
            Engine.RunFrame(Jianghu.Engine.Time.GameTime.FixedStep);
        }

        public void Resync(GamepadFrame pad) => mapper.Resync(Engine, KeyboardFrame.Recorded([], []), pad);
    }

    private static GamepadFrame Pad(PadButtons held = PadButtons.None, float x = 0f, float y = 0f) => new(true, new Vector2(x, y), held);

    public static TheoryData<float, float, float, float> Sticks => new()
    {
        // raw x, raw y (down positive) → joystick x, y (up positive)
        { 0f, 0f, 0f, 0f },
        { 0.2f, 0f, 0f, 0f },           // inside the dead zone: a worn stick's drift does not walk
        { 0.15f, -0.15f, 0f, 0f },      // length 0.21, still inside
        { 1f, 0f, 1f, 0f },
        { 0f, -1f, 0f, 1f },            // pushed up
        { 0.61f, 0f, 0.5f, 0f },        // halfway between the zone's edge and full tilt
        { -0.7071f, 0.7071f, -0.7071f, -0.7071f },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void TheLeftStickDrivesTheJoystickThroughItsDeadZone(float rawX, float rawY, float x, float y)
    {
        var rig = new Rig();

        rig.Frame(Pad(x: rawX, y: rawY));

        Assert.Equal(x, rig.Joystick.Horizontal, 2);
        Assert.Equal(y, rig.Joystick.Vertical, 2);
        Assert.Equal(x != 0f || y != 0f, rig.Joystick.IsDragged);
    }

    [Fact]
    public void TheStickLetsGoWhenCentredOrUnplugged_AndTheKeyboardWinsOverIt()
    {
        var rig = new Rig();
        rig.Frame(Pad(x: 1f));
        rig.Frame(Pad());
        Assert.False(rig.Joystick.IsDragged);

        rig.Frame(Pad(x: 1f));
        rig.Frame(GamepadFrame.None);
        Assert.False(rig.Joystick.IsDragged);

        rig.Frame(Pad(x: 1f), keysHeld: [KeyboardKey.A]);
        Assert.Equal(-1f, rig.Joystick.Horizontal);
    }

    [Fact]
    public void SouthIsSpace_SeenByOneFixedStepPerPress_HeldWhileHeld()
    {
        var rig = new Rig();

        rig.Frame(Pad(PadButtons.South));
        rig.Frame(Pad(PadButtons.South));
        rig.Frame(Pad(PadButtons.South));
        Assert.Equal(1, rig.Watch.SpaceDowns);
        Assert.True(rig.Engine.Input.GetKey(Key.Space));

        rig.Frame(Pad());
        Assert.False(rig.Engine.Input.GetKey(Key.Space));
        rig.Frame(Pad(PadButtons.South));
        Assert.Equal(2, rig.Watch.SpaceDowns);
    }

    [Fact]
    public void EastAndStartAreEsc_OneLetGoWhileTheOtherIsHeldKeepsIt()
    {
        var rig = new Rig();

        rig.Frame(Pad(PadButtons.East));
        rig.Frame(Pad(PadButtons.East | PadButtons.Start));
        Assert.Equal(2, rig.Watch.EscapeDowns);

        rig.Frame(Pad(PadButtons.Start));
        Assert.True(rig.Engine.Input.GetKey(Key.Escape));
        rig.Frame(Pad());
        Assert.False(rig.Engine.Input.GetKey(Key.Escape));
    }

    [Fact]
    public void ThePadAndTheKeyboardShareSpace_LettingGoOfOneKeepsTheOtherHolding()
    {
        var rig = new Rig();

        rig.Frame(Pad(PadButtons.South), keysHeld: [KeyboardKey.Space], keysPressed: [KeyboardKey.Space]);
        rig.Frame(Pad(), keysHeld: [KeyboardKey.Space]);
        Assert.True(rig.Engine.Input.GetKey(Key.Space));

        rig.Frame(Pad(PadButtons.South));
        Assert.True(rig.Engine.Input.GetKey(Key.Space));
        rig.Frame(Pad());
        Assert.False(rig.Engine.Input.GetKey(Key.Space));
    }

    [Fact]
    public void HotPlugging_PullingThePadLetsGo_PluggingInHeldIsNoPressUntilLetGo()
    {
        var rig = new Rig();

        rig.Frame(Pad(PadButtons.South));
        rig.Frame(GamepadFrame.None);
        Assert.False(rig.Engine.Input.GetKey(Key.Space));

        // Plugged in again with the button already down: not a strike.
        rig.Frame(Pad(PadButtons.South));
        rig.Frame(Pad(PadButtons.South));
        Assert.Equal(1, rig.Watch.SpaceDowns);
        Assert.False(rig.Engine.Input.GetKey(Key.Space));

        rig.Frame(Pad());
        rig.Frame(Pad(PadButtons.South));
        Assert.Equal(2, rig.Watch.SpaceDowns);
    }

    [Fact]
    public void AButtonHeldThroughAnAdvertCountsOnlyOnceLetGo()
    {
        var rig = new Rig();
        rig.Frame(Pad(PadButtons.South));

        // The advert covered the game; the host resyncs as it hands the game back.
        rig.Resync(Pad(PadButtons.South));
        rig.Frame(Pad(PadButtons.South));
        Assert.False(rig.Engine.Input.GetKey(Key.Space));
        Assert.Equal(1, rig.Watch.SpaceDowns);

        rig.Frame(Pad());
        rig.Frame(Pad(PadButtons.South));
        Assert.Equal(2, rig.Watch.SpaceDowns);
    }

    private const string Good = "03000000de2800000112000001000000,Steam Deck,a:b0,b:b1,start:b7,leftx:a0,lefty:a1,platform:Linux,";

    public static TheoryData<string, string, string?> MappingFiles => new()
    {
        // file, the lines handed on, the problem named (null: none)
        { "# a comment\n\n" + Good + "\n", Good, null },
        { Good + "\r\n" + Good.Replace("Steam Deck", "Pad B"), Good + "\n" + Good.Replace("Steam Deck", "Pad B"), null },
        { "0300zz,Pad,a:b0\n" + Good, Good, "line 1: \"0300zz\" is not a 32-digit hexadecimal GUID; left out" },
        { Good + "\n03000000de2800000112000001000000,,a:b0,b:b1", Good, "line 2: the pad has no name; left out" },
        { "03000000de2800000112000001000000,Pad,a=b0,b:b1", "", "line 1: \"a=b0\" is not name:source; left out" },
        { "03000000de2800000112000001000000,Pad,a:x9,b:b1", "", "line 1: \"x9\" of a is not a button (b0), axis (a0) or hat (h0.1); left out" },
        // A pad with hat and inverted axes, and fields SDL added later: kept as it is.
        { "03000000de2800000112000001000000,Pad,a:b0,b:b1,start:b7,leftx:+a0,lefty:a1~,dpup:h0.1,misc1:b9,crc:ab12,", "03000000de2800000112000001000000,Pad,a:b0,b:b1,start:b7,leftx:+a0,lefty:a1~,dpup:h0.1,misc1:b9,crc:ab12,", null },
        // Kept, since the pad works in part, but named: the game reads its start button.
        { "03000000de2800000112000001000000,Pad,a:b0,b:b1,leftx:a0,lefty:a1", "03000000de2800000112000001000000,Pad,a:b0,b:b1,leftx:a0,lefty:a1", "line 1: maps no start, which the game reads" },
        // A thousand lines broken the same way are one line in the log, not a thousand.
        { string.Concat(Enumerable.Repeat("0300zz,Pad,a:b0\n", 1000)) + Good, Good, "line 1: \"0300zz\" is not a 32-digit hexadecimal GUID; left out (and 999 more lines like it)" },
        { "0300zz,Pad,a:b0\n0300yy,Pad,a:b0", "", "line 1: \"0300zz\" is not a 32-digit hexadecimal GUID; left out (and 1 more line like it)" },
        // What the file holds is quoted printable and short: a terminal must not act on it.
        { "\u001b[2J\u0007,Pad,a:b0", "", "line 1: \"\\u001b[2J\\u0007\" is not a 32-digit hexadecimal GUID; left out" },
        { new string('x', 5000) + ",Pad,a:b0", "", "line 1: \"" + new string('x', 40) + "…\" is not a 32-digit hexadecimal GUID; left out" },
    };

    [Theory]
    [MemberData(nameof(MappingFiles))]
    public void AMappingFileIsCheckedLineByLineBeforeItReachesTheWindowLibrary(string file, string accepted, string? problem)
    {
        var r = GamepadMappings.Read(file);

        Assert.Equal(accepted, r.Accepted);
        if (problem == null) Assert.Empty(r.Problems);
        else Assert.Equal(problem, Assert.Single(r.Problems));
    }
}
