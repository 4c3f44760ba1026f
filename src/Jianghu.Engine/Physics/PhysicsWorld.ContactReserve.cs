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
// shapes no search can find, and drops it right after Aether has solved it.
public sealed partial class PhysicsWorld
{
    private const int MinContactRoom = 64;

    /// <summary>Shapes of the throwaway island's hub; each spoke's one shape touches all of them.</summary>
    private const int RoomHubShapes = 32;

    private readonly List<int> looseProxies = new();
    private readonly List<Body> roomBodies = new();
    private int roomWanted;

    /// <summary>Contacts Aether can hold and solve in one island without allocating, as far as this world has made room.</summary>
    internal int ContactRoom { get; private set; }

    /// <summary>After a step: asks the next one for more room if the live contacts came near the room there is.</summary>
    private void CheckContactRoom()
    {
        var live = world.ContactCount;
        if (live * 4 > ContactRoom * 3) roomWanted = Math.Max(MinContactRoom, live * 2);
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
