namespace Jianghu.Engine.Adverts;

/// <summary>
/// The primary network's shared rewarded video. After a load it is loaded until shown; a video watched
/// to the end raises <see cref="OnAdRewarded"/> and then <see cref="OnAdClosed"/>, one closed early only
/// <see cref="OnAdClosed"/>. Notifications come on the services' worker thread.
/// </summary>
public sealed class RewardedVideo
{
    /// <summary>What a watched video pays, as reported to the game.</summary>
    public const string RewardType = "reward";

    private readonly AdServices hub;
    private readonly PrimaryAdService service;
    private bool loaded;
    private bool loading;
    private string unitId = "";

    internal RewardedVideo(AdServices hub, PrimaryAdService service)
    {
        this.hub = hub;
        this.service = service;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<AdRewardEventArgs>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>Asks for a video; the answer (loaded or failed) comes after the load time. A load already under way is not doubled.</summary>
    public void Load(AdRequest request, string unitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (hub.Gate)
        {
            this.unitId = unitId;
            if (loading) return;
            loading = true;
            hub.Schedule(hub.LoadSeconds, Answer);
        }
    }

    public bool IsLoaded()
    {
        lock (hub.Gate) return loaded;
    }

    /// <summary>
    /// The handlers each notification has now, so that a check can see that a controller that is gone
    /// left none behind on this shared object.
    /// </summary>
    public (Delegate[] Loaded, Delegate[] FailedToLoad, Delegate[] Rewarded, Delegate[] Closed) Handlers() =>
        (List(OnAdLoaded), List(OnAdFailedToLoad), List(OnAdRewarded), List(OnAdClosed));

    private static Delegate[] List(Delegate? d) => d?.GetInvocationList() ?? [];

    /// <summary>Puts the loaded video on screen; nothing happens when none is loaded or another advert shows.</summary>
    public void Show()
    {
        lock (hub.Gate)
        {
            if (!loaded) return;
            if (!hub.BeginShow(AdKind.RewardedVideo, unitId, hub.RewardedSeconds, rewarded: true, interstitial: false, Ended)) return;
            loaded = false;
        }
    }

    private void Answer()
    {
        loading = false;
        var failure = service.LoadObstacle(unitId) ?? (loaded || hub.PrimaryFills() ? null : "no fill: the network has no advert for this unit");
        if (failure == null)
        {
            loaded = true;
            hub.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        }
        else
        {
            var args = new AdFailedToLoadEventArgs(failure);
            hub.Raise(() => OnAdFailedToLoad?.Invoke(this, args));
        }
    }

    private void Ended(bool watched)
    {
        if (watched) hub.Raise(() => OnAdRewarded?.Invoke(this, new AdRewardEventArgs(RewardType, 1)));
        hub.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
