using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Animation;

/// <summary>
/// Advances every active skeletal animation player once per fixed step (scaled time) and then raises
/// their "complete" events. Also holds the engine's rigs: loaded once from
/// content/rigs/NAME.json, or registered in code.
/// </summary>
public sealed class AnimationSystem
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, RigData> rigs = new();
    private readonly HashSet<(string Rig, string Clip)> warned = new();

    // Slots of unregistered players are nulled and squeezed out before the next step, so a handler
    // may (de)activate players while events are raised.
    private readonly List<SkeletonAnimation?> players = new();
    private readonly List<CompleteEvent> events = new();
    private bool hasHoles;

    private readonly record struct CompleteEvent(SkeletonAnimation Player, string Clip, int Generation);

    internal AnimationSystem(GameEngine engine) => this.engine = engine;

    /// <summary>Players now advancing (those on active objects).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var p in players)
                if (p != null) n++;
            return n;
        }
    }

    /// <summary>Makes <paramref name="rig"/> the rig named <paramref name="name"/>, ahead of any file.</summary>
    public void RegisterRig(string name, RigData rig) => rigs[name] = rig;

    /// <summary>The rig of that name, read from content/rigs/{name}.json on first use.</summary>
    /// <exception cref="ContentException">The file is missing or malformed.</exception>
    public RigData GetRig(string name)
    {
        if (rigs.TryGetValue(name, out var rig)) return rig;
        if (string.IsNullOrEmpty(name) || name.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ContentException($"\"{name}\" is not a rig name");
        var path = Path.Combine(engine.ContentRoot, "rigs", name + ".json");
        if (!File.Exists(path)) throw new ContentException($"{path}: rig \"{name}\" not found");
        rig = RigJson.Load(path);
        rigs[name] = rig;
        return rig;
    }

    internal void Register(SkeletonAnimation player)
    {
        if (player.SystemIndex >= 0) return;
        player.SystemIndex = players.Count;
        players.Add(player);
    }

    internal void Unregister(SkeletonAnimation player)
    {
        var i = player.SystemIndex;
        if (i < 0) return;
        players[i] = null;
        player.SystemIndex = -1;
        hasHoles = true;
    }

    /// <summary>Warns once per rig and clip name, so a clip asked for every step does not flood the log.</summary>
    internal void WarnMissingClip(SkeletonAnimation player, string clip)
    {
        if (!warned.Add((player.Rig, clip))) return;
        engine.Log.Warning($"rig \"{player.Rig}\" has no clip \"{clip}\" (object \"{player.GameObject.Name}\"); nothing played");
    }

    internal void Step(float dt)
    {
        if (hasHoles) Compact();

        // Every player moves by the same dt first; the events follow, so a handler that plays
        // another clip starts it cleanly at 0 for the next step.
        var n = players.Count;
        for (var i = 0; i < n; i++)
        {
            var p = players[i];
            if (p == null || !p.IsLive) continue;
            p.Advance(dt, this);
        }

        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Skipped when a handler has meanwhile replayed or deactivated that player.
            if (e.Player.Generation != e.Generation || e.Player.SystemIndex < 0) continue;
            e.Player.RaiseComplete(e.Clip);
        }
        events.Clear();
    }

    internal void QueueComplete(SkeletonAnimation player, string clip, int generation) =>
        events.Add(new CompleteEvent(player, clip, generation));

    private void Compact()
    {
        hasHoles = false;
        var write = 0;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p == null) continue;
            p.SystemIndex = write;
            players[write++] = p;
        }
        players.RemoveRange(write, players.Count - write);
    }
}
