using System.Numerics;
using Jianghu.Engine.Scenes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Transform = Jianghu.Engine.Scenes.Transform;

namespace Jianghu.Engine.Physics;

/// <summary>
/// The 2D physics world over Aether.Physics2D, with zero gravity. Each fixed step, after every
/// <c>OnFixedStep</c>, <see cref="Step"/> makes the bodies and shapes that became active, moves
/// bodies whose objects game code moved, applies the forces, steps Aether and writes dynamic
/// bodies back to their objects; then <see cref="DeliverContacts"/> hands the contacts that began
/// or ended to the behaviours.
/// </summary>
/// <remarks>
/// Triggers are plain Aether shapes whose contacts are switched off before the solver sees them:
/// Aether's own sensors allocate on every overlap test, these do not, and they report the same
/// begin and end. When an object is removed or deactivated its contacts end at once; the other
/// side gets its exit or end callback, the removed side none. For an object being removed that
/// callback runs right away, while both objects still sit in their hierarchies; for one deactivated
/// by game code it runs in the next delivery, after the physics step of the current fixed step.
/// Contacts only form where at least one body is dynamic.
/// </remarks>
public sealed class PhysicsWorld
{
    /// <summary>A child shape moved less than this (world units, degrees, scale) relative to its body is left as it is.</summary>
    private const float PoseTolerance = 1e-4f;

    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    private static readonly string[] CallbackNames =
    [
        nameof(Behaviour.OnTriggerEnter), nameof(Behaviour.OnTriggerStay), nameof(Behaviour.OnTriggerExit),
        nameof(Behaviour.OnCollisionBegin), nameof(Behaviour.OnCollisionEnd),
    ];

