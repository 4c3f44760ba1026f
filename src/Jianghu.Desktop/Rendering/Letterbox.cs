using System.Numerics;
using Jianghu.Engine.UI;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// The 1280 × 720 picture placed in a window of any size: scaled to fit, centred, bars on the
/// sides that do not fit. Also maps window pixels back onto the reference canvas.
/// </summary>
internal readonly record struct Letterbox(float X, float Y, float Width, float Height, float PointerScaleX = 1f, float PointerScaleY = 1f)
{
    public const int CanvasWidth = (int)Canvas.ReferenceWidth;
    public const int CanvasHeight = (int)Canvas.ReferenceHeight;

    public float Scale => Width / CanvasWidth;

    /// <summary>
    /// The picture in a framebuffer of <paramref name="framebufferWidth"/> × <paramref name="framebufferHeight"/>
    /// pixels, in a window whose pointer positions come in units of <paramref name="windowWidth"/> ×
    /// <paramref name="windowHeight"/> (the two differ where the system scales the display).
    /// </summary>
    public static Letterbox Fit(int framebufferWidth, int framebufferHeight, int windowWidth, int windowHeight)
    {
        var box = Fit(framebufferWidth, framebufferHeight);
        if (windowWidth <= 0 || windowHeight <= 0) return box;
        return box with { PointerScaleX = framebufferWidth / (float)windowWidth, PointerScaleY = framebufferHeight / (float)windowHeight };
    }

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, 0);
        var scale = MathF.Min(windowWidth / (float)CanvasWidth, windowHeight / (float)CanvasHeight);
        var w = CanvasWidth * scale;
        var h = CanvasHeight * scale;
        return new Letterbox((windowWidth - w) / 2f, (windowHeight - h) / 2f, w, h);
    }

    /// <summary>
    /// A pointer position in window units as a point of the reference canvas (origin at the centre, y up). Points on the
    /// bars map outside ±640 × ±360.
    /// </summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        if (Width <= 0f || Height <= 0f) return Vector2.Zero;
        var s = Scale;
        var px = (window.X * PointerScaleX - X) / s;
        var py = (window.Y * PointerScaleY - Y) / s;
        return new Vector2(px - CanvasWidth / 2f, CanvasHeight / 2f - py);
    }

    /// <summary>A canvas point (origin at the centre, y up) as a pixel of the 1280 × 720 picture (y down).</summary>
    public static Vector2 CanvasToPicture(Vector2 canvas) => new(canvas.X + CanvasWidth / 2f, CanvasHeight / 2f - canvas.Y);
}
