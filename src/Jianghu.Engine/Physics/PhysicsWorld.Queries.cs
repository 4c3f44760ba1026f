using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Jianghu.Engine.Physics;

// Queries: what the world holds and what a segment meets.
public sealed partial class PhysicsWorld
{
    /// <summary>Aether bodies in the world (each Body2D's, plus one per collider without a Body2D).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Shape pairs whose bounding boxes overlap in Aether's broadphase, touching or not, and the sensors' overlaps.</summary>
    public int ContactCount => world.ContactCount + triggerPairs.Count - triggerPairIndex.Count;

    /// <summary>
    /// Pairs of shapes, one on each of the two layers (or both on one), that touched at the last
    /// physics step: solid contacts with a point and trigger overlaps in progress. For checks and
    /// measures that want to know what the world found; it walks every contact.
    /// </summary>
    public int CountTouching(int layerA, int layerB)
    {
        var count = 0;
        for (var i = 0; i < triggerPairs.Count; i++)
            if (OnLayers(triggerPairs[i].A, triggerPairs[i].B, layerA, layerB)) count++;
        for (var c = world.ContactList.Next; c != world.ContactList; c = c.Next)
        {
            if (!c.IsTouching || c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b) continue;
            if (!a.AppliedTrigger && !b.AppliedTrigger && OnLayers(a, b, layerA, layerB)) count++;
        }
        return count;
    }

    private static bool OnLayers(Collider2D a, Collider2D b, int layerA, int layerB) =>
        (a.AppliedLayer == layerA && b.AppliedLayer == layerB) || (a.AppliedLayer == layerB && b.AppliedLayer == layerA);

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
        // Only the asked layers' trees are searched: a wall check meets no sensor on its way.
        broadPhase.RayLayers = layerMask;
        try { world.RayCast(rayCallback, new AVector2(from.X, from.Y), new AVector2(to.X, to.Y)); }
        finally { broadPhase.RayLayers = uint.MaxValue; }
        RayCastSensors(new AVector2(from.X, from.Y), new AVector2(to.X, to.Y), layerMask);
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
}
