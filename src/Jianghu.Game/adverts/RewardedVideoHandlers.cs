using Jianghu.Engine.Adverts;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// One controller's four rewarded-video handlers (loaded, failed to load, rewarded, closed), kept so
/// that the same four can be removed again from the shared rewarded-video object.
/// </summary>
internal sealed class RewardedVideoHandlers(Behaviour owner, Action loaded, Action failedToLoad, Action rewarded, Action closed)
{
    private readonly EventHandler<EventArgs> onLoaded = AdRelay.Handler<EventArgs>(owner, loaded);
    private readonly EventHandler<AdFailedToLoadEventArgs> onFailedToLoad = AdRelay.Handler<AdFailedToLoadEventArgs>(owner, failedToLoad);
    private readonly EventHandler<AdRewardEventArgs> onRewarded = AdRelay.Handler<AdRewardEventArgs>(owner, rewarded);
    private readonly EventHandler<EventArgs> onClosed = AdRelay.Handler<EventArgs>(owner, closed);

    public void AddTo(RewardedVideo video)
    {
        video.OnAdLoaded += onLoaded;
        video.OnAdFailedToLoad += onFailedToLoad;
        video.OnAdRewarded += onRewarded;
        video.OnAdClosed += onClosed;
    }

    public void RemoveFrom(RewardedVideo video)
    {
        video.OnAdLoaded -= onLoaded;
        video.OnAdFailedToLoad -= onFailedToLoad;
        video.OnAdRewarded -= onRewarded;
        video.OnAdClosed -= onClosed;
    }
}
