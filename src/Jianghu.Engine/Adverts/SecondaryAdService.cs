using Jianghu.Engine.Diagnostics;

namespace Jianghu.Engine.Adverts;

/// <summary>
/// The secondary network: adverts by placement name, reported to listeners. Once initialised it
/// fetches an advert by itself, tells its listeners when one is ready, and fetches the next one after
/// each show (or retries a while after a failed fetch). Its default placement is its interstitial, held
/// back by the cap (<see cref="AdServices.Cap"/>); other placements are rewarded adverts. Notifications
/// come on the services' worker thread.
/// </summary>
public sealed class SecondaryAdService
{
    /// <summary>The placement <see cref="Show()"/> and <see cref="IsReady"/> are about.</summary>
    public const string DefaultPlacement = "defaultVideo";

    private readonly AdServices hub;
    private readonly List<ISecondaryAdListener> listeners = new();
    private string? gameId;
    private bool ready;
    private bool fetching;

    internal SecondaryAdService(AdServices hub) => this.hub = hub;

    public string? GameId
    {
        get { lock (hub.Gate) return gameId; }
    }

    /// <summary>Starts fetching; may be called again (each scene controller does), which tells listeners again if an advert is ready.</summary>
    public void Initialize(string gameId)
    {
        lock (hub.Gate)
        {
            this.gameId = gameId;
            if (ready) RaiseReady();
            else Fetch();
        }
    }

    public void AddListener(ISecondaryAdListener listener)
    {
        lock (listeners)
            if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(ISecondaryAdListener listener)
    {
        lock (listeners) listeners.Remove(listener);
    }

    /// <summary>The listeners registered now.</summary>
    public ISecondaryAdListener[] Listeners()
    {
        lock (listeners) return listeners.ToArray();
    }

    /// <summary>Whether the default placement has an advert to show.</summary>
    public bool IsReady()
    {
        lock (hub.Gate) return ready;
    }

    public void Show() => Show(DefaultPlacement);

    /// <summary>
    /// Shows an advert under that placement name; if none is ready, or the cap holds the default
    /// placement back, the listeners hear of an error and a failed finish (the advert stays ready).
    /// </summary>
    public void Show(string placementId)
    {
        lock (hub.Gate)
        {
            var interstitial = placementId == DefaultPlacement;
            var problem = gameId == null ? "the secondary advert service is not initialised"
                : !ready ? $"placement \"{placementId}\" is not ready"
                : interstitial && hub.InterstitialCapped() ? $"no fill: placement \"{placementId}\" is capped for now"
                : !hub.BeginShow(AdKind.SecondaryVideo, placementId, hub.SecondarySeconds, rewarded: true, interstitial, watched => Ended(placementId, watched))
                    ? "another advert is on screen"
                    : null;
            if (problem != null)
            {
                RaiseAll(l => l.onError(problem));
                RaiseAll(l => l.onFinish(placementId, AdResult.Failed));
                return;
            }
            ready = false;
            RaiseAll(l => l.onStart(placementId));
        }
    }

    private void Ended(string placementId, bool watched)
    {
        var result = watched ? AdResult.Finished : AdResult.Skipped;
        RaiseAll(l => l.onFinish(placementId, result));
        Fetch();
    }

    private void Fetch()
    {
        if (fetching || ready) return;
        fetching = true;
        hub.Schedule(hub.LoadSeconds, () =>
        {
            fetching = false;
            if (hub.SecondaryFills())
            {
                ready = true;
                RaiseReady();
            }
            else
            {
                RaiseAll(l => l.onError("no fill: the network has no advert to show"));
                hub.Schedule(hub.RetrySeconds, Fetch);
            }
        });
    }

    private void RaiseReady() => RaiseAll(l => l.onReady(DefaultPlacement));

    /// <summary>Queues a notification for the listeners there are when it is raised.</summary>
    private void RaiseAll(Action<ISecondaryAdListener> notify) => hub.Raise(() =>
    {
        ISecondaryAdListener[] now;
        lock (listeners) now = listeners.ToArray();
        foreach (var l in now)
        {
            // One listener failing must not keep the news from the others.
            try { notify(l); }
            catch (Exception ex) { hub.Log?.Exception($"secondary advert listener {l.GetType().Name}", ex); }
        }
    });
}
