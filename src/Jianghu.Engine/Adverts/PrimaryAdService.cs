namespace Jianghu.Engine.Adverts;

/// <summary>The primary network: one shared rewarded-video object for the whole app, and interstitials by unit.</summary>
public sealed class PrimaryAdService
{
    private readonly AdServices hub;
    private string? appId;

    internal PrimaryAdService(AdServices hub)
    {
        this.hub = hub;
        RewardedVideo = new RewardedVideo(hub, this);
    }

    /// <summary>May be called again (each scene controller does); the last identifier counts.</summary>
    public void Initialize(string appId)
    {
        lock (hub.Gate) this.appId = appId;
    }

    public bool IsInitialized
    {
        get { lock (hub.Gate) return appId != null; }
    }

    public string? AppId
    {
        get { lock (hub.Gate) return appId; }
    }

    /// <summary>The one rewarded-video object; handlers added to it stay until removed.</summary>
    public RewardedVideo RewardedVideo { get; }

    public Interstitial CreateInterstitial(string unitId) => new(hub, this, unitId);

    /// <summary>Why a load cannot succeed whatever the fill, or null.</summary>
    internal string? LoadObstacle(string unitId) =>
        appId == null ? "the primary advert service is not initialised"
        : string.IsNullOrEmpty(unitId) ? "no advert unit identifier was given"
        : null;
}
