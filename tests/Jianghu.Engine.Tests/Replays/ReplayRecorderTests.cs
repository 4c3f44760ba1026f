/*
 * Records input given to one engine through ReplayRecorder, saves and loads it as a ReplayFile,
 * and plays it into a second engine with ReplayPlayer to see whether both end in the same state.
 * Build makes the same scene each time, which is what lets one engine's recording drive another.
 * The tests find objects by place: root 0 holds the joystick and the Player, root 1 is the canvas
 * with the button as its first child. Each test writes into its own temporary folder, which
 * Dispose deletes.
 */
using System.Numerics;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Replays;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Engine.Tests.Replays;

/// <summary>
/// What a recording holds: only the input handed over from outside the loop, in order; what the game
/// does itself from it (a button's handler, a behaviour tapping a key) is not written, or a replay would
/// do it twice.
/// </summary>
public sealed class ReplayRecorderTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-rec-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>Taps B in every fixed step and counts the steps that saw Space and A go down.</summary>
    private sealed class Player : Behaviour
    {
        public int Spaces, As;

        /// <summary>
        /// Adds the joystick's deflection to the root's position in each step, so that a drag
        /// leaves a lasting trace in the scene's state instead of passing with the step. The second
        /// test relies on this to make a playback without the drag part from the recording.
        /// </summary>
        protected internal override void OnFixedStep()
        {
            Engine.Input.TapKey(Key.B);
            if (Engine.Input.GetKeyDown(Key.Space)) Spaces++;
            if (Engine.Input.GetKeyDown(Key.A)) As++;
            // Build must create the joystick's object first, since it is looked up as root 0 here
            // and in the tests.
            if (Engine.Scene.Roots[0].GetBehaviour<VirtualJoystick>() is { IsDragged: true } j)
                Engine.Scene.Roots[0].Transform.LocalPosition += new Vector3(j.Horizontal, j.Vertical, 0f);
        }
    }

    private static GameEngine Build()
    {
        var engine = new GameEngine(new MemoryLog());
        engine.Scenes.Register("r", scene =>
        {
            var root = scene.CreateObject("root");
            var joystick = root.AddBehaviour<VirtualJoystick>();
            root.AddBehaviour<Player>();
            var canvas = scene.CreateObject("canvas");
            canvas.AddBehaviour<Canvas>();
            var button = scene.CreateObject("button", canvas).AddBehaviour<UiButton>();
            button.Size = new Vector2(100f, 50f);
            // A handler that hands the game input of its own.
            button.OnClick = _ =>
            {
                // Neither this tap nor the drag may show up as an event of its own: playback
                // repeats the click, which runs this handler again.
                engine.Input.TapKey(Key.A);
                joystick.Drag(0.5f, 0f);
            };
        });
        engine.Scenes.LoadNow("r");
        // This frame runs before a recorder or player is attached, so it belongs to no recording;
        // both engines have been through it alike when the recording or playback begins.
        engine.RunFrame(0f);
        return engine;
    }

    private static ReplayHeader Header() => new("t", 1, new DateTime(2026, 1, 1), new Dictionary<string, int>(), new Dictionary<string, string>());

    [Fact]
    public void OnlyInputFromOutsideTheLoopIsRecorded_AndItReplaysToTheSameState()
    {
        var engine = Build();
        var recorder = new ReplayRecorder(engine, Header());
        var joystick = engine.Scene.Roots[0].GetBehaviour<VirtualJoystick>()!;
        var button = engine.Scene.Roots[1].Children[0].GetBehaviour<UiButton>()!;

        // All three inputs come before the first frame and so land in its events. The click comes
        // after the full drag, so the handler's 0.5 is the deflection that remains.
        engine.Input.PressKey(Key.Space);
        joystick.Drag(1f, 0f);
        button.Click();
        recorder.RunFrame(0.02f);
        engine.Input.ReleaseKey(Key.Space);
        recorder.RunFrame(0.05f);
        recorder.RunFrame(0.005f);
        var path = Path.Combine(temp, "r.jsonl.gz");
        var hash = recorder.Save(path);

        var file = ReplayFile.Load(path, "t");
        var frames = file.Frames.ToList();
        // The time left over carries on, which fits a step of 0.02 s: 0.02 gives one step, 0.05
        // gives two and leaves 0.01, and 0.005 more makes only 0.015, so none.
        Assert.Equal([1, 2, 0], frames.Select(f => f.Steps));
        Assert.Equal(
            [ReplayEventKind.KeyPress, ReplayEventKind.Joystick, ReplayEventKind.Click],
            frames[0].Events.Select(e => e.Kind));
        Assert.Equal(new Vector2(1f, 0f), frames[0].Events[1].At);
        // The path counts places from the roots down: root 1 is the canvas, its child 0 the
        // button.
        Assert.Equal("1/0", frames[0].Events[2].Path);
        Assert.Equal([new ReplayEvent(ReplayEventKind.KeyRelease, Key: Key.Space)], frames[1].Events);
        Assert.Empty(frames[2].Events);

        var again = Build();
        var player = new ReplayPlayer(again, file);
        while (!player.Finished) player.RunFrame();

        Assert.Null(player.Divergence);
        Assert.Equal(hash, player.Hash());
        var (p, q) = (engine.Scene.Roots[0].GetBehaviour<Player>()!, again.Scene.Roots[0].GetBehaviour<Player>()!);
        // One each over three steps: a key counts as going down in a single step, and A was tapped
        // by one click.
        Assert.Equal((1, 1), (p.Spaces, p.As));
        Assert.Equal((p.Spaces, p.As), (q.Spaces, q.As));
        // The handler's drag follows from the click: half deflection, not the host's full one.
        Assert.Equal(0.5f, again.Scene.Roots[0].GetBehaviour<VirtualJoystick>()!.Horizontal);
    }

    [Fact]
    public void ACheckpointIsTakenAfterEvery500thStep_AndAPlaybackThatPartsSaysWhere()
    {
        var engine = Build();
        var recorder = new ReplayRecorder(engine, Header());
        for (var i = 0; i < 1100; i++)
        {
            // The drag falls between the checkpoints at steps 500 and 1000, so the first must
            // match without it and the second must not.
            if (i == 600) engine.Scene.Roots[0].GetBehaviour<VirtualJoystick>()!.Drag(0f, 1f);
            recorder.RunFrame(0.02f);
        }
        var path = Path.Combine(temp, "c.jsonl.gz");
        recorder.Save(path);
        var file = ReplayFile.Load(path, "t");
        Assert.Equal([500L, 1000L], recorder.Checkpoints.Keys.Order());
        Assert.Equal(recorder.Checkpoints, file.Checkpoints);

        // Without the drag at frame 600 the state parts before the second checkpoint.
        var frames = file.Frames.Select(f => f with { Events = [] }).ToList();
        var player = new ReplayPlayer(Build(), new ReplayFile { Header = file.Header, Frames = frames, Checkpoints = file.Checkpoints, EndSteps = file.EndSteps, EndHash = file.EndHash });
        while (!player.Finished) player.RunFrame();

        Assert.Equal(file.Checkpoints[500], player.Checkpoints[500]);
        Assert.StartsWith("step 1000: state hash ", player.Divergence);
    }

    [Fact]
    public void AReplayThatCannotBeWrittenLeavesNoPartFileAndTheOldFileWhole()
    {
        if (!OperatingSystem.IsLinux()) return;
        var recorder = new ReplayRecorder(Build(), Header());
        for (var i = 0; i < 30; i++) recorder.RunFrame(0.02f);
        var path = Path.Combine(temp, "r.jsonl.gz");
        File.WriteAllBytes(path, [1, 2, 3]);
        // Writes through the temporary file fail as they do on a full disk.
        File.CreateSymbolicLink(ReplayFile.TempPathFor(path), "/dev/full");

        Assert.ThrowsAny<IOException>(() => recorder.Save(path));
        Assert.Equal(["r.jsonl.gz"], Directory.GetFileSystemEntries(temp).Select(Path.GetFileName));
        // The link can be made anew only because the failed save removed it; creating it over an
        // existing entry would throw.
        File.CreateSymbolicLink(ReplayFile.TempPathFor(path), "/dev/full");
        Assert.ThrowsAny<IOException>(() => ReplayFile.CheckWritable(path, Header()));

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["r.jsonl.gz"], Directory.GetFileSystemEntries(temp).Select(Path.GetFileName));
    }
}
