using System.Numerics;

namespace Jianghu.Engine.Scenes;

/// <summary>
/// Placement of an object relative to its parent: position (x, y, z), scale and a rotation about
/// the depth axis in degrees, counter-clockwise. World values compose through the parents.
/// </summary>
/// <remarks>
/// Each change of a local value in the plane (not depth) is stamped from one counter that only
/// grows, so that the physics world can tell whether anything on an object's chain of parents
/// changed since it last looked without working out a single world value.
/// </remarks>
public sealed class Transform
{
    private static long lastStamp;

    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localRotation;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
        PoseStamp = ScaleStamp = NextStamp();
    }

    public GameObject GameObject { get; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Depth (z) changes every step for objects that keep z = y − 20, and no physics reads it.
            if (value.X != localPosition.X || value.Y != localPosition.Y) PoseStamp = NextStamp();
            localPosition = value;
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value.X != localScale.X || value.Y != localScale.Y) ScaleStamp = NextStamp();
            localScale = value;
        }
    }

    /// <summary>Rotation about the depth axis in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            if (value == localRotation) return;
            localRotation = value;
            PoseStamp = NextStamp();
        }
    }

    /// <summary>When the local position (x or y) or rotation last changed, or the object got a new parent.</summary>
    internal long PoseStamp { get; private set; }

    /// <summary>When the local scale (x or y) last changed, or the object got a new parent.</summary>
    internal long ScaleStamp { get; private set; }

    /// <summary>The newest stamp on this object and every parent above it.</summary>
    internal long ChainStamp
    {
        get
        {
            var stamp = 0L;
            for (var t = this; t != null; t = t.Parent) stamp = Math.Max(stamp, Math.Max(t.PoseStamp, t.ScaleStamp));
            return stamp;
        }
    }

    private long memoLook;
    private long memoChainStamp;

    /// <summary>
    /// <see cref="ChainStamp"/> worked out once per look, a number from <see cref="NewLook"/>: the
    /// many objects under one parent then share the walk above it. A look lasts while no transform
    /// changes, as during the physics world's sync.
    /// </summary>
    internal long ChainStampIn(long look)
    {
        if (memoLook == look) return memoChainStamp;
        var stamp = Math.Max(PoseStamp, ScaleStamp);
        if (Parent is { } p) stamp = Math.Max(stamp, p.ChainStampIn(look));
        memoLook = look;
        memoChainStamp = stamp;
        return stamp;
    }

    private static long lastLook;

    internal static long NewLook() => Interlocked.Increment(ref lastLook);

    internal void OnParentChanged() => PoseStamp = ScaleStamp = NextStamp();

    // Engines in parallel (tests) share the counter, and it must never step back.
    private static long NextStamp() => Interlocked.Increment(ref lastStamp);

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
