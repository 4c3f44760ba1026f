using System.Numerics;
using Jianghu.Desktop;
using Jianghu.Desktop.Input;
using Jianghu.Desktop.Rendering;
using Jianghu.Engine;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Platform;
using Jianghu.Engine.Replays;
using Jianghu.Engine.Storage;
using Jianghu.Engine.UI;
using Jianghu.Game;

namespace Jianghu.Bench;

/// <summary>
/// The game as the window plays it, with the bot at the controls from the title on: each frame does
/// the host's work in the host's order (input, the bot, the recorded frame, the adverts' clock, the
/// world's draw list and the UI's) plus whatever drawing the caller adds, and is counted for the
/// bytes it allocated on this thread. Every so often the bot's run is paused through Esc, as a
/// player would, so the pause menu is on screen too (the bot closes it again).
/// <para>A frame is steady when nothing came into being in it: no scene loaded, no object made, no
/// behaviour started (a panel shown for the first time starts its own), no advert notification
/// raised or handled, no button clicked (its handler opens, closes or fills a panel), no physics
/// body made or dropped (an object switched on gets its body in the next step), no chunk of the
/// recording packed (the packed chunk is the recording, kept), no section entered by the bot (it
/// maps the section's floor for its way finding), in the endless mode no wave begun or told of by the
/// bot, no upgrades drawn and no fall's panel filled in, and the run not ended. Those make objects by
/// their nature; every other frame should allocate nothing.</para>
/// </summary>
internal sealed class PlayRun : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Frames between two pauses the run is given.</summary>
    public const int PauseEvery = 700;

    public readonly MemoryLog Log = new();
    public readonly GameEngine Engine;
    public readonly WorldDrawList DrawList = new();
    private readonly AdServices ads;
    private readonly ReplayRecorder recorder;
    private readonly InputMapper input = new();
    private readonly KeyboardFrame keys = KeyboardFrame.Recorded([], []);
    private readonly Letterbox box = Letterbox.Fit(Letterbox.CanvasWidth, Letterbox.CanvasHeight);
    private readonly List<UiElement> elements = new();
    private readonly List<VirtualJoystick> sticks = new();

    private AutoPilot pilot;

    private readonly int mode;

    /// <summary>A run of <paramref name="mode"/> (<see cref="RunModes"/>), begun from the title.</summary>
    public PlayRun(int seed = 1, int mode = RunModes.Story)
    {
        this.mode = mode;
        Engine = new GameEngine(Log, new FixedDeviceInfo(), seed, new MemorySettingsStore());
        ads = new AdServices(AdFill.Fill, seed, Log);
        Engine.SetService(ads);
        Engine.MainThread.BeforeDrain = () => ads.FlushNotifications();
        GameContent.Register(Engine);
        Engine.Scenes.LoadNow(TitleScene.Name);
        recorder = new ReplayRecorder(Engine, new ReplayHeader(GameVersion.Current, seed, new DateTime(2025, 1, 1),
            new Dictionary<string, int>(), new Dictionary<string, string>()), GameStateHash.Add);
        pilot = new AutoPilot(Engine, TextWriter.Null, takeAdverts: true) { Mode = mode };
        Engine.Ui.ButtonClicking += _ => clicks++;
    }

    private long clicks;

    public AutoPilot Pilot => pilot;

    /// <summary>Back to the title with a fresh bot, in the same engine and window: a second run meets the pools the first one filled.</summary>
    public void PlayAgain()
    {
        Engine.Scenes.LoadNow(TitleScene.Name);
        pilot = new AutoPilot(Engine, TextWriter.Null, takeAdverts: true) { Mode = mode };
    }

    public int Frames { get; private set; }

    public bool Finished => Pilot.Finished;

    /// <summary>The advert on screen, for the caller's drawing.</summary>
    public ShowingAdvert? Advert => ads.Current;

    /// <summary>One frame, then <paramref name="draw"/> (the renderer's part, in a window); its bytes and whether it was steady.</summary>
    public (long Bytes, bool Steady) Frame(Action? draw = null)
    {
        var scene = Engine.Scene;
        var made = scene.CreatedCount;
        var started = scene.StartedCount;
        var told = ads.NotificationCount;
        var handled = Engine.MainThread.RanCount;
        var packed = recorder.ChunksPacked;
        var sections = pilot.Sections.Count;
        var arena = ArenaState();
        var wave = pilot.Wave;
        var finished = pilot.Finished;
        var clicked = clicks;
        var bodies = Engine.Physics.BodyCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var at = before;
        Array.Clear(parts);
        if (ads.Current != null)
        {
            ads.Advance(FrameTime);
            Part(ref at, 3);
        }
        else
        {
            if (++Frames % PauseEvery == 0 && Engine.Scene.Name == StageScene.Name) Engine.Input.TapKey(Key.Escape);
            input.Update(Engine, box, keys, GamepadFrame.None, new PointerFrame(Vector2.Zero, false), altHeld: false);
            Part(ref at, 0);
            pilot.Update();
            Part(ref at, 1);
            recorder.RunFrame(FrameTime);
            Part(ref at, 2);
            ads.Advance(FrameTime);
            Part(ref at, 3);
        }
        DrawList.Collect(Engine.Scene);
        Engine.Ui.CollectJoysticks(sticks);
        Engine.Ui.CollectDrawList(elements);
        Part(ref at, 4);
        draw?.Invoke();
        Part(ref at, 5);
        var bytes = at - before;
        var steady = ReferenceEquals(scene, Engine.Scene) && scene.CreatedCount == made && scene.StartedCount == started && ads.NotificationCount == told && Engine.MainThread.RanCount == handled
            && recorder.ChunksPacked == packed && pilot.Sections.Count == sections && pilot.Finished == finished && clicks == clicked && ArenaState() == arena && pilot.Wave == wave
            && Engine.Physics.BodyCount == bodies;
        return (bytes, steady);
    }

    /// <summary>
    /// The endless mode's turns: the wave on the field, its upgrades on offer, the hero fallen. A wave
    /// begun makes its rows, an offer is drawn, a fall's panel is filled in.
    /// </summary>
    private (int Wave, bool Offer, bool Fallen) ArenaState() =>
        EndlessRun.In(Engine.Scene) is { } run ? (run.wave, run.ui_upgrade.ActiveSelf, Game.Game.share().ui_relive.ActiveSelf) : default;

    private static readonly string[] PartNames = ["input", "bot", "game", "adverts", "lists", "drawing"];
    private readonly long[] parts = new long[PartNames.Length];

    /// <summary>Where the last frame's bytes went, for a message: "game 40 B".</summary>
    public string LastParts => string.Join(", ", PartNames.Select((n, i) => (n, b: parts[i])).Where(p => p.b != 0).Select(p => $"{p.n} {p.b} B"));

    private void Part(ref long at, int index)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        parts[index] += now - at;
        at = now;
    }

    public void Dispose() => ads.Dispose();
}

