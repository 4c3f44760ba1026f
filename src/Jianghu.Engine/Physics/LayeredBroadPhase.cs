using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Jianghu.Engine.Physics;

/// <summary>
/// Aether's broadphase, one dynamic tree per collision layer. A proxy that moved looks only into
/// the trees of the layers its fixture meets, so pairs of layers that never meet are never found,
/// sorted or handed to the contact manager: a sensor that meets only the hero looks at the hero's
/// few proxies, a knife only at hit boxes. Each pair is reported once, the moved proxy first.
/// </summary>
/// <remarks>
/// A fixture's layer is its one category bit; a fixture with none or several sits in a tree of its
/// own that every proxy looks into and that looks into every tree. A proxy's fat box is widened
/// ahead of its motion by several steps' worth, so a fast mover (a knife) re-enters its tree only
/// every few steps instead of every step. A circle's fat shape is a circle, not a box: two feet
/// in a packed crowd are a pair (an Aether contact, updated and walked every step) only while their
/// fat circles meet, which leaves out the many neighbours whose boxes' corners overlap though the
/// feet are far from touching; its tree holds the fat circle's box, so every query still finds it.
/// </remarks>
internal sealed class LayeredBroadPhase : IBroadPhase
{
    private const int MixedTree = 32;

    /// <summary>Steps of motion that a re-entered proxy's fat box reaches ahead, besides Aether's own two.</summary>
    private const float StepsAhead = 4f;

    /// <summary>Farther than any step can go (Aether caps a step's travel at 2): a teleport, which gets no look-ahead.</summary>
    private const float TeleportDistance = 2f;

    /// <summary>How far a circle may move from where its fat circle was made before it is made anew.</summary>
    internal const float CircleSlack = 0.05f;

    /// <summary>What Aether's tree adds round every box handed to it.</summary>
    private const float TreeExtension = nkast.Aether.Physics2D.Settings.AABBExtension;

    private struct Proxy
    {
        public FixtureProxy Node;
        public AABB Box;       // until the proxy is in a tree; then its fat box there, kept here to spare a look into the tree
        public int Tree;       // −1: not yet in a tree (its fixture is not known yet)
        public int Local;      // its id in that tree
        public Vector2 Centre; // of its box at the last move, to tell its speed by
        public AABB Tight;     // the box Aether last gave it, unwidened
        public bool InUse;
        public bool Moved;     // waiting in the move buffer
        public float Radius;   // a circle's radius as last read from its shape; −1 for any other shape
        public Vector2 FatCentre; // a circle's fat circle, once it is in a tree
        public float FatRadius;
    }

    private readonly DynamicTree<int>?[] trees = new DynamicTree<int>?[MixedTree + 1];
    private readonly int[] treeSizes = new int[MixedTree + 1];

    /// <summary>A layer's tree of at least this many proxies is looked into through a grid by the sensor pass.</summary>
    internal const int GridMinProxies = 256;

    private readonly LayerGrid?[] grids = new LayerGrid?[MixedTree];
    private int[] gridIds = new int[GridMinProxies];
    private AABB[] gridBoxes = new AABB[GridMinProxies];
    private int[] seen = new int[256];
    private int seenStamp;
    private Proxy[] proxies = new Proxy[256];
    private int highWater;
    private readonly Stack<int> freeIds = new();
    private readonly List<int> moveBuffer = new(256);

    private readonly BroadPhaseQueryCallback pairCallback;
    private readonly BroadPhaseQueryCallback queryCallback;
    private readonly BroadPhaseRayCastCallback rayCallback;
    private DynamicTree<int>? searched;
    private BroadphaseDelegate? pairSink;
    private List<int>? looseIds;
    private int queryProxy;
    private BroadPhaseQueryCallback? userQuery;
    private bool queryStopped;
    private BroadPhaseRayCastCallback? userRay;
    private float rayMaxFraction;
    private bool rayStopped;