    private readonly GameEngine engine;
    private readonly World world;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Body2D> pendingBodies = new();
    private readonly List<Collider2D> pendingColliders = new();
    private readonly List<Collider2D> dormantColliders = new();
    private readonly List<Collider2D> rebuildScratch = new();
    private readonly List<GameObject> walkScratch = new();
    private readonly List<PhysicsBody> lockedRemovals = new();
    private readonly List<ContactEvent> events = new(1024);
    private readonly List<TriggerPair> triggerPairs = new(1024);
    private readonly Dictionary<Contact, int> triggerPairIndex = new(1024);
    private readonly List<TriggerPair> staySnapshot = new(1024);
    private readonly Vertices vertexScratch = new(8);
    private int appliedLayersVersion;
    private bool delivering;

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        world = new World(AVector2.Zero);
        // Delegates made once, so stepping allocates nothing.
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        world.ContactManager.PreSolve = OnPreSolve;
        appliedLayersVersion = Layers.Version;
    }

    /// <summary>The layer matrix; set it up before bodies are created.</summary>
    public PhysicsLayers Layers { get; } = new();

    /// <summary>Aether bodies in the world (each Body2D's, plus one per collider without a Body2D).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Shape pairs whose bounding boxes overlap in Aether's broadphase, touching or not.</summary>
    public int ContactCount => world.ContactCount;

    // ---------------------------------------------------------------- queries

    private RayCastReportFixtureDelegate? rayCallback;
    private uint rayMask;
    private RayHit rayBest;
    private bool rayFound;

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> (bit n for layer n) that the
    /// segment from <paramref name="from"/> to <paramref name="to"/> crosses, solid or trigger, as the
    /// shapes stood after the last physics step. A shape that holds the starting point is not met.
    /// </summary>
    public bool RayCast(Vector2 from, Vector2 to, uint layerMask, out RayHit hit)
    {
        hit = default;
        if (from == to) return false;
        rayCallback ??= OnRayFixture;
        rayMask = layerMask;
        rayFound = false;
        world.RayCast(rayCallback, new AVector2(from.X, from.Y), new AVector2(to.X, to.Y));
        if (!rayFound) return false;
        hit = rayBest;
        rayBest = default;
        return true;
    }

    private float OnRayFixture(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c || (rayMask & (1u << c.AppliedLayer)) == 0) return -1f;
        rayFound = true;
        rayBest = new RayHit(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction);
        // Clipping the ray here leaves only nearer shapes to report.
        return fraction;
    }

    // ---------------------------------------------------------------- activation

    internal void OnBodyActivated(Body2D b)
    {
        if (b.Physics != null || b.PendingBuild) return;
        b.PendingBuild = true;
        pendingBodies.Add(b);
    }

    internal void OnBodyDeactivated(Body2D b)
    {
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
            if (world.IsLocked) QueueLockedRemoval(owner);
            else DetachCollider(c);
        }
        FlushIfRemoving(c);
    }

    /// <summary>An object being removed hands its ended contacts over now, while both hierarchies are intact.</summary>
    private void FlushIfRemoving(Behaviour b)
    {
        if (delivering || events.Count == 0 || b.GameObjectOrNull is not { IsDestroyed: true }) return;
        delivering = true;
        try { DeliverEvents(); }
        finally { delivering = false; }
    }

    private void QueueLockedRemoval(PhysicsBody pb)
    {
        if (!lockedRemovals.Contains(pb)) lockedRemovals.Add(pb);
    }

    // ---------------------------------------------------------------- step

    internal void Step(float dt)
    {
        SyncBeforeStep();
        world.Step(dt);
        SyncAfterStep();
    }

    private void SyncBeforeStep()
    {
        if (lockedRemovals.Count > 0) ApplyLockedRemovals();
        if (Layers.Version != appliedLayersVersion) ApplyLayers();
        if (dormantColliders.Count > 0) WakeDormantColliders();
        if (pendingBodies.Count > 0) BuildPendingBodies();

        // Bodies first: new shapes are placed against where their body is now.
        for (var i = 0; i < bodies.Count; i++) SyncBody(bodies[i]);
        if (pendingColliders.Count > 0) AttachPendingColliders();

        for (var i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        if (rebuildScratch.Count > 0) RebuildColliders();
    }

    private void SyncAfterStep()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (!pb.IsDynamic || !pb.Body.Enabled) continue;
            var p = pb.Body.Position;
            var t = pb.Object.Transform;
            if (p.X != pb.Position.X || p.Y != pb.Position.Y)
            {
                if (t.Parent is { } parent)
                {
                    var local = parent.InverseTransformPoint(new Vector3(p.X, p.Y, 0f));
                    t.LocalPosition.X = local.X;
                    t.LocalPosition.Y = local.Y;
                    var w = t.Position;
                    pb.Position = new Vector2(w.X, w.Y);
                }
                else
                {
                    t.LocalPosition.X = p.X;
                    t.LocalPosition.Y = p.Y;
                    pb.Position = new Vector2(p.X, p.Y);
                }
            }
            if (!pb.AppliedFixedRotation)
            {
                var deg = pb.Body.Rotation * RadToDeg;
                if (deg != pb.Rotation)
                {
                    t.Rotation = deg;
                    pb.Rotation = t.Rotation;
                }
            }
        }
    }

    /// <summary>Settings, teleport and forces for one body.</summary>
    private void SyncBody(PhysicsBody pb)
    {
        var body = pb.Body;
        var s = pb.Settings;
        if (s != null)
        {
            ApplySettings(pb, s);
            if (s.Enabled != body.Enabled) SetBodyEnabled(pb, s.Enabled);
        }

        var t = pb.Object.Transform;
        var p = t.Position;
        var r = t.Rotation;
        if (p.X != pb.Position.X || p.Y != pb.Position.Y || r != pb.Rotation)
        {
            pb.Position = new Vector2(p.X, p.Y);
            pb.Rotation = r;
            // SetTransform keeps the velocity and finds new contacts before the step.
            var ap = new AVector2(p.X, p.Y);
            body.SetTransform(ref ap, r * DegToRad);
        }

        if (s != null && s.PendingForce != Vector2.Zero)
        {
            if (pb.IsDynamic)
            {
                var f = new AVector2(s.PendingForce.X, s.PendingForce.Y);
                body.ApplyForce(ref f);
            }
            s.PendingForce = Vector2.Zero;
        }
    }

    private static void ApplySettings(PhysicsBody pb, Body2D s)
    {
        var body = pb.Body;
        var massDirty = false;
        if (s.BodyType != pb.AppliedType)
        {
            pb.AppliedType = s.BodyType;
            body.BodyType = ToAether(s.BodyType);
            massDirty = true;
        }
        if (s.FixedRotation != pb.AppliedFixedRotation)
        {
            pb.AppliedFixedRotation = s.FixedRotation;
            body.FixedRotation = s.FixedRotation;
            massDirty = true;
        }
        if (s.IsBullet != pb.AppliedBullet)
        {
            pb.AppliedBullet = s.IsBullet;
            body.IsBullet = s.IsBullet;
            UpdateContinuous(pb);
        }
        if (s.LinearDamping != pb.AppliedDamping)
        {
            pb.AppliedDamping = s.LinearDamping;
            body.LinearDamping = s.LinearDamping;
        }
        if (massDirty || s.Mass != pb.AppliedMass) ApplyMass(pb);
    }

    /// <summary>
    /// Continuous collision only for bullets with a solid shape: a trigger never stops anything, and
    /// Aether's time-of-impact search allocates for every pair it looks at, so every other body
    /// (walls included) opts out. Aether runs the search for a pair when either side wants it.
    /// </summary>
    private static void UpdateContinuous(PhysicsBody pb)
    {
        var wants = pb.AppliedBullet;
        if (wants)
        {
            wants = false;
            for (var i = 0; i < pb.Colliders.Count; i++)
                if (!pb.Colliders[i].AppliedTrigger) { wants = true; break; }
        }
        pb.Body.IgnoreCCD = !wants;
    }

    /// <summary>Aether resets the mass from the shapes on several changes; the body's own mass goes back on after each.</summary>
    private static void ApplyMass(PhysicsBody pb)
    {
        if (pb.Settings is not { } s) return;
        pb.AppliedMass = s.Mass;
        if (pb.AppliedType == BodyType.Dynamic) pb.Body.Mass = s.Mass > 0f ? s.Mass : 1f;
    }

    private void SetBodyEnabled(PhysicsBody pb, bool enabled)
    {
        // The disabled side reports nothing, like a deactivated one.
        for (var i = 0; i < pb.Colliders.Count; i++) pb.Colliders[i].Detaching = !enabled;
        pb.Body.Enabled = enabled;
        for (var i = 0; i < pb.Colliders.Count; i++) pb.Colliders[i].Detaching = false;
    }

    private static AetherBodyType ToAether(BodyType t) => t switch
    {
        BodyType.Static => AetherBodyType.Static,
        BodyType.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Dynamic,
    };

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
        };
        if (settings == null) body.FixedRotation = pb.AppliedFixedRotation = true;
        else pb.AppliedFixedRotation = body.FixedRotation;
        bodies.Add(pb);
        return pb;
    }

    private void RemoveBody(PhysicsBody pb)
    {
        var cols = pb.Colliders;
        for (var i = 0; i < cols.Count; i++) cols[i].Detaching = true;
        world.Remove(pb.Body);
        for (var i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            c.Detaching = false;
            c.Fixture = null;
            c.Owner = null;
            RemoveFromColliderList(c);
            // A shape whose object is still active finds another body at the next step.
            if (pb.Settings != null && IsLive(c)) OnColliderActivated(c);
        }
        cols.Clear();
        if (pb.Settings is { } s && s.Physics == pb) s.Physics = null;

        var last = bodies[^1];
        bodies[pb.Index] = last;
        last.Index = pb.Index;
        bodies.RemoveAt(bodies.Count - 1);
        pb.Index = -1;
    }

    /// <summary>Shapes below a new body that sat on a body farther up (or on their own) move onto it.</summary>
    private void RehomeColliders(PhysicsBody pb)
    {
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
            if (pb.Settings is { } s && !IsLive(s)) { RemoveBody(pb); continue; }
            for (var k = pb.Colliders.Count - 1; k >= 0; k--)
                if (!IsLive(pb.Colliders[k])) DetachCollider(pb.Colliders[k]);
        }
        lockedRemovals.Clear();
    }

    // ---------------------------------------------------------------- colliders

    private void AttachPendingColliders()
    {
        for (var i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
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
        RecordParams(c);
        MeasurePose(c, owner, out c.AppliedRelPosition, out c.AppliedRelRotation, out c.AppliedScale);

        var shape = MakeShape(c, owner);
        var fixture = owner.Body.CreateFixture(shape);
        fixture.Tag = c;
        fixture.Friction = 0f;     // top-down: bodies slide along walls
        fixture.Restitution = 0f;
        fixture.CollisionCategories = PhysicsLayers.CategoryOf(c.Layer);
        fixture.CollidesWith = Layers.CollidesWithOf(c.Layer);
        c.Fixture = fixture;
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
        try { owner.Body.Remove(c.Fixture); }
        finally { c.Detaching = false; }
        owner.Colliders.Remove(c);
        c.Fixture = null;
        c.Owner = null;
        RemoveFromColliderList(c);
        ApplyMass(owner);
        UpdateContinuous(owner);
    }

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
            c.AppliedLayer = c.Layer;
            c.Fixture!.CollisionCategories = PhysicsLayers.CategoryOf(c.Layer);
            c.Fixture.CollidesWith = Layers.CollidesWithOf(c.Layer);
            FindNewPairsNow(c.Owner!);
        }

        var owner = c.Owner!;
        MeasurePose(c, owner, out var rel, out var rot, out var scale);
        var paramsChanged = c.Radius != c.AppliedRadius || c.Size != c.AppliedSize || !ReferenceEquals(c.Points, c.AppliedPoints) || c.Offset != c.AppliedOffset;
        if (!paramsChanged && Near(rel, c.AppliedRelPosition) && MathF.Abs(rot - c.AppliedRelRotation) <= PoseTolerance && Near(scale, c.AppliedScale))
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

    private void ApplyLayers()
    {
        appliedLayersVersion = Layers.Version;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.Fixture!.CollidesWith = Layers.CollidesWithOf(c.AppliedLayer);
        }
        if (colliders.Count > 0) FindNewPairsNow(colliders[0].Owner!);
    }

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= PoseTolerance && MathF.Abs(a.Y - b.Y) <= PoseTolerance;

    private static string? Validate(Collider2D c)
    {
        var name = c.GameObject.Name;
        if (!PhysicsLayers.IsValid(c.Layer)) return $"collider on \"{name}\": layer {c.Layer} is not 0..31";
        switch (c.Shape)
        {
            case ColliderShape.Circle:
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

    /// <summary>The collider object's place in its body's frame: position, rotation and world scale.</summary>
    private static void MeasurePose(Collider2D c, PhysicsBody owner, out Vector2 rel, out float rot, out Vector2 scale)
    {
        var t = c.Transform;
        var s = t.LossyScale;
        scale = new Vector2(s.X, s.Y);
        if (c.GameObject == owner.Object)
        {
            rel = Vector2.Zero;
            rot = 0f;
            return;
        }
        var w = t.Position;
        rel = Transform.Rotate(new Vector2(w.X, w.Y) - owner.Position, -owner.Rotation);
        rot = t.Rotation - owner.Rotation;
    }

    /// <summary>A point given in the collider object's frame, in its body's frame.</summary>
    private static AVector2 ToBodyFrame(Collider2D c, PhysicsBody owner, Vector2 local)
    {
        var w = c.Transform.TransformPoint(new Vector3(local, 0f));
        var b = Transform.Rotate(new Vector2(w.X, w.Y) - owner.Position, -owner.Rotation);
        return new AVector2(b.X, b.Y);
    }

    private static float CircleRadius(Collider2D c) =>
        c.Radius * MathF.Max(MathF.Abs(c.AppliedScale.X), MathF.Abs(c.AppliedScale.Y));

    private Shape MakeShape(Collider2D c, PhysicsBody owner)
    {
        if (c.Shape == ColliderShape.Circle)
            return new CircleShape(CircleRadius(c), 0f) { Position = ToBodyFrame(c, owner, c.Offset) };
        FillVertices(c, owner);
        return new PolygonShape(vertexScratch, 0f);
    }

    private void ReshapeInPlace(Collider2D c, PhysicsBody owner)
    {
        var shape = c.Fixture!.Shape;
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
        // Moves the shape's broadphase box at once, whatever the body type.
        FindNewPairsNow(owner);
    }

    /// <summary>
    /// Re-places the body where it is, which updates its broadphase boxes and pairs every box that
    /// moved or was refiltered, so the contacts begin in this step rather than the next (Aether's
    /// own pair search is internal).
    /// </summary>
    private static void FindNewPairsNow(PhysicsBody owner)
    {
        var p = owner.Body.Position;
        owner.Body.SetTransform(ref p, owner.Body.Rotation);
    }

    /// <summary>Box corners or polygon points, in the body's frame, counter-clockwise.</summary>
    private void FillVertices(Collider2D c, PhysicsBody owner)
    {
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

    // ---------------------------------------------------------------- contacts (inside Aether's step: record only)

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        if (a.AppliedTrigger || b.AppliedTrigger)
        {
            triggerPairIndex[contact] = triggerPairs.Count;
            triggerPairs.Add(new TriggerPair(contact, a, b));
            events.Add(new ContactEvent(a, b, ContactKind.TriggerEnter, false, false));
        }
        else
        {
            events.Add(new ContactEvent(a, b, ContactKind.CollisionBegin, false, false));
        }
        // Always true: a refused contact would report a begin again every step and never end.
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        var kind = ContactKind.CollisionEnd;
        if (triggerPairIndex.Remove(contact, out var index))
        {
            kind = ContactKind.TriggerExit;
            var lastIndex = triggerPairs.Count - 1;
            if (index != lastIndex)
            {
                var last = triggerPairs[lastIndex];
                triggerPairs[index] = last;
                triggerPairIndex[last.Contact] = index;
            }
            triggerPairs.RemoveAt(lastIndex);
        }
        events.Add(new ContactEvent(a, b, kind, a.Detaching, b.Detaching));
    }

    /// <summary>Trigger contacts are found and reported but never pushed apart.</summary>
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider2D { AppliedTrigger: true } || contact.FixtureB.Tag is Collider2D { AppliedTrigger: true })
            contact.Enabled = false;
    }

    // ---------------------------------------------------------------- delivery (after the step)

    /// <summary>
    /// Hands the step's contacts to the behaviours on each collider's own object, both sides: enters,
    /// exits, begins and ends in the order they happened, then a stay for every trigger overlap in
    /// progress (so the step of an enter also gets its stay, after the enter).
    /// </summary>
    internal void DeliverContacts()
    {
        if (delivering) return;
        delivering = true;
        try
        {
            if (events.Count > 0)
            {
                // Objects made during this step start before their first contact.
                engine.Scenes.Current.RunStarts();
                DeliverEvents();
            }
            if (triggerPairs.Count > 0)
            {
                staySnapshot.Clear();
                for (var i = 0; i < triggerPairs.Count; i++) staySnapshot.Add(triggerPairs[i]);
                for (var i = 0; i < staySnapshot.Count; i++)
                {
                    var pair = staySnapshot[i];
                    // A callback earlier in this loop may have ended it.
                    if (!triggerPairIndex.ContainsKey(pair.Contact)) continue;
                    Dispatch(pair.A, pair.B.GameObject, ContactKind.TriggerStay);
                    if (!triggerPairIndex.ContainsKey(pair.Contact)) continue;
                    Dispatch(pair.B, pair.A.GameObject, ContactKind.TriggerStay);
                }
                staySnapshot.Clear();
            }
            // Contacts ended by the callbacks themselves.
            if (events.Count > 0) DeliverEvents();
        }
        finally { delivering = false; }
    }

    private void DeliverEvents()
    {
        // Callbacks may end more contacts; those join the list and are delivered in this pass.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.SkipA) Dispatch(e.A, e.B.GameObject, e.Kind);
            if (!e.SkipB) Dispatch(e.B, e.A.GameObject, e.Kind);
        }
        events.Clear();
    }

    private static void Dispatch(Collider2D self, GameObject other, ContactKind kind)
    {
        if (self.GameObjectOrNull is not { IsDestroyed: false, ActiveInHierarchy: true } obj) return;
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.IsStarted || b.IsRemoved || !b.Enabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case ContactKind.TriggerStay: b.OnTriggerStay(other); break;
                    case ContactKind.TriggerExit: b.OnTriggerExit(other); break;
                    case ContactKind.CollisionBegin: b.OnCollisionBegin(other); break;
                    case ContactKind.CollisionEnd: b.OnCollisionEnd(other); break;
                }
            }
            catch (Exception ex)
            {
                obj.Scene.LogException(b, CallbackNames[(int)kind], ex);
            }
            // A callback that deactivated its own object ends its deliveries.
            if (!obj.ActiveInHierarchy) return;
        }
    }
}