/// <summary>
/// The check of a played run's steady frames, in a process of its own (the game's profile is
/// process-wide, and other measurements in the same process leave theirs behind): a first run fills
/// what grows to its high-water mark once, a second run in the same engine is counted.
/// </summary>
internal static class SteadyFrames
{
    public const int MaxFrames = 20000;

    /// <summary>"steady_frames=… allocating=… won=… errors=… title=… stage=… fight=… story=… pause=…", then the first offenders.</summary>
    public static string Run(int mode = RunModes.Story)
    {
        using var run = new PlayRun(seed: 1, mode);
        while (!run.Finished && run.Frames < MaxFrames) run.Frame();
        var won = run.Pilot.Won;
        run.PlayAgain();
        var offenders = new List<string>();
        var seen = new Dictionary<string, int>();
        var steady = 0;
        var allocating = 0;
        while (!run.Finished && run.Frames < 2 * MaxFrames)
        {
            var (bytes, isSteady) = run.Frame();
            if (!isSteady) continue;
            steady++;
            var what = Showing(run);
            seen[what] = seen.GetValueOrDefault(what) + 1;
            if (bytes == 0) continue;
            allocating++;
            if (offenders.Count < 5) offenders.Add($"frame {run.Frames} ({what}) {bytes} B in {run.LastParts} ");
        }
        won &= run.Pilot.Won;
        var kinds = string.Join(' ', new[] { "title", "stage", "fight", "story", "pause" }.Select(k => $"{k}={seen.GetValueOrDefault(k)}"));
        return FormattableString.Invariant($"steady_frames={steady} allocating={allocating} won={(won ? 1 : 0)} errors={run.Log.Exceptions.Count} {kinds}")
            + (offenders.Count > 0 ? "; " + string.Join("; ", offenders) : "");
    }

    private static string Showing(PlayRun run)
    {
        if (run.Engine.Scene.Name == TitleScene.Name) return "title";
        var game = Game.Game.share();
        if (game.ui_pause.ActiveInHierarchy) return "pause";
        if (game.ui_talk.ActiveInHierarchy) return "story";
        // Enemies in reach of the hero: the fight, with its numbers flying and the health going down.
        foreach (var e in run.Engine.Scene.FindByTag("enemy"))
            if (e.GetBehaviour<Enemy>() is { can_atk: true }) return "fight";
        return "stage";
    }
}
