using System.Numerics;
using Raylib_cs;

namespace Jianghu.Desktop.Input;

/// <summary>
/// The pointer of one frame in window pixels: the mouse, or the first touch when there is one.
/// <paramref name="Tapped"/>: a click pressed and let go within the frame, which the button state missed.
/// </summary>
internal readonly record struct PointerFrame(Vector2 Window, bool Held, bool Tapped = false)
{
    public static PointerFrame Poll(bool tapped = false)
    {
        // On desktop touch point 0 is the mouse, so a real touch wins when there is one.
        var touching = Raylib.GetTouchPointCount() > 0;
        var at = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        return new PointerFrame(at, touching || Raylib.IsMouseButtonDown(MouseButton.Left), tapped);
    }
}
