namespace Jianghu.Engine.Scenes;

/// <summary>
/// A node of the scene graph: name, tag, active flag, transform, ordered children and behaviours.
/// Objects are made by a scene (<see cref="Scene.CreateObject"/>) or from a template.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = new();
    private readonly List<Behaviour> behaviours = new();
    private GameObject? parent;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Compared as an exact string.</summary>
    public string Tag { get; set; } = "";

    public Transform Transform { get; }
    public Scene Scene { get; }
    public GameEngine Engine => Scene.Engine;

    public GameObject? Parent => parent;
    public ListView<GameObject> Children => new(children);
    public ListView<Behaviour> Behaviours => new(behaviours);

    /// <summary>Every callback some behaviour ever attached here overrides, so a caller can pass over an object none of whose behaviours listen.</summary>
    internal BehaviourHooks Hooks { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>True only if this object and all its parents are active (and it is not removed).</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// <summary>OnCreate has run for this object's behaviours.</summary>
    internal bool Created { get; set; }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (or to the scene root), keeping its
    /// local numbers: the coordinates it had become its coordinates relative to the new parent.
    /// </summary>
    public void SetParent(GameObject? newParent)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent \"{Name}\" under its own descendant \"{newParent!.Name}\"");
        if (parent != null) parent.children.Remove(this);
        else Scene.RemoveRoot(this);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else Scene.AddRoot(this);
        Transform.OnParentChanged();
        RefreshActive();
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public GameObject? Find(string path)
    {
        // The path is walked a part at a time as spans: game code looks children up every frame.
        var current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            GameObject? next = null;
            foreach (var c in current.children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Like <see cref="Find"/> but a missing child is an error naming it.</summary>
    public GameObject FindRequired(string path) =>
        Find(path) ?? throw new ContentException($"object \"{Name}\" has no child \"{path}\"");

    /// <summary>This object, then its descendants depth first, children in their order.</summary>
    public void CollectDepthFirst(List<GameObject> into, bool activeOnly)
    {
        if (activeOnly && !activeInHierarchy) return;
        into.Add(this);
        for (var i = 0; i < children.Count; i++) children[i].CollectDepthFirst(into, activeOnly);
    }

    internal void CollectTagged(string tag, List<GameObject> into, bool activeOnly)
    {
        if (activeOnly && !activeInHierarchy) return;
        if (Tag == tag) into.Add(this);
        for (var i = 0; i < children.Count; i++) children[i].CollectTagged(tag, into, activeOnly);
    }

    public T AddBehaviour<T>() where T : Behaviour, new()
    {
        var b = new T();
        AttachBehaviour(b);
        return b;
    }

    public Behaviour AttachBehaviour(Behaviour b)
    {
        if (b.GameObjectOrNull != null) throw new InvalidOperationException("behaviour already attached");
        b.Attach(this);
        behaviours.Add(b);
        Hooks |= b.Hooks;
        Scene.RegisterBehaviour(b);
        if (Created) Scene.CreateBehaviour(b);
        return b;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in behaviours)
            if (b is T t) return t;
        return null;
    }

    public T GetRequiredBehaviour<T>() where T : class =>
        GetBehaviour<T>() ?? throw new ContentException($"object \"{Name}\" carries no {typeof(T).Name}");

    public T? GetBehaviourInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        if (GetBehaviour<T>() is { } own) return own;
        foreach (var c in children)
            if (c.GetBehaviourInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetBehavioursInChildren<T>(List<T> into) where T : class
    {
        foreach (var b in behaviours)
            if (b is T t) into.Add(t);
        foreach (var c in children) c.GetBehavioursInChildren(into);
    }

    public override string ToString() => Name;

    internal void RefreshActive()
    {
        var now = !IsDestroyed && activeSelf && (parent == null || parent.activeInHierarchy);
        if (now == activeInHierarchy)
            return;
        activeInHierarchy = now;
        if (now) Scene.MarkStartsDirty();
        foreach (var b in behaviours)
            Scene.NotifyActiveChanged(b, now);
        foreach (var c in children) c.RefreshActive();
    }

    internal void DetachFromParentForRemoval()
    {
        if (parent != null) parent.children.Remove(this);
        else Scene.RemoveRoot(this);
        parent = null;
    }
}
