using System.Numerics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// Where the hero's feet fit on a map layer, on a grid of small cells, and the shortest ways across
/// it. Walls and solid props block; doors do not (the bot walks into them and waits).
/// </summary>
public sealed class WalkGrid
{
    public const float Cell = 0.25f;

    // The hero's feet: a circle of 0.32 a little above its origin, with a margin for sliding past corners.
    private const float FootRadius = 0.32f;
    private const float FootLift = 0.1f;
    private const float Margin = 0.1f;

    private readonly bool[] blocked;
    private readonly float[] cost;
    private readonly int[] from;
    private readonly int[] stamp;
    private int search;
    // Room for every cell once, taken with the grid, so a long search in the middle of play does not grow it.
    private readonly PriorityQueue<int, float> open;

    public int Width { get; }
    public int Height { get; }
    public Vector2 Min { get; }

    private WalkGrid(Vector2 min, int w, int h)
    {
        Min = min;
        Width = w;
        Height = h;
        blocked = new bool[w * h];
        cost = new float[w * h];
        from = new int[w * h];
        stamp = new int[w * h];
        open = new PriorityQueue<int, float>(w * h);
    }

    /// <summary>The grid of a map layer: its outline's box, its solid walls and props.</summary>
    public static WalkGrid Of(GameObject mapLayer)
    {
        var outline = mapLayer.GetRequiredBehaviour<MapOutline>().Points;
        var min = new Vector2(outline.Min(p => p.X), outline.Min(p => p.Y));
        var max = new Vector2(outline.Max(p => p.X), outline.Max(p => p.Y));
        var w = (int)MathF.Ceiling((max.X - min.X) / Cell);
        var h = (int)MathF.Ceiling((max.Y - min.Y) / Cell);
        var grid = new WalkGrid(min, w, h);

        var colliders = new List<Collider2D>();
        mapLayer.GetBehavioursInChildren(colliders);
        var reach = FootRadius + Margin;
        foreach (var c in colliders)
        {
            if (c.IsTrigger || c.Layer != Layers.Wall || !c.GameObject.ActiveInHierarchy) continue;
            var p = c.Transform.Position;
            var centre = new Vector2(p.X, p.Y) + c.Offset;
            Vector2 lo, hi;
            switch (c.Shape)
            {
                case ColliderShape.Box:
                    lo = centre - c.Size / 2f;
                    hi = centre + c.Size / 2f;
                    break;
                case ColliderShape.Circle:
                    lo = centre - new Vector2(c.Radius);
                    hi = centre + new Vector2(c.Radius);
                    break;
                default:
                    if (c.Points.Length == 0) continue;
                    lo = new Vector2(c.Points.Min(q => q.X), c.Points.Min(q => q.Y)) + centre;
                    hi = new Vector2(c.Points.Max(q => q.X), c.Points.Max(q => q.Y)) + centre;
                    break;
            }
            grid.Block(lo, hi, reach);
        }
        return grid;
    }

    /// <summary>Marks every cell whose feet would come nearer than <paramref name="reach"/> to the box.</summary>
    private void Block(Vector2 lo, Vector2 hi, float reach)
    {
        var (c0, r0) = CellOf(lo - new Vector2(reach + Cell, reach + FootLift + Cell));
        var (c1, r1) = CellOf(hi + new Vector2(reach + Cell, reach + Cell));
        for (var r = Math.Max(0, r0); r <= Math.Min(Height - 1, r1); r++)
        for (var c = Math.Max(0, c0); c <= Math.Min(Width - 1, c1); c++)
        {
            var feet = Centre(c, r) + new Vector2(0f, FootLift);
            var dx = MathF.Max(MathF.Max(lo.X - feet.X, 0f), feet.X - hi.X);
            var dy = MathF.Max(MathF.Max(lo.Y - feet.Y, 0f), feet.Y - hi.Y);
            if (dx * dx + dy * dy < reach * reach) blocked[r * Width + c] = true;
        }
    }

    public (int C, int R) CellOf(Vector2 p) => ((int)MathF.Floor((p.X - Min.X) / Cell), (int)MathF.Floor((p.Y - Min.Y) / Cell));

    public Vector2 Centre(int c, int r) => Min + new Vector2((c + 0.5f) * Cell, (r + 0.5f) * Cell);

    private bool Inside(int c, int r) => c >= 0 && r >= 0 && c < Width && r < Height;

