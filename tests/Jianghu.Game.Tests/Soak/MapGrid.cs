using System.Numerics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game.Tests.Soak;

/// <summary>
/// Where the hero can stand on one map layer, on a fine grid: inside the outline and clear of the
/// solid walls and props (doors count as open: the hero waits against them until they open). Gives a
/// walking distance to a target area so that a player can be steered there.
/// </summary>
public sealed class MapGrid
{
    public const float Cell = 0.25f;

    // A little more than the hero's feet, so a path keeps off the corners.
    private const float Clearance = 0.4f;

    private readonly Vector2 min;
    private readonly int width, height;
    private readonly bool[] open;

    private MapGrid(Vector2 min, int width, int height, bool[] open)
    {
        this.min = min;
        this.width = width;
        this.height = height;
        this.open = open;
    }

    /// <summary>Reads the outline and the solid colliders of <paramref name="mapLayer"/>.</summary>
    public static MapGrid Build(GameObject mapLayer)
    {
        var outline = mapLayer.GetRequiredBehaviour<MapOutline>();
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var p in outline.Points) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }

        var solids = new List<Func<Vector2, bool>>();
        var objects = new List<GameObject>();
        mapLayer.CollectDepthFirst(objects, activeOnly: true);
        foreach (var obj in objects)
            foreach (var b in obj.Behaviours)
                if (b is Collider2D { IsTrigger: false, Layer: Layers.Wall } c) solids.Add(Blocks(c));

        var width = (int)MathF.Ceiling((hi.X - lo.X) / Cell);
        var height = (int)MathF.Ceiling((hi.Y - lo.Y) / Cell);
        var open = new bool[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var p = lo + new Vector2((x + 0.5f) * Cell, (y + 0.5f) * Cell);
                open[y * width + x] = outline.Contains(p) && !solids.Any(s => s(p));
            }
        return new MapGrid(lo, width, height, open);
    }

    /// <summary>Whether a point lies within the collider grown by the clearance (map colliders are neither turned nor scaled).</summary>
    private static Func<Vector2, bool> Blocks(Collider2D c)
    {
        var at = new Vector2(c.Transform.Position.X, c.Transform.Position.Y) + c.Offset;
        switch (c.Shape)
        {
            case ColliderShape.Box:
                var half = c.Size / 2f + new Vector2(Clearance);
                return p => MathF.Abs(p.X - at.X) < half.X && MathF.Abs(p.Y - at.Y) < half.Y;
            case ColliderShape.Circle:
                var r = c.Radius + Clearance;
                return p => Vector2.DistanceSquared(p, at) < r * r;
            default:
                // Convex and counter-clockwise: inside every edge pushed out by the clearance.
                var pts = c.Points.Select(q => q + at).ToArray();
                return p =>
                {
                    for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                    {
                        var edge = pts[i] - pts[j];
                        var outward = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
                        if (Vector2.Dot(p - pts[j], outward) > Clearance) return false;
                    }
                    return true;
                };
        }
    }

    public bool IsOpen(Vector2 p)
    {
        var (x, y) = CellOf(p);
        return Open(x, y);
    }

    /// <summary>
    /// Walking distances, in cells, from every open cell to the nearest cell of the area between
    /// <paramref name="areaMin"/> and <paramref name="areaMax"/>; −1 where the area cannot be reached.
    /// </summary>
    public int[] DistancesTo(Vector2 areaMin, Vector2 areaMax)
    {
        var dist = new int[open.Length];
        Array.Fill(dist, -1);
        var queue = new Queue<int>();
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var p = Centre(x, y);
                if (p.X < areaMin.X || p.X > areaMax.X || p.Y < areaMin.Y || p.Y > areaMax.Y) continue;
                dist[y * width + x] = 0;
                queue.Enqueue(y * width + x);
            }
        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            var (x, y) = (i % width, i / width);
            foreach (var (nx, ny) in Neighbours(x, y))
            {
                var n = ny * width + nx;
                if (dist[n] >= 0) continue;
                dist[n] = dist[i] + 1;
                queue.Enqueue(n);
            }
        }
        return dist;
    }

    /// <summary>The walking distance at <paramref name="p"/>, or −1 where there is none.</summary>
    public int DistanceAt(int[] dist, Vector2 p)
    {
        var (x, y) = CellOf(p);
        return InGrid(x, y) ? dist[y * width + x] : -1;
    }

    /// <summary>
    /// A point a few cells further along the way down <paramref name="dist"/> from <paramref name="from"/>,
    /// or null when <paramref name="from"/> is nowhere near an open cell with a way there.
    /// </summary>
    public Vector2? NextWaypoint(int[] dist, Vector2 from, int lookAhead)
    {
        var (x, y) = CellOf(from);
        if (!InGrid(x, y) || dist[y * width + x] < 0)
        {
            // Pushed against a wall: start from the nearest cell that has a way.
            var best = -1;
            for (var dy = -3; dy <= 3; dy++)
                for (var dx = -3; dx <= 3; dx++)
                {
                    var (cx, cy) = (x + dx, y + dy);
                    if (!InGrid(cx, cy) || dist[cy * width + cx] < 0) continue;
                    if (best < 0 || dist[cy * width + cx] < dist[best]) best = cy * width + cx;
                }
            if (best < 0) return null;
            (x, y) = (best % width, best / width);
        }
        for (var k = 0; k < lookAhead && dist[y * width + x] > 0; k++)
        {
            var (bx, by) = (x, y);
            foreach (var (nx, ny) in Neighbours(x, y))
                if (dist[ny * width + nx] >= 0 && dist[ny * width + nx] < dist[by * width + bx]) (bx, by) = (nx, ny);
            if ((bx, by) == (x, y)) break;
            (x, y) = (bx, by);
        }
        return Centre(x, y);
    }

    /// <summary>Open neighbours, diagonals only where both sides are open (no cutting corners).</summary>
    private IEnumerable<(int, int)> Neighbours(int x, int y)
    {
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dy == 0) continue;
                var (nx, ny) = (x + dx, y + dy);
                if (!Open(nx, ny)) continue;
                if (dx != 0 && dy != 0 && (!Open(x + dx, y) || !Open(x, y + dy))) continue;
                yield return (nx, ny);
            }
    }

    private bool Open(int x, int y) => InGrid(x, y) && open[y * width + x];

    private bool InGrid(int x, int y) => x >= 0 && y >= 0 && x < width && y < height;

    private (int, int) CellOf(Vector2 p) => ((int)MathF.Floor((p.X - min.X) / Cell), (int)MathF.Floor((p.Y - min.Y) / Cell));

    private Vector2 Centre(int x, int y) => min + new Vector2((x + 0.5f) * Cell, (y + 0.5f) * Cell);
}
