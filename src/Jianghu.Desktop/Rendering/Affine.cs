using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// An object's local-to-world placement as an affine map (origin plus the images of the unit axes),
/// read from its transform chain. Exact for any mix of rotations, scales and mirrors up the chain.
/// </summary>
internal readonly record struct Affine(Vector2 Origin, Vector2 AxisX, Vector2 AxisY)
{
    /// <summary>One walk up the chain, each level's placement taken once (three mapped points would walk it three times).</summary>
    public static Affine Of(Transform t)
    {
        var p = t.LocalPosition;
        var local = Local(new Vector2(p.X, p.Y), t.LocalRotation, new Vector2(t.LocalScale.X, t.LocalScale.Y));
        return t.Parent is { } parent ? Of(parent).Then(local) : local;
    }

    public Vector2 Apply(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;

    /// <summary>This map applied after <paramref name="inner"/> (a part placed in this frame).</summary>
    public Affine Then(Affine inner) => new(Apply(inner.Origin), AxisX * inner.AxisX.X + AxisY * inner.AxisX.Y, AxisX * inner.AxisY.X + AxisY * inner.AxisY.Y);

    /// <summary>A local placement: offset, rotation in degrees counter-clockwise, then scale.</summary>
    public static Affine Local(Vector2 offset, float degrees, Vector2 scale)
    {
        if (degrees == 0f) return new Affine(offset, new Vector2(scale.X, 0f), new Vector2(0f, scale.Y));
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Affine(offset, new Vector2(c, s) * scale.X, new Vector2(-s, c) * scale.Y);
    }
}
