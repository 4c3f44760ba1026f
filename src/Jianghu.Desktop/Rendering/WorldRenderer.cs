/*
 * Turns the frame's draw list into Painter and FontAtlas calls, taking items in list order so that
 * later ones cover earlier ones. Draw first fixes View from the camera, and each helper then maps
 * local points through the item's transform and View into pixels, drops what lies outside the
 * picture and paints the rest. The helpers share the quad, scratch and pose buffers, which the
 * next item overwrites, so drawing must stay on one thread and nothing may keep a reference to
 * them. View keeps its value after Draw until the next call.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jianghu.Desktop.Text;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Graphics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// Draws the world's renderers in depth order through the camera's view into the 1280 × 720 picture:
/// sprites (or a tinted rectangle when a sprite has no picture), shapes, world texts and rig parts.
/// </summary>
internal sealed class WorldRenderer(TextureCache textures, FontAtlas font)
{
    private const float OutlinePixels = 2f;
    private const int CircleSegments = 40;

    /// <summary>
    /// Keyed by the identity of the point array, so a polygon is triangulated once per array and
    /// the entry goes when the array is collected. Changing points in place would keep the old
    /// triangles; a changed shape needs a new array.
    /// </summary>
    private readonly ConditionalWeakTable<Vector2[], int[]> triangulations = new();
    private readonly Vector2[] quad = new Vector2[4];
    private readonly List<RigPart> pose = new();
    private Vector2[] scratch = new Vector2[64];

    public WorldView View { get; private set; }

    public void Draw(WorldDrawList list)
    {
        var cam = list.Camera;
        if (cam != null) cam.Aspect = Letterbox.CanvasWidth / (float)Letterbox.CanvasHeight;
        // Without a camera the view centres on the world origin at the default height of 11 units,
        // about 65.5 pixels per unit (720 / 11).
        View = new WorldView(cam?.ViewCentre ?? Vector2.Zero, cam?.ViewHeight ?? WorldView.DefaultViewHeight);
        var items = list.Items;
        // An index loop: a foreach over the read-only list would box its enumerator every frame.
        for (var i = 0; i < items.Count; i++)
        {
            // A renderer of another type matches no case and is skipped silently.
            switch (items[i].Renderer)
            {
                case SpriteRenderer s: DrawSprite(s); break;
                case ShapeRenderer s: DrawShape(s); break;
                case WorldText t: DrawWorldText(t); break;
                case SkeletonAnimation a: DrawRig(a); break;
            }
        }
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var m = Affine.Of(s.Transform);
        DrawPicture(m, s.Sprite, s.Size, s.Pivot, Painter.ToRaylib(s.Tint));
    }

    /// <summary>A picture of <paramref name="size"/> world units whose <paramref name="pivot"/> sits on the frame's origin.</summary>
    private void DrawPicture(Affine m, string sprite, Vector2 size, Vector2 pivot, Color tint)
    {
        if (tint.A == 0) return;
        // The pivot is a fraction of the size: at width 2, pivot 0.5 gives edges -1 and 1, while
        // pivot 0 gives 0 and 2.
        var left = -pivot.X * size.X;
        var right = (1f - pivot.X) * size.X;
        var bottom = -pivot.Y * size.Y;
        var top = (1f - pivot.Y) * size.Y;
        quad[0] = View.ToPicture(m.Apply(new Vector2(left, top)));
        quad[1] = View.ToPicture(m.Apply(new Vector2(left, bottom)));
        quad[2] = View.ToPicture(m.Apply(new Vector2(right, bottom)));
        quad[3] = View.ToPicture(m.Apply(new Vector2(right, top)));
        // Tested before the texture lookup, so a picture outside the view is not requested from
        // the cache here.
        if (!Painter.Visible(quad)) return;
        if (textures.Get(sprite, minified: true) is { } tex) Painter.TexturedQuad(tex, quad[0], quad[1], quad[2], quad[3], tint);
        else Painter.FillQuad(quad[0], quad[1], quad[2], quad[3], tint);
    }

    private void DrawShape(ShapeRenderer s)
    {
        var m = Affine.Of(s.Transform);
        var fill = Painter.ToRaylib(s.Fill);
        Color? outline = s.Outline is { } o ? Painter.ToRaylib(o) : null;
        switch (s.Kind)
        {
            case ShapeKind.Rectangle:
            {
                var left = -s.Pivot.X * s.Size.X;
                var right = (1f - s.Pivot.X) * s.Size.X;
                var bottom = -s.Pivot.Y * s.Size.Y;
                var top = (1f - s.Pivot.Y) * s.Size.Y;
                quad[0] = View.ToPicture(m.Apply(new Vector2(left, top)));
                quad[1] = View.ToPicture(m.Apply(new Vector2(left, bottom)));
                quad[2] = View.ToPicture(m.Apply(new Vector2(right, bottom)));
                quad[3] = View.ToPicture(m.Apply(new Vector2(right, top)));
                if (!Painter.Visible(quad)) return;
                if (fill.A > 0) Painter.FillQuad(quad[0], quad[1], quad[2], quad[3], fill);
                if (outline is { } oc) Painter.OutlineLoop(quad, OutlinePixels, oc);
                break;
            }
            case ShapeKind.Circle:
            {
                // Size.X is the diameter and Size.Y is ignored; only an uneven transform makes an
                // ellipse.
                var r = s.Size.X / 2f;
                var pts = Scratch(CircleSegments);
                for (var i = 0; i < CircleSegments; i++)
                {
                    // Forty steps of 9 degrees; the last point stops at 351, so the first is not
                    // repeated.
                    var (sin, cos) = MathF.SinCos(i * MathF.Tau / CircleSegments);
                    pts[i] = View.ToPicture(m.Apply(new Vector2(cos * r, sin * r)));
                }
                // The scratch array is usually longer than needed, so the slice keeps out points
                // left by earlier shapes.
                var span = pts.AsSpan(0, CircleSegments);
                if (!Painter.Visible(span)) return;
                if (fill.A > 0) Painter.FillConvex(span, fill);
                if (outline is { } oc) Painter.OutlineLoop(span, OutlinePixels, oc);
                break;
            }
            case ShapeKind.Polygon:
            {
                var src = s.Points;
                // Two points can still show an outline, but a fill needs three.
                if (src.Length < 2) return;
                var pts = Scratch(src.Length);
                for (var i = 0; i < src.Length; i++) pts[i] = View.ToPicture(m.Apply(src[i]));
                var span = pts.AsSpan(0, src.Length);
                if (!Painter.Visible(span)) return;
                if (fill.A > 0 && src.Length >= 3)
                {
                    // The local shape decides the triangles; an affine map keeps them valid.
                    var tris = triangulations.GetValue(src, static p => Triangulator.Triangulate(p));
                    // The triangles index into the source points, so span must keep their order.
                    Painter.FillTriangles(span, tris, fill);
                }
                if (outline is { } oc) Painter.OutlineLoop(span, OutlinePixels, oc);
                break;
            }
        }
    }

    private void DrawWorldText(WorldText t)
    {
        if (string.IsNullOrEmpty(t.Text) || t.Fill.A == 0) return;
        var m = Affine.Of(t.Transform);
        var centre = View.ToPicture(m.Origin);
        // Only the length of the Y axis counts: rotation and X scale leave the text unchanged.
        // Size 0.5 unscaled in the default view gives about 32.7 pixels.
        var size = t.Size * m.AxisY.Length() * View.PixelsPerUnit;
        if (size < 1f) return;
        // Layouts are cached by text and exact size, so text whose size changes every frame is
        // laid out anew each time.
        var layout = font.Layout(t.Text, size, 0f);
        if (centre.X + layout.Width < 0 || centre.X - layout.Width > Letterbox.CanvasWidth || centre.Y + size < 0 || centre.Y - size > Letterbox.CanvasHeight) return;
        Color? outline = t.Outline is { } o ? Painter.ToRaylib(o) : null;
        font.Draw(layout, size, centre.X - layout.Width / 2f, layout.Width, centre.Y, HorizontalAlign.Centre, Painter.ToRaylib(t.Fill), outline);
    }

    private void DrawRig(SkeletonAnimation a)
    {
        a.GetPose(pose);
        if (pose.Count == 0) return;
        var m = Affine.Of(a.Transform);
        // Parts come out in draw order, behind first.
        foreach (var part in pose)
        {
            // Clamping keeps the product within a byte: a tint alpha of 200 at 0.5 becomes 100.
            var alpha = Math.Clamp(part.Alpha * a.Alpha, 0f, 1f);
            if (alpha <= 0f) continue;
            var tint = Painter.ToRaylib(part.Tint);
            tint.A = (byte)(tint.A * alpha);
            var placed = m.Then(Affine.Local(part.Position, part.Rotation, part.Scale));
            DrawPicture(placed, part.Sprite, part.Size, part.Pivot, tint);
        }
    }

    private Vector2[] Scratch(int n)
    {
        // Grows at least twofold, so 65 points give 128 slots and 200 give 200. Old contents are
        // not carried over; callers fill their n points before reading.
        if (scratch.Length < n) scratch = new Vector2[Math.Max(n, scratch.Length * 2)];
        return scratch;
    }
}
