using System.Numerics;

namespace Jianghu.Game;

/// <summary>
/// Angles about the depth axis in degrees, counter-clockwise, 0 pointing along +y: angle a points
/// along (−sin a, cos a).
/// </summary>
public static class Aim
{
    /// <summary>
    /// The aim angle from <paramref name="from"/> to <paramref name="to"/> (x and y only): the unsigned
    /// angle between the gap and +y, 0..180 (0 for no gap), negative when the target lies further to +x.
    /// </summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var a = UnsignedAngle(d);
        return d.X > 0f ? -a : a;
    }

    public static float Angle(Vector3 from, Vector3 to) => Angle(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));

    /// <summary>Unsigned angle in degrees between <paramref name="d"/> and +y; 0 when it has no length.</summary>
    public static float UnsignedAngle(Vector2 d)
    {
        if (d.X == 0f && d.Y == 0f) return 0f;
        return MathF.Atan2(MathF.Abs(d.X), d.Y) * (180f / MathF.PI);
    }

    /// <summary>Unit vector along the angle: +y turned counter-clockwise by <paramref name="degrees"/>.</summary>
    public static Vector2 Direction(float degrees)
    {
        var rad = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(rad);
        return new Vector2(-s, c);
    }
}