    public bool IsFree(Vector2 p)
    {
        var (c, r) = CellOf(p);
        return Inside(c, r) && !blocked[r * Width + c];
    }

    /// <summary>Whether the straight way from a to b crosses only free cells.</summary>
    public bool Clear(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var n = (int)MathF.Ceiling(d.Length() / (Cell * 0.5f));
        for (var i = 0; i <= n; i++)
            if (!IsFree(a + d * (n == 0 ? 0f : (float)i / n))) return false;
        return true;
    }

    /// <summary>The nearest free cell to a point, searching outwards a few cells.</summary>
    private int NearestFree(Vector2 p)
    {
        var (c, r) = CellOf(p);
        for (var ring = 0; ring < 8; ring++)
        {
            var best = -1;
            var bestD = float.MaxValue;
            for (var dr = -ring; dr <= ring; dr++)
            for (var dc = -ring; dc <= ring; dc++)
            {
                if (Math.Max(Math.Abs(dr), Math.Abs(dc)) != ring) continue;
                var cc = c + dc;
                var rr = r + dr;
                if (!Inside(cc, rr) || blocked[rr * Width + cc]) continue;
                var dist = Vector2.DistanceSquared(Centre(cc, rr), p);
                if (dist < bestD) { bestD = dist; best = rr * Width + cc; }
            }
            if (best >= 0) return best;
        }
        return -1;
    }

    /// <summary>
    /// The shortest way from <paramref name="start"/> to <paramref name="goal"/> as cell centres (the
    /// goal itself last), or null when none is found within <paramref name="maxLength"/>.
    /// </summary>
    public List<Vector2>? Path(Vector2 start, Vector2 goal, float maxLength = float.MaxValue)
    {
        var cells = new List<Vector2>();
        return Path(start, goal, cells, maxLength) ? cells : null;
    }

    /// <summary>
    /// As <see cref="Path(Vector2, Vector2, float)"/>, into a list the caller keeps (cleared first), so
    /// a bot that searches every few frames allocates nothing; false when no way is found.
    /// </summary>
    public bool Path(Vector2 start, Vector2 goal, List<Vector2> into, float maxLength = float.MaxValue)
    {
        into.Clear();
        var s = NearestFree(start);
        var g = NearestFree(goal);
        if (s < 0 || g < 0) return false;
        search++;
        open.Clear();
        cost[s] = 0f;
        from[s] = -1;
        stamp[s] = search;
        var gc = g % Width;
        var gr = g / Width;
        open.Enqueue(s, Heuristic(s % Width, s / Width, gc, gr));
        while (open.TryDequeue(out var cur, out _))
        {
            if (cur == g)
            {
                Build(g, goal, into);
                return true;
            }
            var cc = cur % Width;
            var cr = cur / Width;
            var here = cost[cur];
            if (here > maxLength) continue;
            for (var dr = -1; dr <= 1; dr++)
            for (var dc = -1; dc <= 1; dc++)
            {
                if (dr == 0 && dc == 0) continue;
                var nc = cc + dc;
                var nr = cr + dr;
                if (!Inside(nc, nr)) continue;
                var next = nr * Width + nc;
                if (blocked[next]) continue;
                // No cutting past a corner.
                if (dr != 0 && dc != 0 && (blocked[cr * Width + nc] || blocked[nr * Width + cc])) continue;
                var step = (dr != 0 && dc != 0 ? 1.41421356f : 1f) * Cell;
                var total = here + step;
                if (stamp[next] == search && cost[next] <= total) continue;
                stamp[next] = search;
                cost[next] = total;
                from[next] = cur;
                open.Enqueue(next, total + Heuristic(nc, nr, gc, gr));
            }
        }
        return false;
    }

    private static float Heuristic(int c, int r, int gc, int gr)
    {
        var dx = Math.Abs(c - gc);
        var dy = Math.Abs(r - gr);
        return (Math.Max(dx, dy) + 0.41421356f * Math.Min(dx, dy)) * Cell;
    }

    private void Build(int goalCell, Vector2 goal, List<Vector2> cells)
    {
        for (var at = goalCell; at >= 0; at = from[at]) cells.Add(Centre(at % Width, at / Width));
        cells.Reverse();
        if (IsFree(goal)) cells[^1] = goal;
    }

    /// <summary>The length of a path, in world units.</summary>
    public static float Length(List<Vector2> path)
    {
        var total = 0f;
        for (var i = 1; i < path.Count; i++) total += Vector2.Distance(path[i - 1], path[i]);
        return total;
    }
}
