using Jianghu.Engine.Graphics;

namespace Jianghu.Engine.Animation;

/// <summary>
/// One key of a bone's track. Offsets and rotation add to the rest pose, scales multiply it; a value
/// the key does not give is the rest value (0 offset, scale 1, alpha 1, no tint).
/// </summary>
public sealed class RigKey
{
    /// <summary>Time of the key within the clip, seconds.</summary>
    public float T { get; init; }

    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1f;
    public float ScaleY { get; init; } = 1f;

    /// <summary>0..1, multiplies the part's opacity.</summary>
    public float Alpha { get; init; } = 1f;

    /// <summary>Colour the part is multiplied by; null leaves it as drawn.</summary>
    public Color? Tint { get; init; }
}
