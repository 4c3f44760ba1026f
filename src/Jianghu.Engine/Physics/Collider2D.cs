using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Physics;

/// <summary>
/// A shape added to the nearest <see cref="Body2D"/> at or above its object. Solid or trigger.
/// Callbacks go to the behaviours on this collider's own object, with the other collider's object.
/// </summary>
public sealed class Collider2D : Behaviour
{
    public ColliderShape Shape = ColliderShape.Circle;
    public bool IsTrigger;

    /// <summary>Circle radius, in world units.</summary>
    public float Radius = 0.5f;

    /// <summary>Box width and height, in world units.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Polygon points (convex, counter-clockwise), relative to the object.</summary>
    public Vector2[] Points = [];

    /// <summary>Offset of the shape's centre from the object's position.</summary>
    public Vector2 Offset;

    /// <summary>Collision layer, 0..31, defined in <see cref="PhysicsLayers"/>.</summary>
    public int Layer;
}
