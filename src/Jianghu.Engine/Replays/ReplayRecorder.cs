using System.Numerics;
using System.Text.Json;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Engine.Replays;

/// <summary>
/// Records a run as it is played: every input handed to the game between frames (keys, pointer,
/// button clicks, the stick as the host or a bot left it), each frame's time and the fixed steps it
/// ran, advert frames and whether the viewer closed the advert, and a state hash after every 500th
/// fixed step. Input made inside the loop (a button the pointer pressed, a panel letting go of the
/// stick) follows from these and is not recorded. The host runs its frames through
/// <see cref="RunFrame"/> and <see cref="AdvertFrame"/>; <see cref="Save"/> writes the run so far.
/// </summary>
public sealed class ReplayRecorder : IInputObserver
{
    private readonly GameEngine engine;
    private readonly Action<StateHasher>? gameState;
    // Lines are compressed in chunks as the run goes, so an hour of play holds about a megabyte.
    private const int ChunkBytes = 256 * 1024;
    private readonly List<byte[]> compressed = new();
    // Room for a whole chunk and the line that fills it, taken at the start, so the stream never grows in play.
    private readonly MemoryStream body = new(ChunkBytes + ChunkBytes / 4);
    private readonly Utf8JsonWriter writer;
    private readonly List<ReplayEvent> pending = new();
    private int inside;
    private int clicking;
    private (Vector2 At, bool Held)? lastPointer;
    private VirtualJoystick? joystick;
    private (bool Dragged, Vector2 Deflection, bool PointerOwned, Vector2 GrabCentre) joystickAfter;

    /// <param name="gameState">Adds the game's own state (static fields) to the hashes.</param>
    public ReplayRecorder(GameEngine engine, ReplayHeader header, Action<StateHasher>? gameState = null)
    {
        this.engine = engine;
        this.gameState = gameState;
        Header = header;
        writer = new Utf8JsonWriter(body);
        engine.Input.Observer = this;
        engine.FixedStepEnded += OnFixedStepEnded;
        NoteJoystick();
    }

    public ReplayHeader Header { get; set; }

    // Kept as numbers, written as text: a checkpoint in the middle of play makes no string.
    private readonly List<(long Step, UInt128 Hash)> checkpoints = new(256);
    private readonly StateHasher hasher = new();

    /// <summary>The checkpoints taken so far: fixed step → state hash.</summary>
    public Dictionary<long, string> Checkpoints => checkpoints.ToDictionary(c => c.Step, c => StateHasher.Hex(c.Hash));

    public int FrameCount { get; private set; }

    /// <summary>Chunks of lines packed so far: the one thing a recording makes in play, the packed chunk it keeps (every 256 KB of lines).</summary>
    public int ChunksPacked => compressed.Count;

    /// <summary>Runs one frame of the game, recording what it was handed since the last one.</summary>
    public int RunFrame(float dt)
    {
        FlushJoystick();
        int steps;
        inside++;
        try { steps = engine.RunFrame(dt); }
        finally { inside--; }
        Write(dt, steps);
        NoteJoystick();
        return steps;
    }

    /// <summary>A frame in which an advert covered the game; <paramref name="closed"/>: the viewer closed it in this frame.</summary>
    public void AdvertFrame(float dt, bool closed) => Write(dt, 0, advert: true, closed);

    /// <summary>Writes the run so far, with the state hash of now as its end.</summary>
    public string Save(string path)
    {
        writer.Flush();
        var hash = Hash();
        ReplayFile.Save(path, Header, compressed, body.GetBuffer().AsSpan(0, (int)body.Length), engine.Time.FixedStepCount, hash);
        return hash;
    }

    public string Hash() => StateHash.Of(engine, gameState);

    // The frame is written at once from the pending list, so nothing is made for it.
    private void Write(float dt, int steps, bool advert = false, bool closed = false)
    {
        ReplayFile.WriteFrame(writer, dt, steps, pending, advert, closed);
        pending.Clear();
        NewLine();
        FrameCount++;
    }

    private void NewLine()
    {
        writer.Flush();
        body.WriteByte((byte)'\n');
        if (body.Length >= ChunkBytes)
        {
            compressed.Add(ReplayFile.Compress(body.GetBuffer().AsSpan(0, (int)body.Length)));
            body.SetLength(0);
        }
        writer.Reset(body);
    }

    private void OnFixedStepEnded()
    {
        var step = engine.Time.FixedStepCount;
        if (step % ReplayFile.CheckpointEvery != 0) return;
        var hash = StateHash.Of(hasher, engine, gameState);
        checkpoints.Add((step, hash));
        Span<char> hex = stackalloc char[32];
        hash.TryFormat(hex, out _, "x32", System.Globalization.CultureInfo.InvariantCulture);
        // Between the frame lines: the player checks it at the same step.
        ReplayFile.WriteCheckpoint(writer, step, hex);
        NewLine();
    }

    /// <summary>The stick as left from outside since it was last noted, as an input in its place among the others.</summary>
    private void FlushJoystick()
    {
        var j = ReplayTree.Joystick(engine.Scene);
        if (j != null && ReferenceEquals(j, joystick) && j.HostState != joystickAfter)
        {
            var s = j.HostState;
            pending.Add(new ReplayEvent(ReplayEventKind.Joystick, At: s.Deflection, Held: s.Dragged, Grab: s.GrabCentre, PointerOwned: s.PointerOwned));
        }
        NoteJoystick();
    }

    private void NoteJoystick()
    {
        joystick = ReplayTree.Joystick(engine.Scene);
        if (joystick != null) joystickAfter = joystick.HostState;
    }

    // Only what comes from outside the loop is recorded, and of a click only the click itself.
    private bool Outside => inside == 0 && clicking == 0;

    void IInputObserver.KeyPressed(Key key)
    {
        if (Outside) pending.Add(new ReplayEvent(ReplayEventKind.KeyPress, Key: key));
    }

    void IInputObserver.KeyReleased(Key key)
    {
        if (Outside) pending.Add(new ReplayEvent(ReplayEventKind.KeyRelease, Key: key));
    }

    void IInputObserver.PointerSet(Vector2 at, bool held)
    {
        if (!Outside || lastPointer == (at, held)) return;
        lastPointer = (at, held);
        pending.Add(new ReplayEvent(ReplayEventKind.Pointer, At: at, Held: held));
    }

    void IInputObserver.ButtonClicking(UiButton button)
    {
        if (Outside)
        {
            FlushJoystick();
            pending.Add(new ReplayEvent(ReplayEventKind.Click, Path: ReplayTree.PathOf(button.GameObject)));
        }
        clicking++;
    }

    void IInputObserver.ButtonClicked(UiButton button)
    {
        clicking--;
        // The handler may have moved the stick; what it did follows from the click.
        if (clicking == 0 && inside == 0) NoteJoystick();
    }
}
