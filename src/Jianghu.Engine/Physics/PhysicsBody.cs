using System.Numerics;
using Jianghu.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Jianghu.Engine.Physics;

/// <summary>
/// An Aether body tied to the object it follows: a <see cref="Body2D"/>'s, or the static body of a
/// collider that has no Body2D above it.
/// </summary>
internal sealed class PhysicsBody(GameObject obj, Body2D? settings, Body body)
{
    public readonly GameObject Object = obj;

    /// <summary>Null for a collider's own static body.</summary>
    public readonly Body2D? Settings = settings;

    public readonly Body Body = body;
    public readonly List<Collider2D> Colliders = new();

    /// <summary>Position in the physics world's body list.</summary>
    public int Index = -1;

    /// <summary>World position and rotation (degrees) of the object when physics last synced with it.</summary>
    public Vector2 Position;
    public float Rotation;

    /// <summary>The object's chain stamp when physics last looked at it (see <see cref="Transform.ChainStamp"/>).</summary>
    public long SyncedStamp;

    /// <summary>The newest change at this sync that moves every shape against the body: the body object's scale, anything above it.</summary>
    public long FrameStamp;

    // Settings as last handed to Aether.
    public BodyType AppliedType;
    public float AppliedMass = float.NaN;
    public float AppliedDamping = float.NaN;
    public bool AppliedFixedRotation;
    public bool AppliedBullet;

    /// <summary>Counted among the world's bodies that want continuous collision.</summary>
    public bool Continuous;

    /// <summary>Aether fixtures on the body (a sensor is none).</summary>
    public int Fixtures;

    /// <summary>Asleep in Aether and moved by the physics world itself (see <c>PhysicsWorld.FreeBodies</c>), at this index of its list.</summary>
    public bool Free;
    public int FreeIndex = -1;
    public AVector2 FreeVelocity;
    public Vector2 FreeForce;

    public bool IsDynamic => AppliedType == BodyType.Dynamic;

    public Vector2 Velocity
    {
        get
        {
            var v = Free ? FreeVelocity : Body.LinearVelocity;
            return new Vector2(v.X, v.Y);
        }
    }
}
