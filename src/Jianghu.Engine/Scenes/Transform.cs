using System.Numerics;

namespace Jianghu.Engine.Scenes;

/// <summary>
/// Placement of an object relative to its parent: position (x, y, z), scale and a rotation about
/// the depth axis in degrees, counter-clockwise. World values compose through the parents.
/// </summary>
public sealed class Transform
{
    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Vector3 LocalPosition;
    public Vector3 LocalScale = Vector3.One;

    /// <summary>Rotation about the depth axis in degrees, counter-clockwise.</summary>
    public float LocalRotation;

    public Transform? Parent => GameObject.Parent?.Transform;

    /// <summary>World position: the parents' placements applied to the local position.</summary>
    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(LocalPosition) : LocalPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => Parent is { } p ? p.Rotation + LocalRotation : LocalRotation;
        set => LocalRotation = Parent is { } p ? value - p.Rotation : value;
    }

    /// <summary>World scale, the product of the local scales up the chain.</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * LocalScale : LocalScale;

    /// <summary>Maps a point given in this object's local frame to world coordinates.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LocalScale;
        var rotated = Rotate(new Vector2(scaled.X, scaled.Y), LocalRotation);
        var inParent = new Vector3(LocalPosition.X + rotated.X, LocalPosition.Y + rotated.Y, LocalPosition.Z + scaled.Z);
        return Parent is { } p ? p.TransformPoint(inParent) : inParent;
    }

    /// <summary>Maps a world point into this object's local frame.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is { } p ? p.InverseTransformPoint(world) : world;
        var d = new Vector2(inParent.X - LocalPosition.X, inParent.Y - LocalPosition.Y);
        var r = Rotate(d, -LocalRotation);
        return new Vector3(
            SafeDiv(r.X, LocalScale.X),
            SafeDiv(r.Y, LocalScale.Y),
            SafeDiv(inParent.Z - LocalPosition.Z, LocalScale.Z));
    }

    /// <summary>Rotates a vector counter-clockwise by the given angle in degrees.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var rad = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;
}