    public LayeredBroadPhase()
    {
        // Made once, so that stepping allocates nothing.
        pairCallback = OnPairCandidate;
        queryCallback = OnQueryHit;
        rayCallback = OnRayHit;
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        var id = freeIds.Count > 0 ? freeIds.Pop() : highWater++;
        if (id >= proxies.Length)
        {
            Array.Resize(ref proxies, proxies.Length * 2);
            Array.Resize(ref seen, proxies.Length);
        }
        var centre = new Vector2(aabb.LowerBound.X + aabb.UpperBound.X, aabb.LowerBound.Y + aabb.UpperBound.Y) * 0.5f;
        proxies[id] = new Proxy { Box = aabb, Tight = aabb, Tree = -1, Local = -1, InUse = true, Centre = centre, Radius = -1f };
        ProxyCount++;
        return id;
    }

    /// <summary>Aether hands the fixture over right after adding its proxy; only then is its layer known.</summary>
    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        ref var p = ref proxies[proxyId];
        p.Node = proxy;
        p.Radius = RadiusOf(proxy.Fixture);
        if (looseIds != null)
        {
            looseIds.Add(proxyId);
            return;
        }
        if (p.Tree < 0) Insert(proxyId, ref p, p.Box);
    }

    public FixtureProxy GetProxy(int proxyId) => proxies[proxyId].Node;

    /// <summary>The proxy's fixture, without copying the whole proxy.</summary>
    public Fixture FixtureOf(int proxyId) => proxies[proxyId].Node.Fixture;

    public void RemoveProxy(int proxyId)
    {
        ref var p = ref proxies[proxyId];
        if (p.Tree >= 0)
        {
            trees[p.Tree]!.RemoveProxy(p.Local);
            treeSizes[p.Tree]--;
        }
        if (p.Moved)
        {
            var at = moveBuffer.IndexOf(proxyId);
            if (at >= 0) moveBuffer[at] = -1;
        }
        p = new Proxy { Tree = -1, Local = -1 };
        freeIds.Push(proxyId);
        ProxyCount--;
    }

    /// <summary>
    /// Re-enters the proxy only when it left its fat box, then widened ahead by its motion since the
    /// last move: Aether's displacement is zero for a body placed by game code (the hero's walk),
    /// so the speed is read off the box itself.
    /// </summary>
    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        ref var p = ref proxies[proxyId];
        var centre = new Vector2(aabb.LowerBound.X + aabb.UpperBound.X, aabb.LowerBound.Y + aabb.UpperBound.Y) * 0.5f;
        var d = centre - p.Centre;
        p.Centre = centre;
        p.Tight = aabb;
        if (p.Tree < 0)
        {
            p.Box = aabb;
            return;
        }
        if (p.Radius >= 0f)
        {
            if (CircleInside(ref p, ref aabb)) return;
            Refatten(proxyId, ref p, aabb, d);
            return;
        }
        if (p.Box.Contains(ref aabb)) return;

        var wide = aabb;
        if (d.LengthSquared() < TeleportDistance * TeleportDistance)
        {
            var ahead = d * StepsAhead;
            if (ahead.X < 0f) wide.LowerBound.X += ahead.X; else wide.UpperBound.X += ahead.X;
            if (ahead.Y < 0f) wide.LowerBound.Y += ahead.Y; else wide.UpperBound.Y += ahead.Y;
        }
        var tree = trees[p.Tree]!;
        tree.MoveProxy(p.Local, ref wide, displacement);
        tree.GetFatAABB(p.Local, out p.Box);
        BufferMove(proxyId, ref p);
    }

    /// <summary>Looks for pairs again (a refiltered fixture); moves the proxy to another tree if its layer changed.</summary>
    public void TouchProxy(int proxyId)
    {
        ref var p = ref proxies[proxyId];
        if (p.Tree >= 0 && p.Tree != TreeOf(p.Node.Fixture))
        {
            trees[p.Tree]!.RemoveProxy(p.Local);
            treeSizes[p.Tree]--;
            p.Tree = -1;
            Insert(proxyId, ref p, p.Radius >= 0f ? p.Tight : p.Box);
            return;
        }
        BufferMove(proxyId, ref p);
    }

    private static float RadiusOf(Fixture? fixture) =>
        fixture?.Shape is nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle ? circle.Radius : -1f;

    /// <summary>
    /// Whether the circle swept through the box (its box at the step's start and end, as Aether
    /// hands it over) lies within the fat circle. Its centre went between two opposite corners of
    /// the box shrunk by the radius, so it does if the farther of those corners does; with a stale
    /// radius the answer errs on the side of making the fat circle anew.
    /// </summary>
    private static bool CircleInside(ref Proxy p, ref AABB swept) =>
        FarthestCorner(ref swept, p.Radius, p.FatCentre) + p.Radius <= p.FatRadius;

    private static float FarthestCorner(ref AABB swept, float radius, Vector2 from)
    {
        var dx = MathF.Max(MathF.Abs(swept.LowerBound.X + radius - from.X), MathF.Abs(swept.UpperBound.X - radius - from.X));
        var dy = MathF.Max(MathF.Abs(swept.LowerBound.Y + radius - from.Y), MathF.Abs(swept.UpperBound.Y - radius - from.Y));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// A fat circle round the circle's sweep, with the slack and reaching ahead by its motion since
    /// the last move (the radius read afresh: the shape may have been resized since).
    /// </summary>
    private static void MakeFatCircle(ref Proxy p, ref AABB swept, Vector2 motion)
    {
        p.Radius = RadiusOf(p.Node.Fixture);
        var centre = new Vector2(swept.LowerBound.X + swept.UpperBound.X, swept.LowerBound.Y + swept.UpperBound.Y) * 0.5f;
        var ahead = motion.LengthSquared() < TeleportDistance * TeleportDistance ? motion * (StepsAhead * 0.5f) : Vector2.Zero;
        p.FatCentre = centre + ahead;
        p.FatRadius = FarthestCorner(ref swept, p.Radius, centre) + ahead.Length() + p.Radius + CircleSlack;
    }

    /// <summary>The box handed to the tree for a fat circle: less the margin the tree adds itself, so the tree's box is the circle's.</summary>
    private static AABB TreeBoxOf(ref Proxy p)
    {
        var half = p.FatRadius - TreeExtension;
        return new AABB(new AVector2(p.FatCentre.X - half, p.FatCentre.Y - half), new AVector2(p.FatCentre.X + half, p.FatCentre.Y + half));
    }

    /// <summary>The circle left its fat circle: a new one, and the proxy re-entered in its tree with the new one's box.</summary>
    private void Refatten(int proxyId, ref Proxy p, AABB swept, Vector2 motion)
    {
        MakeFatCircle(ref p, ref swept, motion);
        var tree = trees[p.Tree]!;
        tree.RemoveProxy(p.Local);
        var box = TreeBoxOf(ref p);
        p.Local = tree.AddProxy(ref box);
        tree.SetUserData(p.Local, proxyId);
        tree.GetFatAABB(p.Local, out p.Box);
        BufferMove(proxyId, ref p);
    }

    /// <summary>Whether the two proxies' fat shapes meet: circle and circle by their distance, anything else by boxes.</summary>
    private bool FatOverlap(int a, int b)
    {
        ref var pa = ref proxies[a];
        ref var pb = ref proxies[b];
        if (pa.Radius >= 0f && pb.Radius >= 0f && pa.Tree >= 0 && pb.Tree >= 0)
        {
            var reach = pa.FatRadius + pb.FatRadius;
            return Vector2.DistanceSquared(pa.FatCentre, pb.FatCentre) < reach * reach;
        }
        return AABB.TestOverlap(ref pa.Box, ref pb.Box);
    }

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = proxies[proxyId].Box;

    /// <summary>
    /// Whether the box meets the proxy's own box as Aether last gave it (its shape over the body's
    /// last move), not the fat one the trees keep: most of what a query finds in a packed crowd only
    /// meets the fat box, and this tells those apart without looking at their fixtures.
    /// </summary>
    internal bool TightOverlaps(int proxyId, ref AABB box) => AABB.TestOverlap(ref proxies[proxyId].Tight, ref box);

    /// <summary>Aether keeps a pair's contact while this holds, and drops it once it does not.</summary>
    public bool TestOverlap(int proxyIdA, int proxyIdB) => FatOverlap(proxyIdA, proxyIdB);

    /// <summary>
    /// From now on until <see cref="EndLoose"/>, new proxies stay out of every tree, so no search or
    /// query finds them, and their ids are listed in the order they come. Pairs of them are made by
    /// hand; their boxes still follow their bodies, for Aether's overlap test of a contact.
    /// </summary>
    internal void BeginLoose(List<int> ids) => looseIds = ids;

    internal void EndLoose() => looseIds = null;

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairSink = callback;
        for (var i = 0; i < moveBuffer.Count; i++)
        {
            var id = moveBuffer[i];
            if (id < 0) continue;
            ref var p = ref proxies[id];
            if (!p.Moved || p.Tree < 0) continue;
            queryProxy = id;
            var fat = p.Box;
            if (p.Tree == MixedTree)
            {
                for (var t = 0; t <= MixedTree; t++) Search(t, ref fat);
            }
            else
            {
                var meets = (uint)p.Node.Fixture.CollidesWith;
                while (meets != 0)
                {
                    var t = BitOperations.TrailingZeroCount(meets);
                    meets &= meets - 1;
                    Search(t, ref fat);
                }
                Search(MixedTree, ref fat);
            }
        }
        for (var i = 0; i < moveBuffer.Count; i++)
            if (moveBuffer[i] >= 0) proxies[moveBuffer[i]].Moved = false;
        moveBuffer.Clear();
        pairSink = null;
        searched = null;
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => Query(uint.MaxValue, callback, ref aabb);

    /// <summary>The proxies of the given layers' trees (bit n for layer n) and of the mixed tree whose fat boxes overlap the box.</summary>
    public void Query(uint layers, BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        userQuery = callback;
        queryStopped = false;
        var mixed = true;
        while (!queryStopped && NextTree(ref layers, ref mixed, out var t))
        {
            if (trees[t] is not { } tree) continue;
            searched = tree;
            tree.Query(queryCallback, ref aabb);
        }
        userQuery = null;
        searched = null;
    }

    /// <summary>The trees a query looks into in turn: the layers' own, lowest first, then the mixed tree.</summary>
    private static bool NextTree(ref uint layers, ref bool mixed, out int tree)
    {
        if (layers != 0)
        {
            tree = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            return true;
        }
        tree = MixedTree;
        if (!mixed) return false;
        mixed = false;
        return true;
    }

    /// <summary>
    /// <see cref="Query(uint, BroadPhaseQueryCallback, ref AABB)"/> for the sensor pass numbered
    /// <paramref name="pass"/>: a large layer's tree is looked into through a grid of its boxes, made
    /// at the pass's first look into it (nothing moves while the pass runs). The same proxies are
    /// found, in another order.
    /// </summary>
    internal void SensorQuery(uint layers, BroadPhaseQueryCallback callback, ref AABB aabb, int pass)
    {
        var mixed = true;
        while (NextTree(ref layers, ref mixed, out var t))
        {
            if (trees[t] is not { } tree) continue;
            if (t == MixedTree || treeSizes[t] < GridMinProxies)
            {
                userQuery = callback;
                queryStopped = false;
                searched = tree;
                tree.Query(queryCallback, ref aabb);
                userQuery = null;
                searched = null;
                if (queryStopped) return;
                continue;
            }
            var grid = grids[t] ??= new LayerGrid();
            if (grid.Pass != pass) BuildGrid(t, grid, pass);
            if (++seenStamp == int.MaxValue)
            {
                Array.Clear(seen);
                seenStamp = 1;
            }
            if (!grid.Query(ref aabb, seen, seenStamp, callback)) return;
        }
    }

    private void BuildGrid(int tree, LayerGrid grid, int pass)
    {
        var n = treeSizes[tree];
        if (gridIds.Length < n)
        {
            gridIds = new int[Math.Max(n, gridIds.Length * 2)];
            gridBoxes = new AABB[gridIds.Length];
        }
        var k = 0;
        for (var i = 0; i < highWater && k < n; i++)
        {
            ref var p = ref proxies[i];
            if (!p.InUse || p.Tree != tree) continue;
            gridIds[k] = i;
            gridBoxes[k++] = p.Box;
        }
        grid.Build(gridIds.AsSpan(0, k), gridBoxes.AsSpan(0, k), pass);
    }

    /// <summary>Layers a ray cast looks into (bit n for layer n); the world sets it around its own cast.</summary>
    public uint RayLayers { get; set; } = uint.MaxValue;

    /// <summary>The trees of <see cref="RayLayers"/> in turn, each searched only as far as the nearest hit found so far.</summary>
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        userRay = callback;
        rayStopped = false;
        rayMaxFraction = input.MaxFraction;
        var clipped = input;
        for (var t = 0; t <= MixedTree && !rayStopped; t++)
        {
            if (t < MixedTree && (RayLayers & (1u << t)) == 0) continue;
            if (trees[t] is not { } tree) continue;
            searched = tree;
            clipped.MaxFraction = rayMaxFraction;
            tree.RayCast(rayCallback, ref clipped);
        }
        userRay = null;
        searched = null;
    }

    public void ShiftOrigin(AVector2 newOrigin)
    {
        foreach (var tree in trees) tree?.ShiftOrigin(newOrigin);
        for (var i = 0; i < highWater; i++)
        {
            ref var p = ref proxies[i];
            if (!p.InUse) continue;
            if (p.Tree >= 0) trees[p.Tree]!.GetFatAABB(p.Local, out p.Box);
            else Shift(ref p.Box, newOrigin);
            Shift(ref p.Tight, newOrigin);
            p.FatCentre -= new Vector2(newOrigin.X, newOrigin.Y);
        }
    }

    private static void Shift(ref AABB box, AVector2 by)
    {
        box.LowerBound = new AVector2(box.LowerBound.X - by.X, box.LowerBound.Y - by.Y);
        box.UpperBound = new AVector2(box.UpperBound.X - by.X, box.UpperBound.Y - by.Y);
    }

    private static int TreeOf(Fixture? fixture)
    {
        var bits = fixture == null ? 0u : (uint)fixture.CollisionCategories;
        return BitOperations.IsPow2(bits) ? BitOperations.TrailingZeroCount(bits) : MixedTree;
    }

    private void Insert(int proxyId, ref Proxy p, AABB box)
    {
        p.Tree = TreeOf(p.Node.Fixture);
        var tree = trees[p.Tree] ??= new DynamicTree<int>();
        treeSizes[p.Tree]++;
        if (p.Radius >= 0f)
        {
            MakeFatCircle(ref p, ref box, Vector2.Zero);
            box = TreeBoxOf(ref p);
        }
        p.Local = tree.AddProxy(ref box);
        tree.GetFatAABB(p.Local, out p.Box);
        tree.SetUserData(p.Local, proxyId);
        BufferMove(proxyId, ref p);
    }

    private void BufferMove(int proxyId, ref Proxy p)
    {
        if (p.Moved) return;
        p.Moved = true;
        moveBuffer.Add(proxyId);
    }

    private void Search(int tree, ref AABB fat)
    {
        if (trees[tree] is not { } t) return;
        searched = t;
        t.Query(pairCallback, ref fat);
    }

    private bool OnPairCandidate(int local)
    {
        var other = searched!.GetUserData(local);
        if (other == queryProxy) return true;
        // Both moved: the lower id reports the pair, the other skips it.
        if (proxies[other].Moved && other < queryProxy) return true;
        // Only a pair Aether would keep (see TestOverlap): one it would drop at once is never made.
        if (!FatOverlap(queryProxy, other)) return true;
        pairSink!(queryProxy, other);
        return true;
    }

    private bool OnQueryHit(int local)
    {
        if (userQuery!(searched!.GetUserData(local))) return true;
        queryStopped = true;
        return false;
    }

    private float OnRayHit(ref RayCastInput input, int local)
    {
        var value = userRay!(ref input, searched!.GetUserData(local));
        if (value == 0f) rayStopped = true;
        else if (value > 0f && value < rayMaxFraction) rayMaxFraction = value;
        return value;
    }
}
