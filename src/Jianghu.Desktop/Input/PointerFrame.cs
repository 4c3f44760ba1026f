using System.Numerics;
using Raylib_cs;

namespace Jianghu.Desktop.Input;

/// <summary>The pointer of one frame in window pixels: the mouse, or the first touch when there is one.</summary>
internal readonly record struct PointerFrame(Vector2 Window, bool Held)
{
    public static PointerFrame Poll()
    {
        // On desktop touch point 0 is the mouse, so a real touch wins when there is one.
        var touching = Raylib.GetTouchPointCount() > 0;
        var at = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        return new PointerFrame(at, touching || Raylib.IsMouseButtonDown(MouseButton.Left));
    }
}
