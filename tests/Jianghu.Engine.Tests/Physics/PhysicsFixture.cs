/*
 * Gives the physics tests a scene to build in and a record of what its objects hear. PhysicsScene
 * owns a GameEngine and makes circles and boxes that carry a ContactLog; Steps then drives the
 * engine, and the log turns the contact callbacks into text lines that tests compare. Log works
 * only on objects that have a ContactLog, so an object built by hand needs one added first.
 */
using System.Numerics;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Physics;

/// <summary>Writes every contact callback its object gets as "kind:otherTag@step".</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();
    public Action<string, GameObject>? OnEvent;

    private void Add(string kind, GameObject other)
    {
        // The line is written before the handler runs, so an enter stays on record even when the
        // handler destroys the object.
        Lines.Add($"{kind}:{other.Tag}@{Engine.Time.FixedStepCount}");
        OnEvent?.Invoke(kind, other);
    }

    protected internal override void OnTriggerEnter(GameObject other) => Add("enter", other);
    protected internal override void OnTriggerStay(GameObject other) => Add("stay", other);
    protected internal override void OnTriggerExit(GameObject other) => Add("exit", other);
    protected internal override void OnCollisionBegin(GameObject other) => Add("begin", other);
    protected internal override void OnCollisionEnd(GameObject other) => Add("end", other);

    /// <summary>The lines without the stays.</summary>
    public List<string> Changes => Lines.Where(l => !l.StartsWith("stay")).ToList();

    /// <summary>
    /// The colon is part of the match, so only the whole kind counts, not a longer word that starts
    /// with it.
    /// </summary>
    public int Count(string kind) => Lines.Count(l => l.StartsWith(kind + ":"));
}

/// <summary>A headless engine with helpers to make bodies and shapes.</summary>
public sealed class PhysicsScene
{
    public readonly GameEngine Engine = new();

    public Scene Scene => Engine.Scene;

    /// <summary>An object with a body (or none) and one circle collider, logging its contacts.</summary>
    public GameObject Circle(string tag, Vector2 at, float radius, bool trigger = false, BodyType? body = BodyType.Dynamic, int layer = 0)
    {
        var obj = Scene.CreateObject(tag);
        obj.Tag = tag;
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        // A null body adds no Body2D, leaving a collider alone on the object.
        if (body is { } type) obj.AddBehaviour<Body2D>().BodyType = type;
        var c = obj.AddBehaviour<Collider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        c.Layer = layer;
        obj.AddBehaviour<ContactLog>();
        return obj;
    }

    /// <summary>
    /// As Circle, but static unless told otherwise, where a circle is dynamic.
    /// </summary>
    public GameObject Box(string tag, Vector2 at, Vector2 size, bool trigger = false, BodyType? body = BodyType.Static, int layer = 0)
    {
        var obj = Scene.CreateObject(tag);
        obj.Tag = tag;
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        if (body is { } type) obj.AddBehaviour<Body2D>().BodyType = type;
        var c = obj.AddBehaviour<Collider2D>();
        c.Shape = ColliderShape.Box;
        c.Size = size;
        c.IsTrigger = trigger;
        c.Layer = layer;
        obj.AddBehaviour<ContactLog>();
        return obj;
    }

    public static ContactLog Log(GameObject obj) => obj.GetRequiredBehaviour<ContactLog>();

    /// <summary>
    /// Keeps the object's Z, so only its place in the plane changes.
    /// </summary>
    public static void MoveTo(GameObject obj, Vector2 at) =>
        obj.Transform.Position = new Vector3(at, obj.Transform.Position.Z);

    public void Steps(int n) => Engine.Steps(n);

    /// <summary>Tests fail on any logged exception.</summary>
    public void AssertNoExceptions()
    {
        // The cast needs the engine's log to be a MemoryLog and throws on another kind.
        var ex = ((MemoryLog)Engine.Log).Exceptions;
        Assert.True(ex.Count == 0, string.Join("\n", ex.Select(e => e.Message + "\n" + e.Exception)));
    }
}
