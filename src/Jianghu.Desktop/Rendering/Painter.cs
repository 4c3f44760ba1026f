using System.Numerics;
using Raylib_cs;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// Low-level drawing of arbitrary (rotated, mirrored, skewed) quads and polygons in picture pixels.
/// Back-face culling is switched off at start, so the winding that a mirror produces does not matter.
/// Solid shapes are all plain triangles: raylib draws its own filled triangles and circles as
/// textured quads but its lines as triangles, and every switch between the two starts a new draw
/// call; a few hundred of those overflow the batch and stall the frame.
/// </summary>
internal static class Painter
{
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    /// <summary>A line <paramref name="thickness"/> pixels wide, square ends.</summary>
    public static void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var d = b - a;
        var len = d.Length();
        if (len <= 0f || thickness <= 0f) return;
        var n = new Vector2(-d.Y, d.X) / len * (thickness / 2f);
        FillQuad(a + n, a - n, b - n, b + n, color);
    }

    public static Color ToRaylib(Jianghu.Engine.Graphics.Color c) => new(c.R, c.G, c.B, c.A);

    public static Color Scale(Color c, float rgb, float alpha = 1f) =>
        new((byte)Math.Clamp(c.R * rgb, 0, 255), (byte)Math.Clamp(c.G * rgb, 0, 255), (byte)Math.Clamp(c.B * rgb, 0, 255), (byte)Math.Clamp(c.A * alpha, 0, 255));

    /// <summary>A textured quad; corners in order top-left, bottom-left, bottom-right, top-right of the picture.</summary>
    public static void TexturedQuad(Texture2D tex, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Color tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A convex outline filled as a fan from its first point.</summary>
    public static void FillConvex(ReadOnlySpan<Vector2> pts, Color color)
    {
        for (var i = 1; i + 1 < pts.Length; i++) Triangle(pts[0], pts[i], pts[i + 1], color);
    }

    /// <summary>Triangles given as index triples into <paramref name="pts"/>.</summary>
    public static void FillTriangles(ReadOnlySpan<Vector2> pts, ReadOnlySpan<int> triangles, Color color)
    {
        for (var i = 0; i + 2 < triangles.Length; i += 3)
            Triangle(pts[triangles[i]], pts[triangles[i + 1]], pts[triangles[i + 2]], color);
    }

    public static void OutlineLoop(ReadOnlySpan<Vector2> pts, float thickness, Color color)
    {
        // Sharp corners get round joints; a smooth outline (a circle) has no corners to fill.
        var joints = pts.Length <= 12;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            Line(a, b, thickness, color);
            if (joints) Joint(a, thickness / 2f, color);
        }
    }

    /// <summary>A small disc of triangles to round a corner of an outline.</summary>
    private static void Joint(Vector2 c, float r, Color color)
    {
        const int segments = 8;
        var prev = c + new Vector2(r, 0f);
        for (var i = 1; i <= segments; i++)
        {
            var (s, co) = MathF.SinCos(i * MathF.Tau / segments);
            var next = c + new Vector2(co * r, s * r);
            Triangle(c, prev, next, color);
            prev = next;
        }
    }

    /// <summary>Whether any part of the point set's bounding box falls inside the picture.</summary>
    public static bool Visible(ReadOnlySpan<Vector2> pts, float margin = 2f)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return maxX >= -margin && minX <= Letterbox.CanvasWidth + margin && maxY >= -margin && minY <= Letterbox.CanvasHeight + margin;
    }
}
