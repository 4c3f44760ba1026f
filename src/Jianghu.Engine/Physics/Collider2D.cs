using System.Numerics;
using Jianghu.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;

namespace Jianghu.Engine.Physics;

/// <summary>
/// A shape added to the nearest <see cref="Body2D"/> at or above its object. Solid or trigger.
/// Callbacks go to the behaviours on this collider's own object, with the other collider's object.
/// </summary>
/// <remarks>
/// The shape sits at this object's position relative to the body's object, turned and scaled by
/// this object's world transform (so <see cref="Offset"/> and <see cref="Points"/> mirror with a
/// negative scale; radii and sizes use the absolute scale). A collider with no body above it gets a
/// static body of its own that follows its object. Fields may change at any time: a new layer,
/// size or placement applies at the next physics step without ending its contacts; a new shape
/// kind or trigger flag remakes the shape (contacts end and are found anew). A disabled collider
/// has no shape. The body a collider sits on is chosen when it becomes active (or when a nearer
/// body appears above it); moving an active collider under another body's object keeps it on the
/// old body until it is deactivated and activated again.
/// </remarks>
public sealed class Collider2D : Behaviour
{
    public ColliderShape Shape = ColliderShape.Circle;
    public bool IsTrigger;

    /// <summary>Circle radius, in world units.</summary>
    public float Radius = 0.5f;

    /// <summary>Box width and height, in world units.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Polygon points (convex, 3 to 8 of them), relative to the object.</summary>
    public Vector2[] Points = [];

    /// <summary>Offset of the shape's centre from the object's position, in the object's frame.</summary>
    public Vector2 Offset;

    /// <summary>Collision layer, 0..31, defined in <see cref="PhysicsLayers"/>.</summary>
    public int Layer;

    /// <summary>The body the shape is on; null while the collider has no shape.</summary>
    internal PhysicsBody? Owner;
    internal Fixture? Fixture;

    /// <summary>A sensor's shape, in its body's frame; a sensor has no fixture (see <c>PhysicsWorld.Sensors</c>).</summary>
    internal nkast.Aether.Physics2D.Collision.Shapes.Shape? SensorShape;

    /// <summary>Position in the physics world's sensor list.</summary>
    internal int SensorIndex = -1;

    /// <summary>Sensor overlaps this collider is in, as the sensor or as the shape it holds: a chain through the links themselves, so it never grows an array in play.</summary>
    internal TriggerLink? FirstSensorLink;
    internal int SensorLinkCount;

    /// <summary>Set while its shape moves between sensor and fixture, so that its overlaps carry over.</summary>
    internal bool Migrating;
    internal bool PendingAttach;

    /// <summary>Set while its shape is being taken away, so the contacts that end report to the other side only.</summary>
    internal bool Detaching;

    /// <summary>Waiting, disabled, for its behaviour to be enabled again.</summary>
    internal bool Dormant;

    /// <summary>Position in the physics world's collider list.</summary>
    internal int Index = -1;

    // What the shape was last built from.
    internal bool AppliedTrigger;
    internal ColliderShape AppliedShape;
    internal int AppliedLayer;
    internal float AppliedRadius;
    internal Vector2 AppliedSize;
    internal Vector2[]? AppliedPoints;
    internal Vector2 AppliedOffset;
    internal Vector2 AppliedRelPosition;
    internal float AppliedRelRotation;
    internal Vector2 AppliedScale;

    /// <summary>The newest change that could move the shape against its body when it was last measured; −1: measure every step.</summary>
    internal long MeasuredStamp;

    /// <summary>The collider object's transform while that object sits right below its body's: its stamps and the body's frame then tell all.</summary>
    internal Transform? StampTransform;

    protected internal override void OnActiveChanged(bool active)
    {
        if (active) Engine.Physics.OnColliderActivated(this);
        else Engine.Physics.OnColliderDeactivated(this);
    }

    protected internal override void OnDestroyed() => Engine.Physics.OnColliderDeactivated(this);
}
