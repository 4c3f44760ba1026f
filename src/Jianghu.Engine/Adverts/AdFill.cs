namespace Jianghu.Engine.Adverts;

/// <summary>Whether the simulated networks have adverts to give.</summary>
public enum AdFill
{
    /// <summary>Every load succeeds on both services.</summary>
    Fill,

    /// <summary>Neither service ever has an advert.</summary>
    Empty,

    /// <summary>Only the primary service fills; the secondary never becomes ready.</summary>
    Primary,

    /// <summary>Only the secondary service is ready; primary loads fail.</summary>
    Secondary,

    /// <summary>Loads fail and shown adverts are cut short at random (seeded).</summary>
    Flaky,
}
