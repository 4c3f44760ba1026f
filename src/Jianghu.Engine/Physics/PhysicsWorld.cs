using System.Diagnostics;
using Jianghu.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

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
/// begin and end. Triggers on a sensor layer (one that meets neither itself nor another sensor
/// layer: an enemy's sight that meets only the hero, a knife that meets only hit boxes and walls)
/// are no Aether shapes at all but look for what they overlap themselves, before each step, in the
/// trees of the layers they meet, with the same enter, stay and exit (see <c>PhysicsWorld.Sensors</c>).
/// When an object is removed or deactivated its contacts end at once; the other side gets its exit
/// or end callback, the removed side none. For an object being removed that callback runs right
/// away, while both objects still sit in their hierarchies; for one deactivated by game code it runs
/// in the next delivery, after the physics step of the current fixed step. Contacts only form where
/// at least one body is dynamic. Pairs are found by <see cref="LayeredBroadPhase"/>, which never
/// looks at a layer that the moved shape's layer does not meet. Aether's room for contacts is made
/// ahead of need, so a crowd that presses closer than ever allocates nothing (see
/// <c>PhysicsWorld.ContactReserve</c>). Moving bodies with no shape for Aether to see (a knife with
/// only a sensor) sleep in Aether and are moved by the world itself, to the bit as Aether would
/// (see <c>PhysicsWorld.FreeBodies</c>), and Aether's time-of-impact pass runs only while a body
/// wants it.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>A child shape moved less than this (world units, degrees, scale) relative to its body is left as it is.</summary>
    private const float PoseTolerance = 1e-4f;

    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    private readonly GameEngine engine;
    private readonly World world;
    private readonly LayeredBroadPhase broadPhase = new();
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Body2D> pendingBodies = new();
    private readonly List<Collider2D> pendingColliders = new();
    private readonly List<Collider2D> dormantColliders = new();
    private readonly List<Collider2D> rebuildScratch = new();
    private readonly List<GameObject> walkScratch = new();
    private readonly List<PhysicsBody> lockedRemovals = new();
    private int appliedLayersVersion;
    private long look;

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        // Our broadphase pairs only layers that meet; Aether's own finds every overlap and filters after.
        world = new World(broadPhase) { Gravity = AVector2.Zero };
        // Delegates made once, so stepping allocates nothing.
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        world.ContactManager.PreSolve = OnPreSolve;
        appliedLayersVersion = Layers.Version;
        sensorLayers = FindSensorLayers();
        lock (ContinuousGate) nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuousWorlds > 0;
    }

    /// <summary>The layer matrix; set it up before bodies are created.</summary>
    public PhysicsLayers Layers { get; } = new();

    /// <summary>Where the last physics step spent its time (Aether's own timings are wrong on Linux).</summary>
    public PhysicsTimings LastStep { get; private set; }

    // ---------------------------------------------------------------- step

    internal void Step(float dt)
    {
        var t0 = Stopwatch.GetTimestamp();
        SyncBeforeStep();
        var t1 = Stopwatch.GetTimestamp();
        RunSensors();
        var t2 = Stopwatch.GetTimestamp();
        if (shapesAdded) MakeRoomForNewShapes();
        // Only a step that solves makes room in the solver.
        if (roomWanted > 0 && dt > 0f) AddRoomIsland();
        try { world.Step(dt); }
        finally { if (roomBodies.Count > 0) DropRoomIsland(); }
        if (dt > 0f && freeBodies.Count > 0) MoveFreeBodies(dt);
        EndCarried();
        var t3 = Stopwatch.GetTimestamp();
        SyncAfterStep();
        CheckContactRoom();
        LastStep = new PhysicsTimings(t1 - t0, t2 - t1, t3 - t2, Stopwatch.GetTimestamp() - t3);
    }

    private void SyncBeforeStep()
    {
        if (lockedRemovals.Count > 0) ApplyLockedRemovals();
        if (Layers.Version != appliedLayersVersion) ApplyLayers();
        if (dormantColliders.Count > 0) WakeDormantColliders();
        if (pendingBodies.Count > 0) BuildPendingBodies();

        // Nothing moves an object while the sync runs, so each parent's stamp is worked out once.
        look = Transform.NewLook();
        // Bodies first: new shapes are placed against where their body is now.
        for (var i = 0; i < bodies.Count; i++) SyncBody(bodies[i]);
        if (pendingColliders.Count > 0) AttachPendingColliders();

        for (var i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        if (rebuildScratch.Count > 0) RebuildColliders();
        if (migrateScratch.Count > 0) MigrateColliders();
        if (freeBodies.Count > 0) CheckFreeBodies();
    }

    private void SyncAfterStep()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (!pb.IsDynamic || !pb.Body.Enabled) continue;
            var p = pb.Body.Position;
            var t = pb.Object.Transform;
            var wrote = false;
            if (p.X != pb.Position.X || p.Y != pb.Position.Y)
            {
                wrote = true;
                if (t.Parent is { } parent)
                {
                    var local = parent.InverseTransformPoint(new Vector3(p.X, p.Y, 0f));
                    t.LocalPosition = new Vector3(local.X, local.Y, t.LocalPosition.Z);
                    var w = t.Position;
                    pb.Position = new Vector2(w.X, w.Y);
                }
                else
                {
                    t.LocalPosition = new Vector3(p.X, p.Y, t.LocalPosition.Z);
                    pb.Position = new Vector2(p.X, p.Y);
                }
            }
            if (!pb.AppliedFixedRotation)
            {
                var deg = pb.Body.Rotation * RadToDeg;
                if (deg != pb.Rotation)
                {
                    wrote = true;
                    t.Rotation = deg;
                    pb.Rotation = t.Rotation;
                }
            }
            // Physics' own move is no move by game code.
            if (wrote) pb.SyncedStamp = t.ChainStamp;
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
        var stamp = t.ChainStampIn(look);
        if (stamp > pb.SyncedStamp) MoveIfMoved(pb, stamp);
        pb.FrameStamp = t.Parent is { } above ? Math.Max(t.ScaleStamp, above.ChainStampIn(look)) : t.ScaleStamp;

        if (pb.Free != CanBeFree(pb))
        {
            if (pb.Free) EndFree(pb);
            else MakeFree(pb);
        }

        if (s != null && s.PendingForce != Vector2.Zero)
        {
            if (pb.Free) pb.FreeForce = s.PendingForce;
            else if (pb.IsDynamic)
            {
                var f = new AVector2(s.PendingForce.X, s.PendingForce.Y);
                body.ApplyForce(ref f);
            }
            s.PendingForce = Vector2.Zero;
        }
    }

    /// <summary>Something on the object's chain changed since the last look: moves the body if the object's world pose did.</summary>
    private static void MoveIfMoved(PhysicsBody pb, long stamp)
    {
        pb.SyncedStamp = stamp;
        var t = pb.Object.Transform;
        var p = t.Position;
        var r = t.Rotation;
        if (p.X == pb.Position.X && p.Y == pb.Position.Y && r == pb.Rotation) return;
        pb.Position = new Vector2(p.X, p.Y);
        pb.Rotation = r;
        // SetTransform keeps the velocity and finds new contacts before the step.
        var ap = new AVector2(p.X, p.Y);
        pb.Body.SetTransform(ref ap, r * DegToRad);
    }

    private void ApplySettings(PhysicsBody pb, Body2D s)
    {
        var body = pb.Body;
        var massDirty = false;
        if (s.BodyType != pb.AppliedType)
        {
            pb.AppliedType = s.BodyType;
            // Aether ends the body's contacts and finds them anew; its sensor overlaps do the same.
            body.BodyType = ToAether(s.BodyType);
            for (var i = 0; i < pb.Colliders.Count; i++) EndSensorLinks(pb.Colliders[i]);
            // Aether would pair its shapes again only after this step's contacts are told.
            FindNewPairsNow(pb);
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
    private void UpdateContinuous(PhysicsBody pb)
    {
        var wants = pb.AppliedBullet;
        if (wants)
        {
            wants = false;
            for (var i = 0; i < pb.Colliders.Count; i++)
                if (!pb.Colliders[i].AppliedTrigger) { wants = true; break; }
        }
        pb.Body.IgnoreCCD = !wants;
        CountContinuous(pb, wants);
    }

    /// <summary>Bodies of this world that want continuous collision (see <see cref="UpdateContinuous"/>).</summary>
    private int continuousBodies;

    private static readonly Lock ContinuousGate = new();
    private static int continuousWorlds;

    /// <summary>
    /// Aether's time-of-impact pass walks every contact of the world each step even when no body
    /// wants it, and its switch is one for the whole process: so it is on while any world holds a
    /// body that wants it, and off otherwise. A world whose bullets are gone may still run the pass
    /// while another world needs it; the pass finds nothing there and changes nothing.
    /// </summary>
    private void CountContinuous(PhysicsBody pb, bool wants)
    {
        if (pb.Continuous == wants) return;
        pb.Continuous = wants;
        continuousBodies += wants ? 1 : -1;
        if (continuousBodies != (wants ? 1 : 0)) return;
        lock (ContinuousGate)
        {
            continuousWorlds += wants ? 1 : -1;
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuousWorlds > 0;
        }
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
        if (!enabled)
            for (var i = 0; i < pb.Colliders.Count; i++) EndSensorLinks(pb.Colliders[i]);
        pb.Body.Enabled = enabled;
        for (var i = 0; i < pb.Colliders.Count; i++) pb.Colliders[i].Detaching = false;
        // Contacts of a body enabled again begin in this step, as a newly made body's do.
        if (enabled) FindNewPairsNow(pb);
    }

    private static AetherBodyType ToAether(BodyType t) => t switch
    {
        BodyType.Static => AetherBodyType.Static,
        BodyType.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Dynamic,
    };
}
