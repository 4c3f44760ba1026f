using System.Numerics;

namespace Jianghu.Game;

/// <summary>
/// The depth rule: everything that stands on the ground keeps z = y − 20, so that what stands lower on
/// the screen is drawn in front (larger z is drawn first).
/// </summary>
internal static class Depth
{
    /// <summary>How far below its height a standing object's depth lies.</summary>
    public const float Offset = 20f;

    /// <summary>The depth of something standing at height <paramref name="y"/>.</summary>
    public static float Of(float y) => y - Offset;

    /// <summary>A point of the ground with its standing depth.</summary>
    public static Vector3 At(float x, float y) => new(x, y, y - Offset);

    public static Vector3 At(Vector2 p) => At(p.X, p.Y);

    /// <summary><paramref name="p"/> with its depth set by its own height.</summary>
    public static Vector3 Standing(Vector3 p) => At(p.X, p.Y);
}
