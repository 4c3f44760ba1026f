namespace Jianghu.Engine.Animation;

/// <summary>A named clip of a rig: its length, its own repeat setting and a key track per animated bone.</summary>
public sealed class ClipData
{
    public required string Name { get; init; }

    /// <summary>Seconds, above zero.</summary>
    public required float Duration { get; init; }

    /// <summary>The clip's own repeat setting, used when it is played with count −1.</summary>
    public bool Loop { get; init; }

    /// <summary>Bone name → keys sorted by time.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<RigKey>> Tracks { get; init; } =
        new Dictionary<string, IReadOnlyList<RigKey>>();
}
