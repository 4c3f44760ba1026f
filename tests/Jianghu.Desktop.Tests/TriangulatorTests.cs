/*
 * Checks the triangulator on convex and concave outlines by properties of the result, not by a
 * fixed list of triangles. Positive areas, centres inside the outline and a sum equal to the
 * outline's area together show that it is covered. Inside is the test's own point check,
 * independent of the code under test.
 */
using System.Numerics;
using Jianghu.Desktop.Rendering;

namespace Jianghu.Desktop.Tests;

/// <summary>Filled polygons: the triangles cover exactly the polygon, convex or not, in either winding.</summary>
public sealed class TriangulatorTests
{
    public static TheoryData<string, Vector2[]> Polygons => new()
    {
        { "square", [new(0, 0), new(2, 0), new(2, 2), new(0, 2)] },
        { "L shape", [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)] },
        { "L shape clockwise", [new(0, 3), new(1, 3), new(1, 1), new(3, 1), new(3, 0), new(0, 0)] },
        { "comb", [new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)] },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void TrianglesCoverThePolygonWithoutOverlap(string name, Vector2[] pts)
    {
        var tris = Triangulator.Triangulate(pts);

        // A simple polygon of n points splits into n - 2 triangles of three indices each: the
        // six-point L gives 12 indices.
        Assert.Equal((pts.Length - 2) * 3, tris.Length);
        var area = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var t = Triangulator.SignedArea([pts[tris[i]], pts[tris[i + 1]], pts[tris[i + 2]]]);
            Assert.True(t > 0f, $"{name}: triangle {i / 3} is flipped or flat");
            area += t;
            // Each triangle's centre lies inside the polygon (a concave corner wrongly cut leaves it outside).
            var c = (pts[tris[i]] + pts[tris[i + 1]] + pts[tris[i + 2]]) / 3f;
            Assert.True(Inside(c, pts), $"{name}: triangle {i / 3} lies outside");
        }
        // A clockwise outline has the opposite sign, so its size is compared, to three decimals;
        // both L shapes measure 5.
        Assert.Equal(MathF.Abs(Triangulator.SignedArea(pts)), area, 3);
    }

    [Fact]
    public void FewerThanThreePointsGiveNoTriangles() => Assert.Empty(Triangulator.Triangulate([new(0, 0), new(1, 1)]));

    private static bool Inside(Vector2 p, Vector2[] poly)
    {
        // Each edge crossed by a ray towards larger X flips the answer, so an odd number of
        // crossings means inside. The Y comparison also keeps horizontal edges out of the
        // division.
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}
