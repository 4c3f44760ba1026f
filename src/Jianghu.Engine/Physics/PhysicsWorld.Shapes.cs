using Jianghu.Engine.Scenes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Transform = Jianghu.Engine.Scenes.Transform;

namespace Jianghu.Engine.Physics;

// Shape building: attaching colliders to bodies, keeping each shape in step with its fields and pose.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Shared by all polygon building: it holds one shape's corners only from FillVertices until
    /// the shape takes them, so the two steps must stay together.
    /// </summary>
    private readonly Vertices vertexScratch = new(8);

    // ---------------------------------------------------------------- colliders

    private void AttachPendingColliders()
    {
        for (var i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            // The flag is cleared on first sight, so a collider queued twice is attached once, and
            // one skipped below can be queued again.
            if (!c.PendingAttach) continue;
            c.PendingAttach = false;
            if (c.Owner != null || !IsLive(c)) continue;
            if (!c.Enabled) { MakeDormant(c); continue; }
            AttachCollider(c);
        }
        pendingColliders.Clear();
    }

    /// <summary>The nearest made body at or above the collider's object.</summary>
    private static PhysicsBody? FindBodyFor(Collider2D c)
    {
        // The walk starts at the collider's own object. A Body2D whose physics body is not made
        // yet is passed over, so bodies must be built before colliders attach.
        for (var o = c.GameObject; o != null; o = o.Parent)
        {
            var behaviours = o.Behaviours;
            for (var k = 0; k < behaviours.Count; k++)
                if (behaviours[k] is Body2D { Physics: { } pb, IsRemoved: false }) return pb;
        }
        return null;
    }

    private void AttachCollider(Collider2D c)
    {
        var error = Validate(c);
        if (error != null)
        {
            c.GameObject.Scene.LogException(c, "physics shape", new ContentException(error));
            return;
        }
        var owner = FindBodyFor(c) ?? CreateBody(c.GameObject, null, BodyType.Static);
        c.Owner = owner;
        shapesAdded = true;
        RecordParams(c);
        c.MeasuredStamp = ShapeStamp(c, owner, Transform.NewLook());
        MeasurePose(c, owner, out c.AppliedRelPosition, out c.AppliedRelRotation, out c.AppliedScale);

        if (WantsSensor(c))
        {
            c.SensorShape = MakeShape(c, owner);
            RegisterSensor(c);
        }
        else
        {
            // Its fixture goes into Aether's broadphase, so its body must be in Aether's world.
            if (owner.Free) EndFree(owner);
            var fixture = owner.Body.CreateFixture(MakeShape(c, owner));
            fixture.Tag = c;
            fixture.Friction = 0f;     // top-down: bodies slide along walls
            fixture.Restitution = 0f;
            // A new category moves the fixture's proxies into its layer's tree (LayeredBroadPhase.TouchProxy).
            fixture.CollisionCategories = PhysicsLayers.CategoryOf(c.Layer);
            fixture.CollidesWith = Layers.CollidesWithOf(c.Layer);
            c.Fixture = fixture;
            owner.Fixtures++;
        }
        SizeLinkPool(c, made: true);
        owner.Colliders.Add(c);
        c.Index = colliders.Count;
        colliders.Add(c);
        ApplyMass(owner);
        UpdateContinuous(owner);
    }

    private void DetachCollider(Collider2D c)
    {
        if (c.Owner is not { } owner) return;
        if (owner.Settings == null)
        {
            RemoveBody(owner);
            return;
        }
        c.Detaching = true;
        try
        {
            EndSensorLinks(c);
            if (c.SensorShape != null) UnregisterSensor(c);
            else
            {
                owner.Body.Remove(c.Fixture);
                owner.Fixtures--;
            }
        }
        finally { c.Detaching = false; }
        owner.Colliders.Remove(c);
        SizeLinkPool(c, made: false);
        c.Fixture = null;
        c.Owner = null;
        c.StampTransform = null;
        RemoveFromColliderList(c);
        ApplyMass(owner);
        UpdateContinuous(owner);
    }

    /// <summary>
    /// Removes in constant time by moving the last collider into the gap, so list order is not
    /// kept. With five colliders and Index 1, the one in slot 4 moves to slot 1 and takes Index 1.
    /// Setting -1 comes last because c may itself be the last one.
    /// </summary>
    private void RemoveFromColliderList(Collider2D c)
    {
        if (c.Index < 0) return;
        var last = colliders[^1];
        colliders[c.Index] = last;
        last.Index = c.Index;
        colliders.RemoveAt(colliders.Count - 1);
        c.Index = -1;
    }

    private void MakeDormant(Collider2D c)
    {
        if (c.Dormant) return;
        c.Dormant = true;
        dormantColliders.Add(c);
    }

    private void WakeDormantColliders()
    {
        // Runs backwards because RemoveAt shifts only entries already visited. An enabled collider
        // that is no longer live leaves the list without being activated.
        for (var i = dormantColliders.Count - 1; i >= 0; i--)
        {
            var c = dormantColliders[i];
            if (!c.Enabled) continue;
            c.Dormant = false;
            dormantColliders.RemoveAt(i);
            if (IsLive(c)) OnColliderActivated(c);
        }
    }

    /// <summary>Keeps a shape in step with its fields and with its object's place under the body.</summary>
    private void SyncCollider(Collider2D c)
    {
        if (!c.Enabled || c.IsTrigger != c.AppliedTrigger || c.Shape != c.AppliedShape || (c.Layer != c.AppliedLayer && !PhysicsLayers.IsValid(c.Layer)))
        {
            rebuildScratch.Add(c);
            return;
        }
        if (c.Layer != c.AppliedLayer)
        {
            if ((c.SensorShape != null) != WantsSensor(c))
            {
                migrateScratch.Add(c);
                return;
            }
            c.AppliedLayer = c.Layer;
            RefreshSensorRecord(c);
            // A sensor reads its layer at the next pass; a fixture changes trees.
            if (c.Fixture is { } f)
            {
                f.CollisionCategories = PhysicsLayers.CategoryOf(c.Layer);
                f.CollidesWith = Layers.CollidesWithOf(c.Layer);
                FindNewPairsNow(c.Owner!);
            }
        }

        var owner = c.Owner!;
        var paramsChanged = c.Radius != c.AppliedRadius || c.Size != c.AppliedSize || !ReferenceEquals(c.Points, c.AppliedPoints) || c.Offset != c.AppliedOffset;
        long stamp;
        // A shape right below its body (an enemy's sight circle) needs only its own object's stamps
        // and its body's frame, worked out once for all its shapes; others walk up to their body.
        if (c.StampTransform is { } t) stamp = Math.Max(Math.Max(t.PoseStamp, t.ScaleStamp), owner.FrameStamp);
        else
        {
            stamp = ShapeStamp(c, owner, look);
            c.StampTransform = DirectChildTransform(c, owner);
        }
        if (!paramsChanged && stamp >= 0 && stamp <= c.MeasuredStamp) return;
        c.MeasuredStamp = stamp;
        // It may have moved to another parent.
        c.StampTransform = DirectChildTransform(c, owner);
        MeasurePose(c, owner, out var rel, out var rot, out var scale);
        if (!paramsChanged && Near(rel, c.AppliedRelPosition) && MathF.Abs(rot - c.AppliedRelRotation) <= PoseTolerance && SameScale(c, scale))
            return;

        if (Validate(c) != null)
        {
            rebuildScratch.Add(c);
            return;
        }
        RecordParams(c);
        c.AppliedRelPosition = rel;
        c.AppliedRelRotation = rot;
        c.AppliedScale = scale;
        ReshapeInPlace(c, owner);
    }

    /// <summary>Shapes that changed kind, trigger flag or enabled state are taken away and made anew.</summary>
    private void RebuildColliders()
    {
        for (var i = 0; i < rebuildScratch.Count; i++)
        {
            var c = rebuildScratch[i];
            if (c.Owner == null) continue;
            DetachCollider(c);
            if (!IsLive(c)) continue;
            if (!c.Enabled) MakeDormant(c);
            else AttachCollider(c);
        }
        rebuildScratch.Clear();
    }

    /// <summary>A circle round its object's own point looks the same mirrored (an enemy turning round), so only its size counts.</summary>
    private static bool SameScale(Collider2D c, Vector2 scale) =>
        c.Shape == ColliderShape.Circle && c.Offset == Vector2.Zero
            ? Near(Vector2.Abs(scale), Vector2.Abs(c.AppliedScale))
            : Near(scale, c.AppliedScale);

    /// <summary>
    /// Tested per axis, not by distance. NaN fails the comparison and so counts as a change.
    /// </summary>
    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= PoseTolerance && MathF.Abs(a.Y - b.Y) <= PoseTolerance;

    /// <summary>
    /// Returns null for a usable collider, otherwise the error text.
    /// </summary>
    private static string? Validate(Collider2D c)
    {
        var name = c.GameObject.Name;
        if (!PhysicsLayers.IsValid(c.Layer)) return $"collider on \"{name}\": layer {c.Layer} is not 0..31";
        switch (c.Shape)
        {
            case ColliderShape.Circle:
                // Written as a negated test so that NaN is refused too; Radius <= 0 would let it
                // through.
                if (!(c.Radius > 0f)) return $"collider on \"{name}\": radius {c.Radius} must be positive";
                break;
            case ColliderShape.Box:
                if (!(c.Size.X > 0f && c.Size.Y > 0f)) return $"collider on \"{name}\": box size {c.Size} must be positive";
                break;
            case ColliderShape.Polygon:
                if (c.Points is null || c.Points.Length < 3 || c.Points.Length > nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
                    return $"collider on \"{name}\": a polygon needs 3 to {nkast.Aether.Physics2D.Settings.MaxPolygonVertices} points, has {c.Points?.Length ?? 0}";
                break;
        }
        var s = c.Transform.LossyScale;
        if (s.X == 0f || s.Y == 0f) return $"collider on \"{name}\": world scale {s} has a zero axis";
        return null;
    }

    /// <summary>
    /// Takes the snapshot SyncCollider compares with; without it after a reshape, the same change
    /// would be found again every step.
    /// </summary>
    private static void RecordParams(Collider2D c)
    {
        c.AppliedTrigger = c.IsTrigger;
        c.AppliedShape = c.Shape;
        c.AppliedLayer = c.Layer;
        c.AppliedRadius = c.Radius;
        c.AppliedSize = c.Size;
        c.AppliedPoints = c.Points;
        c.AppliedOffset = c.Offset;
    }

    /// <summary>
    /// The newest change that can move a shape against its body: any local change between the
    /// collider's object and the body's, the body object's scale, any change above it (the body's own
    /// moves do not count). −1 when the collider's object is not below its body's, which then gets
    /// measured every step.
    /// </summary>
    private static Transform? DirectChildTransform(Collider2D c, PhysicsBody owner)
    {
        var t = c.Transform;
        return t.Parent == owner.Object.Transform ? t : null;
    }

    /// <summary>
    /// The newest change that can move a shape against its body: any local change between the
    /// collider's object and the body's, the body object's scale, any change above it (the body's own
    /// moves do not count). −1 when the collider's object is not below its body's, which then gets
    /// measured every step.
    /// </summary>
    private static long ShapeStamp(Collider2D c, PhysicsBody owner, long look)
    {
        var bodyTransform = owner.Object.Transform;
        var stamp = 0L;
        var t = c.Transform;
        // Covers the collider's object up to, but not including, the body's; for a collider on the
        // body's own object it does nothing.
        for (; t != null && t != bodyTransform; t = t.Parent) stamp = Math.Max(stamp, Math.Max(t.PoseStamp, t.ScaleStamp));
        if (t == null) return -1;
        // Scale changes the shape's size, while the body's own movement carries the shape along
        // and is left out.
        stamp = Math.Max(stamp, bodyTransform.ScaleStamp);
        var above = bodyTransform.Parent;
        return above == null ? stamp : Math.Max(stamp, above.ChainStampIn(look));
    }

    /// <summary>The collider object's place in its body's frame: position, rotation and world scale.</summary>
    private static void MeasurePose(Collider2D c, PhysicsBody owner, out Vector2 rel, out float rot, out Vector2 scale)
    {
        var t = c.Transform;
        var s = t.LossyScale;
        scale = new Vector2(s.X, s.Y);
        // On the body's own object the offset is exactly zero, with no rounding noise; only the
        // scale can differ.
        if (c.GameObject == owner.Object)
        {
            rel = Vector2.Zero;
            rot = 0f;
            return;
        }
        var w = t.Position;
        // Example: body at (10, 5) turned 90 degrees, object at (10, 7). The difference (0, 2)
        // turned back by 90 gives (2, 0).
        rel = Transform.Rotate(new Vector2(w.X, w.Y) - owner.Position, -owner.Rotation);
        rot = t.Rotation - owner.Rotation;
    }

    /// <summary>A point given in the collider object's frame, in its body's frame.</summary>
    private static AVector2 ToBodyFrame(Collider2D c, PhysicsBody owner, Vector2 local)
    {
        // TransformPoint applies the world scale, so it ends up in the vertices themselves. The
        // result is relative to owner.Position, hence bodies sync first.
        var w = c.Transform.TransformPoint(new Vector3(local, 0f));
        var b = Transform.Rotate(new Vector2(w.X, w.Y) - owner.Position, -owner.Rotation);
        return new AVector2(b.X, b.Y);
    }

    /// <summary>
    /// A circle cannot become an ellipse, so the larger axis wins: radius 0.5 at scale (-2, 1)
    /// gives 1.
    /// </summary>
    private static float CircleRadius(Collider2D c) =>
        c.Radius * MathF.Max(MathF.Abs(c.AppliedScale.X), MathF.Abs(c.AppliedScale.Y));

    /// <summary>
    /// Density is 0 because the mass comes from the body's settings through ApplyMass.
    /// </summary>
    private Shape MakeShape(Collider2D c, PhysicsBody owner)
    {
        if (c.Shape == ColliderShape.Circle)
            return new CircleShape(CircleRadius(c), 0f) { Position = ToBodyFrame(c, owner, c.Offset) };
        FillVertices(c, owner);
        return new PolygonShape(vertexScratch, 0f);
    }

    private void ReshapeInPlace(Collider2D c, PhysicsBody owner)
    {
        var shape = c.SensorShape ?? c.Fixture!.Shape;
        if (shape is CircleShape circle)
        {
            circle.Radius = CircleRadius(c);
            circle.Position = ToBodyFrame(c, owner, c.Offset);
        }
        else if (shape is PolygonShape polygon)
        {
            FillVertices(c, owner);
            polygon.Vertices = vertexScratch;   // the setter copies
        }
        RefreshSensorRecord(c);
        // Moves the shape's broadphase box at once, whatever the body type; a sensor has none.
        if (c.Fixture != null) FindNewPairsNow(owner);
    }

    /// <summary>Box corners or polygon points, in the body's frame, counter-clockwise.</summary>
    private void FillVertices(Collider2D c, PhysicsBody owner)
    {
        // The winding at the end depends on the sign of the scale product: (-1, 1) mirrors and is
        // reversed, (-1, -1) is a half turn and keeps its order.
        vertexScratch.Clear();
        if (c.Shape == ColliderShape.Box)
        {
            var h = c.Size * 0.5f;
            vertexScratch.Add(ToBodyFrame(c, owner, c.Offset + new Vector2(-h.X, -h.Y)));
            vertexScratch.Add(ToBodyFrame(c, owner, c.Offset + new Vector2(h.X, -h.Y)));
            vertexScratch.Add(ToBodyFrame(c, owner, c.Offset + new Vector2(h.X, h.Y)));
            vertexScratch.Add(ToBodyFrame(c, owner, c.Offset + new Vector2(-h.X, h.Y)));
        }
        else
        {
            foreach (var p in c.Points) vertexScratch.Add(ToBodyFrame(c, owner, c.Offset + p));
        }
        // A mirrored object turns the winding round.
        if (c.AppliedScale.X * c.AppliedScale.Y < 0f) vertexScratch.Reverse();
    }
}
