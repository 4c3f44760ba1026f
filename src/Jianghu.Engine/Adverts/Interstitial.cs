namespace Jianghu.Engine.Adverts;

/// <summary>
/// A primary-network full-screen advert for one unit. Loaded once, shown once, then closed;
/// after <see cref="Destroy"/> it does nothing and raises nothing more.
/// </summary>
public sealed class Interstitial
{
    private readonly AdServices hub;
    private readonly PrimaryAdService service;
    private bool loaded;
    private bool loading;
    private bool destroyed;

    internal Interstitial(AdServices hub, PrimaryAdService service, string unitId)
    {
        this.hub = hub;
        this.service = service;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdClosed;

    public bool IsDestroyed
    {
        get { lock (hub.Gate) return destroyed; }
    }

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (hub.Gate)
        {
            // Calls during a pending load are dropped, so they share its single answer; after a
            // failure a new call may try again.
            if (destroyed || loading) return;
            loading = true;
            hub.Schedule(hub.LoadSeconds, Answer);
        }
    }

    /// <summary>Whether it can be shown now: loaded, and the network's cap (<see cref="AdServices.Cap"/>) lets it.</summary>
    public bool IsLoaded()
    {
        lock (hub.Gate) return loaded && !destroyed && !hub.InterstitialCapped();
    }

    /// <summary>Puts it on screen; nothing happens when it is not loaded, the cap holds it back, or another advert shows.</summary>
    public void Show()
    {
        lock (hub.Gate)
        {
            if (destroyed || !loaded || hub.InterstitialCapped()) return;
            if (!hub.BeginShow(AdKind.Interstitial, UnitId, hub.InterstitialSeconds, rewarded: false, interstitial: true, Ended)) return;
            loaded = false;
        }
    }

    public void Destroy()
    {
        lock (hub.Gate)
        {
            destroyed = true;
            loaded = false;
        }
    }

    private void Answer()
    {
        loading = false;
        if (destroyed) return;
        // An obstacle outranks fill, and an advert already loaded succeeds again without asking
        // the network.
        var failure = service.LoadObstacle(UnitId) ?? (loaded || hub.PrimaryFills() ? null : "no fill: the network has no advert for this unit");
        if (failure == null)
        {
            loaded = true;
            RaiseUnlessDestroyed(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        }
        else
        {
            var args = new AdFailedToLoadEventArgs(failure);
            RaiseUnlessDestroyed(() => OnAdFailedToLoad?.Invoke(this, args));
        }
    }

    // Closing still reaches the game after a destroy: the advert was on screen and has gone.
    private void Ended(bool watched) => hub.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));

    /// <summary>
    /// Tests for destruction when the worker gets to the notification, since Destroy may come after
    /// queueing. The gate is released before the handler runs.
    /// </summary>
    private void RaiseUnlessDestroyed(Action notify) => hub.Raise(() =>
    {
        if (!IsDestroyed) notify();
    });
}
