using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Jianghu.Engine.Physics;

// Room for contacts made ahead of need. Aether makes a contact object whenever more pairs of shapes
// overlap at once than ever before (and pools it when the pair parts), and grows its solver's
// per-contact records whenever one island touches more than ever before; so a crowd pressing closer
// than it ever did would allocate in the middle of play, a little at a time. Instead the room grows
// in bulk, the way a list grows its capacity: once the live contacts pass three quarters of the room,
// the next step carries a throwaway island of twice as many touching contacts, made by hand between
// shapes no search can find, and drops it right after Aether has solved it. Room for a crowd that
// comes in at once is made as it comes, not while it gathers: a step that added solid shapes to
// moving bodies asks for room for as many contacts as such shapes can touch once packed, so a crowd
// made at a scene's start packs round the hero without growing the room on the way.
public sealed partial class PhysicsWorld
{
    private const int MinContactRoom = 64;

    /// <summary>
    /// Contacts a solid shape on a moving body may be in once a crowd has packed: equal circles touch
    /// at most six others, each contact shared by two, and boxes within reach a few more.
    /// </summary>
    private const int RoomPerMovingShape = 8;

    /// <summary>Shapes of the throwaway island's hub; each spoke's one shape touches all of them.</summary>
    private const int RoomHubShapes = 32;

    private readonly List<int> looseProxies = new();
    private readonly List<Body> roomBodies = new();
    private int roomWanted;
    private bool shapesAdded;

    /// <summary>Contacts Aether can hold and solve in one island without allocating, as far as this world has made room.</summary>
    internal int ContactRoom { get; private set; }

    /// <summary>After a step: asks the next one for more room if the live contacts came near the room there is.</summary>
    private void CheckContactRoom()
    {
        var live = world.ContactCount;
        if (live * 4 > ContactRoom * 3) roomWanted = Math.Max(MinContactRoom, live * 2);
    }

    /// <summary>Before Aether's step that adds solid shapes: room for them once packed, made in this same step.</summary>
    private void MakeRoomForNewShapes()
    {
        shapesAdded = false;
        var packed = MovingSolidShapes() * RoomPerMovingShape;
        if (packed > ContactRoom) roomWanted = Math.Max(roomWanted, packed);
    }

    /// <summary>Solid shapes on bodies that are not static: those that can crowd together.</summary>
    private int MovingSolidShapes()
    {
        var count = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.AppliedType == BodyType.Static) continue;
            for (var j = 0; j < pb.Colliders.Count; j++)
                if (!pb.Colliders[j].AppliedTrigger) count++;
        }
        return count;
    }

    /// <summary>
    /// Just before Aether's step: a dynamic hub and spokes, all touching, in one island. The spokes'
    /// short contact lists keep Aether's check for a pair already made cheap.
    /// </summary>
    private void AddRoomIsland()
    {
        var wanted = roomWanted;
        roomWanted = 0;
        var hubShapes = Math.Min(RoomHubShapes, wanted);
        var spokes = (wanted + hubShapes - 1) / hubShapes;

        looseProxies.Clear();
        broadPhase.BeginLoose(looseProxies);
        try
        {
            var hub = NewRoomBody();
            for (var i = 0; i < hubShapes; i++) hub.CreateCircle(1f, 1f);
            for (var i = 0; i < spokes; i++) NewRoomBody().CreateCircle(1f, 1f);
        }
        finally
        {
            broadPhase.EndLoose();
        }

        var pair = world.ContactManager.OnBroadphaseCollision;
        var made = 0;
        for (var s = 0; s < spokes && made < wanted; s++)
            for (var h = 0; h < hubShapes && made < wanted; h++, made++)
                pair(looseProxies[h], looseProxies[hubShapes + s]);
        ContactRoom = Math.Max(ContactRoom, made);
    }

    private Body NewRoomBody()
    {
        var body = world.CreateBody(AVector2.Zero, 0f, AetherBodyType.Dynamic);
        body.IgnoreCCD = true;
        roomBodies.Add(body);
        return body;
    }

    /// <summary>Right after Aether's step: the island goes, and Aether pools its contacts. No side has a collider, so no one hears its ends.</summary>
    private void DropRoomIsland()
    {
        for (var i = 0; i < roomBodies.Count; i++) world.Remove(roomBodies[i]);
        roomBodies.Clear();
        looseProxies.Clear();
    }
}
