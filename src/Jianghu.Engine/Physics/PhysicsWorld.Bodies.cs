/*
 * Keeps the registry of physics bodies in line with behaviours that come and go. Activation only
 * queues: a Body2D waits in pendingBodies until BuildPendingBodies makes its Aether body,
 * registers it and sends the shapes below it through the collider queue again. Deactivation acts
 * at once, except while Aether's world is locked; then the body waits in lockedRemovals for
 * ApplyLockedRemovals. A registered body's Index equals its slot in bodies, and -1 marks one that
 * is not registered.
 */
using Jianghu.Engine.Scenes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Jianghu.Engine.Physics;

// The body registry: activation, making and removing bodies, moving shapes onto the nearest body.
public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- activation

    internal void OnBodyActivated(Body2D b)
    {
        if (b.Physics != null || b.PendingBuild) return;
        b.PendingBuild = true;
        pendingBodies.Add(b);
    }

    internal void OnBodyDeactivated(Body2D b)
    {
        // Clearing the flag cancels a queued build without searching pendingBodies. If the body is
        // activated again before the build, the list holds it twice; the first entry builds it and
        // the second is skipped because the flag is down by then.
        b.PendingBuild = false;
        b.PendingForce = Vector2.Zero;
        if (b.Physics is { } pb)
        {
            if (world.IsLocked) QueueLockedRemoval(pb);
            else RemoveBody(pb);
        }
        FlushIfRemoving(b);
    }

    internal void OnColliderActivated(Collider2D c)
    {
        if (c.Owner != null || c.PendingAttach || c.Dormant) return;
        c.PendingAttach = true;
        pendingColliders.Add(c);
    }

    internal void OnColliderDeactivated(Collider2D c)
    {
        c.PendingAttach = false;
        if (c.Dormant)
        {
            c.Dormant = false;
            dormantColliders.Remove(c);
        }
        if (c.Owner is { } owner)
        {
            // The owner is queued rather than the shape; ApplyLockedRemovals later finds which of
            // its shapes are no longer live.
            if (world.IsLocked) QueueLockedRemoval(owner);
            else DetachCollider(c);
        }
        FlushIfRemoving(c);
    }

    /// <summary>An object being removed hands its ended contacts over now, while both hierarchies are intact.</summary>
    private void FlushIfRemoving(Behaviour b)
    {
        // During a delivery nothing is started here, because the one under way also reaches events
        // added meanwhile. Otherwise the whole list goes out, not just this object's events.
        if (delivering || events.Count == 0 || b.GameObjectOrNull is not { IsDestroyed: true }) return;
        delivering = true;
        try { DeliverEvents(); }
        finally { delivering = false; }
    }

    private void QueueLockedRemoval(PhysicsBody pb)
    {
        if (!lockedRemovals.Contains(pb)) lockedRemovals.Add(pb);
    }

    // ---------------------------------------------------------------- bodies

    private static bool IsLive(Behaviour b) =>
        b.IsCreated && !b.IsRemoved && b.GameObjectOrNull is { IsDestroyed: false, ActiveInHierarchy: true, Scene.IsUnloaded: false };

    private void BuildPendingBodies()
    {
        for (var i = 0; i < pendingBodies.Count; i++)
        {
            var b = pendingBodies[i];
            if (!b.PendingBuild) continue;
            b.PendingBuild = false;
            // Checked again because the object may have been switched off or destroyed since it
            // was queued.
            if (b.Physics != null || !IsLive(b)) continue;
            var pb = CreateBody(b.GameObject, b, b.BodyType);
            ApplySettings(pb, b);
            b.Physics = pb;
            RehomeColliders(pb);
        }
        pendingBodies.Clear();
    }

    private PhysicsBody CreateBody(GameObject obj, Body2D? settings, BodyType type)
    {
        var t = obj.Transform;
        var p = t.Position;
        var r = t.Rotation;
        var body = world.CreateBody(new AVector2(p.X, p.Y), r * DegToRad, ToAether(type));
        // Sensors must see every body, and a contact between two sleeping bodies is skipped.
        body.SleepingAllowed = false;
        body.IgnoreCCD = true;
        body.Tag = obj;
        var pb = new PhysicsBody(obj, settings, body)
        {
            Position = new Vector2(p.X, p.Y),
            Rotation = r,
            AppliedType = type,
            Index = bodies.Count,
            SyncedStamp = t.ChainStamp,
        };
        if (settings == null) body.FixedRotation = pb.AppliedFixedRotation = true;
        else pb.AppliedFixedRotation = body.FixedRotation;
        // Index was taken from the count before this add, so it matches the new slot: with three
        // bodies registered, the fourth gets 3.
        bodies.Add(pb);
        return pb;
    }

    private void RemoveBody(PhysicsBody pb)
    {
        var cols = pb.Colliders;
        // Marked before any contact ends, since OnEndContact copies the flag into the event: the
        // departing shapes hear nothing, the other side still does.
        for (var i = 0; i < cols.Count; i++) cols[i].Detaching = true;
        for (var i = 0; i < cols.Count; i++)
        {
            EndSensorLinks(cols[i]);
            if (cols[i].SensorShape != null) UnregisterSensor(cols[i]);
        }
        // A free body waits in a world of its own.
        pb.Body.World.Remove(pb.Body);
        CountContinuous(pb, false);
        DropFree(pb);
        for (var i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            c.Detaching = false;
            SizeLinkPool(c, made: false);
            c.Fixture = null;
            // Must be null before the shape is queued below, as OnColliderActivated ignores one
            // that has an owner.
            c.Owner = null;
            c.StampTransform = null;
            RemoveFromColliderList(c);
            // A shape whose object is still active finds another body at the next step.
            if (pb.Settings != null && IsLive(c)) OnColliderActivated(c);
        }
        cols.Clear();
        if (pb.Settings is { } s && s.Physics == pb) s.Physics = null;

        // The last body fills the gap, so removal shifts nothing but changes the order: taking B
        // from A, B, C, D leaves A, D, C, with D's Index now 1.
        var last = bodies[^1];
        bodies[pb.Index] = last;
        last.Index = pb.Index;
        bodies.RemoveAt(bodies.Count - 1);
        pb.Index = -1;
    }

    /// <summary>Shapes below a new body that sat on a body farther up (or on their own) move onto it.</summary>
    private void RehomeColliders(PhysicsBody pb)
    {
        // The list serves as a queue that grows while it is read, so the whole subtree is visited
        // without recursion.
        walkScratch.Clear();
        walkScratch.Add(pb.Object);
        for (var i = 0; i < walkScratch.Count; i++)
        {
            var obj = walkScratch[i];
            var children = obj.Children;
            for (var k = 0; k < children.Count; k++) walkScratch.Add(children[k]);
            var behaviours = obj.Behaviours;
            for (var k = 0; k < behaviours.Count; k++)
            {
                if (behaviours[k] is not Collider2D { Owner: { } owner } c || owner == pb) continue;
                if (FindBodyFor(c) != pb) continue;
                // Detached first, because OnColliderActivated ignores an owned shape; it is then
                // only queued, not attached here.
                DetachCollider(c);
                OnColliderActivated(c);
            }
        }
        walkScratch.Clear();
    }

    private void ApplyLockedRemovals()
    {
        for (var i = 0; i < lockedRemovals.Count; i++)
        {
            var pb = lockedRemovals[i];
            if (pb.Index < 0) continue;
            // Liveness is judged now, not when queued, so a body switched off and on again while
            // the world was locked stays.
            if (pb.Settings is { } s && !IsLive(s)) { RemoveBody(pb); continue; }
            // Runs from the end so that a detach shortening the list skips no shape.
            for (var k = pb.Colliders.Count - 1; k >= 0; k--)
                if (!IsLive(pb.Colliders[k])) DetachCollider(pb.Colliders[k]);
        }
        lockedRemovals.Clear();
    }
}
