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

    /// <summary>Opacity, 0..1, of this element and of every element under its object.</summary>
    public float Alpha = 1f;

    /// <summary>The opacity it is drawn with: its own times that of each element above it.</summary>
    public float DrawnAlpha
    {
        get
        {
            var a = Alpha;
            for (var p = GameObject.Parent; p != null; p = p.Parent)
            {
                var behaviours = p.Behaviours;
                for (var i = 0; i < behaviours.Count; i++)
                    if (behaviours[i] is UiElement e) a *= e.Alpha;
            }
            return Math.Clamp(a, 0f, 1f);
        }
    }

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
