using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Graphics;

public enum ShapeKind { Rectangle, Circle, Polygon }

/// <summary>Draws a filled shape in the world: floors, shadows, bars.</summary>
public sealed class ShapeRenderer : Behaviour
{
    public ShapeKind Kind = ShapeKind.Rectangle;

    /// <summary>Rectangle width and height, or circle diameter in X, in world units.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Rectangle anchor: (0.5, 0.5) centred, (0, 0.5) grows to the right from the position.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Polygon points relative to the object.</summary>
    public Vector2[] Points = [];

    public Color Fill = Color.White;
    public Color? Outline;
    public float DepthBias;
}
