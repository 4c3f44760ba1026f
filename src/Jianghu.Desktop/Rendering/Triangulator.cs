/*
 * Cuts a polygon outline into triangles by removing one convex corner at a time until three points
 * are left. Triangulate works on a list of indices, first turned so that SignedArea would be
 * positive, because Cross and InTriangle read positive as the inner side. The points themselves
 * stay untouched, and no state outlives a call.
 */
using System.Numerics;

namespace Jianghu.Desktop.Rendering;

/// <summary>Splits a simple polygon (convex or not, either winding) into triangles by ear clipping.</summary>
internal static class Triangulator
{
    /// <summary>Index triples into <paramref name="pts"/>; fewer than three points give none.</summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> pts)
    {
        var n = pts.Length;
        if (n < 3) return [];
        var idx = new List<int>(n);
        for (var i = 0; i < n; i++) idx.Add(i);
        // Work counter-clockwise (positive area).
        if (SignedArea(pts) < 0f) idx.Reverse();
        // Each clipped corner adds one triangle and removes one point, so n points give n − 2
        // triangles: five points make 9 indices.
        var result = new List<int>((n - 2) * 3);
        var guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            var clipped = false;
            for (var i = 0; i < idx.Count; i++)
            {
                int a = idx[(i + idx.Count - 1) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                if (Cross(pts[a], pts[b], pts[c]) <= 0f) continue; // reflex or flat corner
                var inside = false;
                for (var k = 0; k < idx.Count && !inside; k++)
                {
                    var p = idx[k];
                    // InTriangle counts the edges as inside, so without this skip the corner's own
                    // points would reject every ear.
                    if (p == a || p == b || p == c) continue;
                    inside = InTriangle(pts[p], pts[a], pts[b], pts[c]);
                }
                if (inside) continue;
                result.Add(a); result.Add(b); result.Add(c);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate input: fan the rest rather than loop forever
        }
        // Normally emits the one triangle left; after an early break it fans out all the remaining
        // points.
        for (var i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
        return result.ToArray();
    }

    /// <summary>
    /// Shoelace sum: (0,0), (1,0), (1,1), (0,1) adds up to 2 and gives 1; the reverse order gives
    /// −1.
    /// </summary>
    public static float SignedArea(ReadOnlySpan<Vector2> pts)
    {
        var a = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2f;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= 0f && Cross(b, c, p) >= 0f && Cross(c, a, p) >= 0f;
}
