using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// An object's local-to-world placement as an affine map (origin plus the images of the unit axes),
/// read from its transform chain. Exact for any mix of rotations, scales and mirrors up the chain.
/// </summary>
internal readonly record struct Affine(Vector2 Origin, Vector2 AxisX, Vector2 AxisY)
{
    public static Affine Of(Transform t)
    {
        var o = t.TransformPoint(Vector3.Zero);
        var x = t.TransformPoint(new Vector3(1f, 0f, 0f));
        var y = t.TransformPoint(new Vector3(0f, 1f, 0f));
        var origin = new Vector2(o.X, o.Y);
        return new Affine(origin, new Vector2(x.X, x.Y) - origin, new Vector2(y.X, y.Y) - origin);
    }

    public Vector2 Apply(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;

    /// <summary>This map applied after <paramref name="inner"/> (a part placed in this frame).</summary>
    public Affine Then(Affine inner) => new(Apply(inner.Origin), AxisX * inner.AxisX.X + AxisY * inner.AxisX.Y, AxisX * inner.AxisY.X + AxisY * inner.AxisY.Y);

    /// <summary>A local placement: offset, rotation in degrees counter-clockwise, then scale.</summary>
    public static Affine Local(Vector2 offset, float degrees, Vector2 scale)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Affine(offset, new Vector2(c, s) * scale.X, new Vector2(-s, c) * scale.Y);
    }
}
