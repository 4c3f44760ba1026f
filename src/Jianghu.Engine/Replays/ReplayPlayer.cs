using Jianghu.Engine.UI;

namespace Jianghu.Engine.Replays;

/// <summary>
/// Plays a recorded run back into an engine begun as the header says: before each frame it hands the
/// game the inputs recorded for it, runs the frame with the recorded time, and checks the fixed steps
/// it ran and the state hash at every checkpoint. The first place where the run parts from the
/// recording is kept in <see cref="Divergence"/>.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly GameEngine engine;
    private readonly Action<StateHasher>? gameState;
    // The frames are unpacked one at a time as they play, one looked ahead for Peek.
    private readonly IEnumerator<ReplayFrame> frames;
    private ReplayFrame? ahead;
    private int next;

    public ReplayPlayer(GameEngine engine, ReplayFile file, Action<StateHasher>? gameState = null)
    {
        this.engine = engine;
        this.gameState = gameState;
        File = file;
        frames = file.Frames.GetEnumerator();
        ahead = frames.MoveNext() ? frames.Current : null;
        engine.FixedStepEnded += OnFixedStepEnded;
    }

    public ReplayFile File { get; }

    /// <summary>The hashes of this playback at the recording's checkpoints.</summary>
    public Dictionary<long, string> Checkpoints { get; } = new();

    /// <summary>Null while the playback matches the recording; else where and how it first parted.</summary>
    public string? Divergence { get; private set; }

    public bool Finished => ahead == null;

    /// <summary>The frame to play next, or null at the end.</summary>
    public ReplayFrame? Peek => ahead;

    /// <summary>Hands the game the next frame's inputs and runs it; the host calls this for a frame the game gets.</summary>
    public int RunFrame()
    {
        var frame = Take();
        if (frame.Advert) Part($"frame {next}: the recording had an advert on screen here, the playback has none");
        Apply(frame);
        var steps = engine.RunFrame(frame.Dt);
        if (steps != frame.Steps) Part($"frame {next}: {steps} fixed steps ran, the recording ran {frame.Steps}");
        return steps;
    }

    /// <summary>Takes the next frame, one in which an advert covered the game; returns whether the viewer closed it then.</summary>
    public ReplayFrame TakeAdvertFrame()
    {
        var frame = Take();
        if (!frame.Advert) Part($"frame {next}: an advert is on screen in the playback, not in the recording");
        return frame;
    }

    private ReplayFrame Take()
    {
        var frame = ahead ?? throw new InvalidOperationException("the replay has no frames left");
        next++;
        ahead = frames.MoveNext() ? frames.Current : null;
        if (ahead == null) frames.Dispose();
        return frame;
    }

    public string Hash() => StateHash.Of(engine, gameState);

    private void Apply(ReplayFrame frame)
    {
        var input = engine.Input;
        foreach (var e in frame.Events)
        {
            switch (e.Kind)
            {
                case ReplayEventKind.KeyPress: input.PressKey(e.Key); break;
                case ReplayEventKind.KeyRelease: input.ReleaseKey(e.Key); break;
                case ReplayEventKind.Pointer: input.SetPointer(e.At, e.Held); break;
                case ReplayEventKind.Joystick:
                    if (ReplayTree.Joystick(engine.Scene) is { } j) j.HostState = (e.Held, e.At, e.PointerOwned, e.Grab);
                    else Part($"frame {next}: the recording moved the stick, the playback's scene has none");
                    break;
                case ReplayEventKind.Click:
                    if (ReplayTree.Find(engine.Scene, e.Path)?.GetBehaviour<UiButton>() is { } b) b.Click();
                    else Part($"frame {next}: the recording clicked a button at {e.Path}, the playback has none there");
                    break;
            }
        }
    }

    private void OnFixedStepEnded()
    {
        var step = engine.Time.FixedStepCount;
        if (step % ReplayFile.CheckpointEvery != 0) return;
        var hash = Hash();
        Checkpoints[step] = hash;
        if (File.Checkpoints.TryGetValue(step, out var recorded) && recorded != hash)
            Part($"step {step}: state hash {hash}, the recording had {recorded}");
    }

    private void Part(string what) => Divergence ??= what;
}
