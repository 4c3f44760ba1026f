using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.UI;

/// <summary>
/// A rectangle on the canvas: its object's position is the rectangle's centre relative to the parent,
/// in canvas pixels; <see cref="Size"/> is scaled by the object's scale.
/// </summary>
public abstract class UiElement : Behaviour
{
    public Vector2 Size = new(100f, 100f);

    /// <summary>Whether a press on this rectangle stops at it (panels block what lies beneath).</summary>
    public bool BlocksPointer;

    /// <summary>Centre on the canvas (reference pixels, origin at the centre, y up).</summary>
    public Vector2 CanvasCentre
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Size on the canvas after the scales of the object and its parents.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var c = CanvasCentre;
        var h = CanvasSize / 2f;
        return canvasPoint.X >= c.X - h.X && canvasPoint.X <= c.X + h.X && canvasPoint.Y >= c.Y - h.Y && canvasPoint.Y <= c.Y + h.Y;
    }
}
