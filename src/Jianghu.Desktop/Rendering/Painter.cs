using System.Numerics;
using Raylib_cs;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// Low-level drawing of arbitrary (rotated, mirrored, skewed) quads and polygons in picture pixels.
/// Back-face culling is switched off at start, so the winding that a mirror produces does not matter.
/// </summary>
internal static class Painter
{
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
        Raylib.DrawTriangle(a, b, c, color);
        Raylib.DrawTriangle(a, c, d, color);
    }

    /// <summary>A convex outline filled as a fan from its first point.</summary>
    public static void FillConvex(ReadOnlySpan<Vector2> pts, Color color)
    {
        for (var i = 1; i + 1 < pts.Length; i++) Raylib.DrawTriangle(pts[0], pts[i], pts[i + 1], color);
    }

    /// <summary>Triangles given as index triples into <paramref name="pts"/>.</summary>
    public static void FillTriangles(ReadOnlySpan<Vector2> pts, ReadOnlySpan<int> triangles, Color color)
    {
        for (var i = 0; i + 2 < triangles.Length; i += 3)
            Raylib.DrawTriangle(pts[triangles[i]], pts[triangles[i + 1]], pts[triangles[i + 2]], color);
    }

    public static void OutlineLoop(ReadOnlySpan<Vector2> pts, float thickness, Color color)
    {
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            Raylib.DrawLineEx(a, b, thickness, color);
            Raylib.DrawCircleV(a, thickness / 2f, color); // round joints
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
