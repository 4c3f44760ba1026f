namespace Jianghu.Engine.Adverts;

/// <summary>
/// The advert on screen. The host draws it over the game and counts it down with
/// <see cref="AdServices.Advance"/>; it ends when watched to the end or closed early.
/// </summary>
public sealed class ShowingAdvert
{
    private readonly Action<bool> end;

    internal ShowingAdvert(AdKind kind, string placement, float duration, bool rewarded, float? cutShortAfter, Action<bool> end)
    {
        Kind = kind;
        Placement = placement;
        Duration = duration;
        Remaining = duration;
        Rewarded = rewarded;
        CutShortAfter = cutShortAfter;
        this.end = end;
    }

    public AdKind Kind { get; }

    /// <summary>The unit identifier (primary service) or placement name (secondary service).</summary>
    public string Placement { get; }

    public float Duration { get; }

    /// <summary>Seconds left before it has been watched to the end.</summary>
    public float Remaining { get; internal set; }

    /// <summary>Whether watching it to the end pays a reward.</summary>
    public bool Rewarded { get; }

    /// <summary>Seconds after which the flaky network cuts it short, if it will.</summary>
    internal float? CutShortAfter { get; }

    internal void End(bool watched) => end(watched);
}
