using System.Numerics;
using Jianghu.Engine.Graphics;

namespace Jianghu.Engine.Animation;

/// <summary>
/// One drawn part of a posed figure. Placement is in the object's own frame (units before the
/// object's scale): the picture of <see cref="Size"/> × <see cref="Scale"/> is rotated by
/// <see cref="Rotation"/> about its <see cref="Pivot"/>, which sits at <see cref="Position"/>.
/// </summary>
public struct RigPart
{
    public string Sprite;
    public Vector2 Position;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;

    public Vector2 Scale;

    /// <summary>Size of the picture in world units before <see cref="Scale"/>.</summary>
    public Vector2 Size;

    /// <summary>0..1 from the picture's left and bottom edges.</summary>
    public Vector2 Pivot;

    public float Alpha;

    /// <summary>White when the clip gives no tint.</summary>
    public Color Tint;

    /// <summary>Lower is drawn first (behind); parts come out of the pose already in this order.</summary>
    public int Order;
}
