using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Animation;

/// <summary>
/// Plays the clips of a rig (content/rigs/NAME.json) on its object. <see cref="Play"/> with a count
/// of −1 uses the clip's own loop setting. Each finished play raises the "complete" event with the
/// clip's name (each loop, for a looping clip), after the fixed step, in scaled time. After the last
/// play of a clip the pose holds its last frame and <see cref="CurrentClip"/> keeps its name until
/// the next <see cref="Play"/>. A player on an inactive object does not advance.
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    // Steps of float time may land this far short of a clip's end and still finish it.
    private const float EndTolerance = 1e-5f;

    // A pathological clip (a tiny duration) cannot loop more often than this in one step.
    private const int MaxCompletionsPerStep = 8;

    private static readonly Action<string>[] NoHandlers = [];

    /// <summary>Rig resource name: content/rigs/{Rig}.json.</summary>
    public string Rig = "";

    /// <summary>Clip played (count −1) when the object is created, if any.</summary>
    public string? InitialClip;

    /// <summary>Opacity of the whole figure, 0..1, on top of each part's own.</summary>
    public float Alpha = 1f;

    private RigData? rig;
    private string? boundRig;
    private string? failedRig;
    private BonePose[] scratch = [];
    private RigClip? clip;
    private float time;
    private bool initialPending;

    // Plays still to go: −1 forever, 0 finished (holding the last frame).
    private int remaining;

    // Copied on change, so handlers may add or remove handlers while the event is raised.
    private Action<string>[] handlers = NoHandlers;

    internal int SystemIndex = -1;

    /// <summary>Counts plays; an event queued under an older play is dropped.</summary>
    internal int Generation { get; private set; }

    /// <summary>Name of the clip now playing (or held at its end); null before any play.</summary>
    public string? CurrentClip => clip?.Name;

    /// <summary>Seconds into the current play of <see cref="CurrentClip"/>.</summary>
    public float ClipTime => time;

    /// <summary>True while the current clip still advances (false once its last play has ended).</summary>
    public bool IsPlaying => clip != null && remaining != 0;

    /// <summary>Plays still to go after the current one, −1 when it loops forever.</summary>
    public int PlaysLeft => remaining < 0 ? -1 : Math.Max(0, remaining - 1);

    /// <summary>The rig, loaded on first need; null if it failed to load.</summary>
    public RigData? RigData => EnsureRig() ? rig : null;

    public bool HasClip(string name) => EnsureRig() && rig!.HasClip(name);

    /// <summary>
    /// Plays <paramref name="clipName"/> <paramref name="count"/> times from its start (−1: the clip's
    /// own repeat setting, forever when it loops and once when it does not; 0: nothing). A clip the rig
    /// lacks is a warning and plays nothing.
    /// </summary>
    public void Play(string clipName, int count)
    {
        if (count == 0 || count < -1) return;
        if (!EnsureRig()) return;
        var next = rig!.FindClip(clipName);
        if (next == null)
        {
            Engine.Animation.WarnMissingClip(this, clipName);
            return;
        }
        clip = next;
        time = 0f;
        remaining = count == -1 ? (next.Loop ? -1 : 1) : count;
        Generation++;
    }

    /// <summary>Registers a "complete" handler; registering an equal handler again has no further effect.</summary>
    public void AddCompleteHandler(Action<string> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (Array.IndexOf(handlers, handler) >= 0) return;
        var grown = new Action<string>[handlers.Length + 1];
        handlers.CopyTo(grown, 0);
        grown[^1] = handler;
        handlers = grown;
    }

    public void RemoveCompleteHandler(Action<string> handler)
    {
        var i = Array.IndexOf(handlers, handler);
        if (i < 0) return;
        if (handlers.Length == 1) { handlers = NoHandlers; return; }
        var shrunk = new Action<string>[handlers.Length - 1];
        Array.Copy(handlers, 0, shrunk, 0, i);
        Array.Copy(handlers, i + 1, shrunk, i, handlers.Length - i - 1);
        handlers = shrunk;
    }

    /// <summary>
    /// Clears <paramref name="into"/> and fills it with the figure's parts in draw order, posed at the
    /// current time (the rest pose before any play). Allocates nothing once the list has grown.
    /// </summary>
    public void GetPose(List<RigPart> into)
    {
        into.Clear();
        if (!EnsureRig()) return;
        rig!.Pose(clip, time, scratch, into);
    }

    protected internal override void OnCreate()
    {
        // Added outside a build, the rig name may only be set after creation: bind on first need.
        if (string.IsNullOrEmpty(Rig))
        {
            initialPending = true;
            return;
        }
        EnsureRigOrThrow();
        if (clip == null && !string.IsNullOrEmpty(InitialClip)) Play(InitialClip, -1);
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active) Engine.Animation.Register(this);
        else Engine.Animation.Unregister(this);
    }

    protected internal override void OnDestroyed() => Engine.Animation.Unregister(this);

    internal void Advance(float dt, AnimationSystem system)
    {
        if (initialPending && !string.IsNullOrEmpty(Rig)) EnsureRig();
        if (clip == null || remaining == 0) return;
        time += dt;
        for (var n = 0; time >= clip.Duration - EndTolerance; n++)
        {
            system.QueueComplete(this, clip.Name, Generation);
            if (remaining > 0 && --remaining == 0)
            {
                time = clip.Duration;
                return;
            }
            time = Math.Max(0f, time - clip.Duration);
            if (n + 1 >= MaxCompletionsPerStep) { time = 0f; return; }
        }
    }

    internal void RaiseComplete(string clipName)
    {
        var list = handlers;
        foreach (var h in list)
        {
            try { h(clipName); }
            catch (Exception ex)
            {
                var name = GameObjectOrNull?.Name ?? "?";
                Engine.Log.Exception($"{name}/{nameof(SkeletonAnimation)} complete handler {h.Method.DeclaringType?.Name}.{h.Method.Name}", ex);
            }
        }
    }

    private bool EnsureRig()
    {
        if (rig != null && boundRig == Rig) return true;
        if (failedRig != null && failedRig == Rig) return false;
        try
        {
            EnsureRigOrThrow();
            return true;
        }
        catch (ContentException ex)
        {
            Engine.Log.Exception($"{GameObjectOrNull?.Name ?? "?"}/{nameof(SkeletonAnimation)}", ex);
            return false;
        }
    }

    /// <summary>Binds <see cref="Rig"/>; a changed rig name drops the clip of the old rig.</summary>
    private void EnsureRigOrThrow()
    {
        if (rig != null && boundRig == Rig) return;
        var name = Rig;
        try
        {
            var next = Engine.Animation.GetRig(name);
            rig = next;
            boundRig = name;
            failedRig = null;
            if (scratch.Length != next.Bones.Count) scratch = new BonePose[next.Bones.Count];
            clip = null;
            time = 0f;
            remaining = 0;
            Generation++;
            if (initialPending)
            {
                initialPending = false;
                if (!string.IsNullOrEmpty(InitialClip)) Play(InitialClip, -1);
            }
        }
        catch (ContentException)
        {
            rig = null;
            boundRig = null;
            failedRig = name;
            throw;
        }
    }
}
