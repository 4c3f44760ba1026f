using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Physics;

/// <summary>
/// Makes a physics body for its object. Gravity is always zero. Game code moves objects by forces
/// (force mode: velocity += force × step ÷ mass at the next physics step) or by setting positions,
/// never by setting a velocity.
/// </summary>
public sealed class Body2D : Behaviour
{
    public BodyType BodyType = BodyType.Dynamic;

    /// <summary>Set on the body, never derived from the shapes.</summary>
    public float Mass = 1f;

    public float LinearDamping;
    public bool FixedRotation = true;

    /// <summary>Continuous collision for small fast bodies.</summary>
    public bool IsBullet;

    /// <summary>Adds a force for the next physics step only.</summary>
    public void AddForce(Vector2 force) => throw new NotImplementedException();

    /// <summary>Current velocity in world units per second.</summary>
    public Vector2 Velocity => throw new NotImplementedException();
}
