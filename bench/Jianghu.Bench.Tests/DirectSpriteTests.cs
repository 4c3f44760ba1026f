using System.Numerics;
using Raylib_cs;

namespace Jianghu.Bench.Tests;

/// <summary>The direct drawing puts each texture corner where the renderer puts it.</summary>
public class DirectSpriteTests
{
    private const int TexW = 64, TexH = 32;

    /// <summary>
    /// Where raylib's DrawTexturePro (raylib 5.5) puts each corner of the texture: its vertices
    /// turned about the origin, and a negative source width swapping the texture's left and right.
    /// </summary>
    private static Dictionary<(int U, int V), Vector2> RaylibCorners(Rectangle source, Rectangle dest, Vector2 origin, float rotation)
    {
        var flipX = source.Width < 0;
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        Vector2 Vertex(float dx, float dy) => new(dest.X + dx * cos - dy * sin, dest.Y + dx * sin + dy * cos);
        var topLeft = Vertex(-origin.X, -origin.Y);
        var topRight = Vertex(-origin.X + dest.Width, -origin.Y);
        var bottomLeft = Vertex(-origin.X, -origin.Y + dest.Height);
        var bottomRight = Vertex(-origin.X + dest.Width, -origin.Y + dest.Height);
        int U(int u) => flipX ? 1 - u : u;
        return new()
        {
            [(U(0), 0)] = topLeft,
            [(U(0), 1)] = bottomLeft,
            [(U(1), 1)] = bottomRight,
            [(U(1), 0)] = topRight,
        };
    }

    public static TheoryData<float, float, float, bool> Placements => new()
    {
        // angle (degrees, picture y down), width, height, mirrored
        { 0f, 40f, 20f, false },
        { 30f, 40f, 20f, false },
        { -135f, 12f, 50f, false },
        { 180f, 40f, 20f, false },
        { 0f, 40f, 20f, true },
        { 30f, 40f, 20f, true },
        { 90f, 5f, 70f, true },
        { -170f, 33f, 9f, true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Every_texture_corner_lands_on_the_renderers_corner(float angle, float width, float height, bool mirrored)
    {
        // The renderer's quad: texture (0,0) at tl, (0,1) at bl, (1,1) at br, (1,0) at tr.
        var (sin, cos) = MathF.SinCos(angle * MathF.PI / 180f);
        var across = new Vector2(cos, sin) * width;
        var down = new Vector2(-sin, cos) * height;
        var tl = new Vector2(300f, 200f);
        if (mirrored)
        {
            // The same rectangle with its picture mirrored: the left edge becomes the right one.
            tl += across;
            across = -across;
        }
        var tr = tl + across;
        var bl = tl + down;
        var br = tl + across + down;

        var (source, dest, origin, rotation) = DirectSprite.Place(tl, bl, br, tr, TexW, TexH);
        var corners = RaylibCorners(source, dest, origin, rotation);

        Assert.Equal(TexH, source.Height);
        Assert.Equal(TexW, MathF.Abs(source.Width));
        AssertNear(tl, corners[(0, 0)]);
        AssertNear(bl, corners[(0, 1)]);
        AssertNear(br, corners[(1, 1)]);
        AssertNear(tr, corners[(1, 0)]);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
