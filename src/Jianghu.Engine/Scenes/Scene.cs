using Jianghu.Engine.Diagnostics;

namespace Jianghu.Engine.Scenes;

/// <summary>
/// The objects of one loaded scene and the bookkeeping the loop needs: which behaviours take fixed
/// steps or frames, which still wait for their start, and which objects are to be removed.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour> fixedStepBehaviours = new();
    private readonly List<Behaviour> frameBehaviours = new();
    private List<Behaviour> startQueue = new();
    private List<Behaviour> startQueueSpare = new();
    private readonly List<GameObject> pendingCreate = new();
    private readonly List<GameObject> removeQueue = new();
    private readonly List<DelayedRemoval> delayedRemovals = new();
    private readonly List<GameObject> scratch = new();
    private int buildDepth;

    // Set when a waiting behaviour may have become startable (created, activated, enabled), so the
    // frames and steps in between do not re-check every behaviour parked on an inactive object.
    private bool startsDirty;
    private bool needsCompaction;

    private record struct DelayedRemoval(GameObject Target, float Remaining);

    internal Scene(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public string Name { get; }
    public GameEngine Engine { get; }
    public ListView<GameObject> Roots => new(roots);
    public bool IsUnloaded { get; internal set; }

    /// <summary>Objects made in this scene so far, its own build included: tells a frame that made some from one that did not.</summary>
    public long CreatedCount { get; private set; }

    /// <summary>Behaviours started so far (on their object's first activation): tells a frame in which some began.</summary>
    public long StartedCount { get; private set; }

    /// <summary>
    /// Makes a new object, at the scene root or under <paramref name="parent"/>. Inside a scene or
    /// template build its behaviours are created when the build ends; otherwise at once.
    /// </summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var obj = new GameObject(this, name);
        CreatedCount++;
        roots.Add(obj);
        if (parent != null) obj.SetParent(parent);
        if (buildDepth > 0) pendingCreate.Add(obj);
        else obj.Created = true;
        return obj;
    }

    /// <summary>Every object tagged exactly <paramref name="tag"/> (active ones only, unless asked), in hierarchy order.</summary>
    public List<GameObject> FindByTag(string tag, bool activeOnly = true)
    {
        var found = new List<GameObject>();
        FindByTag(tag, found, activeOnly);
        return found;
    }

    /// <summary>As <see cref="FindByTag(string, bool)"/>, into a list the caller keeps (cleared first), so a search each frame allocates nothing.</summary>
    public void FindByTag(string tag, List<GameObject> into, bool activeOnly = true)
    {
        into.Clear();
        for (var i = 0; i < roots.Count; i++) roots[i].CollectTagged(tag, into, activeOnly);
    }

    /// <summary>The first root or descendant with that name, depth first.</summary>
    public GameObject? FindByName(string name)
    {
        scratch.Clear();
        foreach (var r in roots) r.CollectDepthFirst(scratch, activeOnly: false);
        foreach (var o in scratch)
            if (o.Name == name) { scratch.Clear(); return o; }
        scratch.Clear();
        return null;
    }

    internal void BeginBuild() => buildDepth++;

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Objects made by the build are all in place before any of them is created.
        for (var i = 0; i < pendingCreate.Count; i++)
        {
            var obj = pendingCreate[i];
            if (obj.IsDestroyed) continue;
            obj.Created = true;
            // Behaviours added by an OnCreate are created by their attach; the index loop sees them as done.
            var list = obj.Behaviours;
            for (var k = 0; k < list.Count; k++) CreateBehaviour(list[k]);
        }
        pendingCreate.Clear();
    }

    internal void AddRoot(GameObject obj) => roots.Add(obj);
    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal void RegisterBehaviour(Behaviour b)
    {
        if ((b.Hooks & BehaviourHooks.FixedStep) != 0) fixedStepBehaviours.Add(b);
        if ((b.Hooks & BehaviourHooks.Frame) != 0) frameBehaviours.Add(b);
    }

    internal void CreateBehaviour(Behaviour b)
    {
        if (b.IsCreated || b.IsRemoved) return;
        b.IsCreated = true;
        startQueue.Add(b);
        startsDirty = true;
        Invoke(b, nameof(Behaviour.OnCreate), static x => x.OnCreate());
        if (b.GameObject.ActiveInHierarchy && !b.IsRemoved)
            Invoke(b, nameof(Behaviour.OnActiveChanged), static x => x.OnActiveChanged(true));
    }

    internal void NotifyActiveChanged(Behaviour b, bool active)
    {
        if (!b.IsCreated || b.IsRemoved) return;
        Invoke(b, nameof(Behaviour.OnActiveChanged), active ? static x => x.OnActiveChanged(true) : static x => x.OnActiveChanged(false));
    }

    /// <summary>Starts every created behaviour that is live and not yet started.</summary>
    internal void MarkStartsDirty() => startsDirty = true;

    internal void RunStarts()
    {
        if (!startsDirty) return;
        startsDirty = false;
        while (startQueue.Count > 0)
        {
            var current = startQueue;
            startQueue = startQueueSpare;
            startQueueSpare = current;
            var progressed = false;
            for (var i = 0; i < current.Count; i++)
            {
                var b = current[i];
                if (b.IsRemoved || b.IsStarted) continue;
                if (!b.IsLive) { startQueue.Add(b); continue; }
                b.IsStarted = true;
                StartedCount++;
                progressed = true;
                Invoke(b, nameof(Behaviour.OnStart), static x => x.OnStart());
            }
            current.Clear();
            if (!progressed) break;
        }
    }

    internal void RunFixedSteps()
    {
        var n = fixedStepBehaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = fixedStepBehaviours[i];
            if (!b.IsStarted || !b.IsLive) continue;
            try { b.OnFixedStep(); }
            catch (Exception ex) { LogException(b, nameof(Behaviour.OnFixedStep), ex); }
        }
    }

    internal void RunFrames()
    {
        var n = frameBehaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = frameBehaviours[i];
            if (!b.IsStarted || !b.IsLive) continue;
            try { b.OnFrame(); }
            catch (Exception ex) { LogException(b, nameof(Behaviour.OnFrame), ex); }
        }
    }

    internal void QueueRemoval(GameObject obj) => removeQueue.Add(obj);

    internal void QueueRemoval(GameObject obj, float delay)
    {
        if (delay <= 0f) { removeQueue.Add(obj); return; }
        delayedRemovals.Add(new DelayedRemoval(obj, delay));
    }

    /// <summary>Counts delayed removals down in scaled time; due ones join the removal queue.</summary>
    internal void AdvanceDelayedRemovals(float dt)
    {
        var write = 0;
        for (var i = 0; i < delayedRemovals.Count; i++)
        {
            var d = delayedRemovals[i];
            if (d.Target.IsDestroyed) continue;
            d.Remaining -= dt;
            if (d.Remaining <= 1e-6f) removeQueue.Add(d.Target);
            else delayedRemovals[write++] = d;
        }
        if (write < delayedRemovals.Count) delayedRemovals.RemoveRange(write, delayedRemovals.Count - write);
    }

    /// <summary>Applies the removals queued during the step or frame.</summary>
    internal void ProcessRemovals()
    {
        for (var i = 0; i < removeQueue.Count; i++)
        {
            var obj = removeQueue[i];
            if (!obj.IsDestroyed) RemoveNow(obj);
        }
        removeQueue.Clear();
        if (needsCompaction)
        {
            needsCompaction = false;
            fixedStepBehaviours.RemoveAll(IsRemovedPredicate);
            frameBehaviours.RemoveAll(IsRemovedPredicate);
        }
    }

    private static readonly Predicate<Behaviour> IsRemovedPredicate = static b => b.IsRemoved;

    /// <summary>Rounds of teardown before giving up on objects that keep making objects as they go.</summary>
    private const int MaxUnloadRounds = 8;

    internal void UnloadAll()
    {
        // An OnDestroyed may make new objects (a puff of smoke); they go with the scene too.
        for (var round = 0; roots.Count > 0; round++)
        {
            if (round == MaxUnloadRounds)
            {
                Engine.Log.Warning($"scene \"{Name}\": objects kept making objects while it unloaded; {roots.Count} left behind");
                break;
            }
            foreach (var r in roots.ToArray()) RemoveNow(r);
        }
        removeQueue.Clear();
        delayedRemovals.Clear();
        startQueue.Clear();
        IsUnloaded = true;
    }

    private void RemoveNow(GameObject obj)
    {
        MarkDestroyed(obj);
        // Deactivation first, so the systems end contacts while both sides still exist.
        obj.RefreshActive();
        RunDestroyed(obj);
        obj.DetachFromParentForRemoval();
        needsCompaction = true;
    }

    private static void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Children) MarkDestroyed(c);
    }

    private void RunDestroyed(GameObject obj)
    {
        foreach (var b in obj.Behaviours)
        {
            if (b.IsRemoved) continue;
            if (b.IsCreated) Invoke(b, nameof(Behaviour.OnDestroyed), static x => x.OnDestroyed());
            b.IsRemoved = true;
        }
        foreach (var c in obj.Children) RunDestroyed(c);
    }

    internal void Invoke(Behaviour b, string callback, Action<Behaviour> action)
    {
        try { action(b); }
        catch (Exception ex) { LogException(b, callback, ex); }
    }

    internal void LogException(Behaviour b, string callback, Exception ex)
    {
        var name = b.GameObjectOrNull?.Name ?? "?";
        Engine.Log.Exception($"{name}/{b.GetType().Name}.{callback}", ex);
    }
}
