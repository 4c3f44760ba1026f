using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Graphics;

/// <summary>Draws a sprite in the world at its object's placement.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public string Sprite = "";

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Point of the picture that sits on the object's position: (0.5, 0.5) centre, (0.5, 0) bottom.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    public Color Tint = Color.White;

    /// <summary>Added to the depth used for sorting, for parts that must stand in front of their object.</summary>
    public float DepthBias;
}
