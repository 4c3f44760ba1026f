using System.Numerics;
using Raylib_cs;

namespace Jianghu.Desktop.Input;

/// <summary>
/// The pointer of one frame in window pixels: the mouse, or the first touch when there is one.
/// <see cref="Tapped"/>: a press and release that both fell between two frames (a touchpad tap).
/// </summary>
internal readonly record struct PointerFrame(Vector2 Window, bool Held, bool Tapped = false)
{
    public static PointerFrame Poll()
    {
        // On desktop touch point 0 is the mouse, so a real touch wins when there is one.
        var touching = Raylib.GetTouchPointCount() > 0;
        var at = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        // raylib keeps only the last button state, so such a click never reads as down; its gesture
        // reader still saw the press go down this frame.
        var tapped = !held && !Raylib.IsMouseButtonReleased(MouseButton.Left) &&
            (Raylib.IsGestureDetected(Gesture.Tap) || Raylib.IsGestureDetected(Gesture.DoubleTap));
        return new PointerFrame(at, held, tapped);
    }
}
