namespace Jianghu.Engine.Animation;

/// <summary>
/// One bone of a rig in its rest pose: its offset, rotation and scale in the parent's frame, and the
/// picture part (if any) that hangs on it.
/// </summary>
public sealed class BoneData
{
    public required string Name { get; init; }

    /// <summary>Name of the parent bone, listed earlier in the rig; null for a root.</summary>
    public string? Parent { get; init; }

    public float X { get; init; }
    public float Y { get; init; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; init; }

    public float ScaleX { get; init; } = 1f;
    public float ScaleY { get; init; } = 1f;

    /// <summary>Sprite resource name of the part drawn on this bone; null for a bone without a picture.</summary>
    public string? Sprite { get; init; }

    /// <summary>Size of the part's picture in world units.</summary>
    public float Width { get; init; }
    public float Height { get; init; }

    /// <summary>Point of the picture (0..1 from its left and bottom edges) that sits on the bone origin.</summary>
    public float PivotX { get; init; } = 0.5f;
    public float PivotY { get; init; } = 0.5f;

    /// <summary>Draw order within the figure, lower behind; null: the bone's place in the list.</summary>
    public int? Order { get; init; }
}
