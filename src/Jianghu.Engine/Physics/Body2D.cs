using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Physics;

/// <summary>
/// Makes a physics body for its object. Gravity is always zero. Game code moves objects by forces
/// (force mode: velocity += force × step ÷ mass at the next physics step) or by setting positions,
/// never by setting a velocity.
/// </summary>
/// <remarks>
/// The body is made at the first physics step after the object becomes active (so fields set right
/// after <c>AddBehaviour</c> count) and removed at once when the object is deactivated or removed.
/// Fields may be changed at any time; the body picks them up at the next physics step. While the
/// behaviour is disabled the body leaves the simulation and meets nothing.
/// </remarks>
public sealed class Body2D : Behaviour
{
    public BodyType BodyType = BodyType.Dynamic;

    /// <summary>Set on the body, never derived from the shapes. Zero or less counts as 1.</summary>
    public float Mass = 1f;

    public float LinearDamping;

    /// <summary>Shapes carry no mass, so a body never spins from contacts; this also keeps its angle.</summary>
    public bool FixedRotation = true;

    /// <summary>
    /// Continuous collision for small fast bodies with a solid shape, so they cannot pass through a
    /// wall in one step. Other bodies collide step by step (a trigger never stops anything anyway).
    /// </summary>
    public bool IsBullet;

    /// <summary>The Aether body and its sync state; null until the body is made.</summary>
    internal PhysicsBody? Physics;

    /// <summary>Waiting in the physics world's queue to be made.</summary>
    internal bool PendingBuild;

    /// <summary>Forces added since the last physics step.</summary>
    internal Vector2 PendingForce;

    /// <summary>Adds a force for the next physics step only (dynamic bodies; ignored by others).</summary>
    public void AddForce(Vector2 force) => PendingForce += force;

    /// <summary>Current velocity in world units per second (zero until the body is made).</summary>
    public Vector2 Velocity => Physics is { } p ? p.Velocity : Vector2.Zero;

    /// <summary>The body has been made (it is, from the first physics step after activation).</summary>
    public bool HasBody => Physics != null;

    protected internal override void OnActiveChanged(bool active)
    {
        if (active) Engine.Physics.OnBodyActivated(this);
        else Engine.Physics.OnBodyDeactivated(this);
    }

    protected internal override void OnDestroyed() => Engine.Physics.OnBodyDeactivated(this);
}
