using Jianghu.Engine.Adverts;
using Jianghu.Engine.Diagnostics;

namespace Jianghu.Game;

// The title's adverts: a rewarded video unlocks a role choice. The primary service is tried first,
// the secondary stands in; the title leaves its music alone around adverts.
public partial class Logo : ISecondaryAdListener
{
    /// <summary>The secondary service's placement for rewarded adverts.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    public const string LoadFailedText = "Loading failed! Check the network and try again!";

    /// <summary>The primary service's one shared rewarded-video object.</summary>
    public RewardedVideo rewardBasedVideo = null!;

    private AdClient? adClient;

    private AdClient Adverts => adClient ??= new AdClient(this, this, new RewardedVideoHandlers(this,
        HandleRewardBasedVideoLoaded, HandleRewardBasedVideoFailedToLoad,
        HandleRewardBasedVideoRewarded, HandleRewardBasedVideoClosed));

    public void initAds()
    {
        Adverts.InitializePrimary();
        rewardBasedVideo = Adverts.ListenToVideo();
        RequestRewardBasedVideo();
    }

    public void initSecondaryListener() => Adverts.ListenToSecondary();

    public void RequestRewardBasedVideo() => Adverts.RequestVideo();

    /// <summary>Shows a rewarded advert, or a notice that none can be had.</summary>
    public void ShowRewardBasedVideo()
    {
        // Developer builds unlock at the press; the advert is shown all the same.
        if (debug_index == 1) videoSuccess();
        if (!Adverts.ShowVideo()) makeTS(other_layer, LoadFailedText);
    }

    /// <summary>Stops listening to both services; the title's handlers leave the shared video object.</summary>
    public void releaseAds() => Adverts.Release();

    // Notifications, each run on the main thread.

    public void HandleRewardBasedVideoLoaded() => Log.Info("HandleRewardBasedVideoLoaded event received");

    /// <summary>Not retried: the next press or close asks again.</summary>
    public void HandleRewardBasedVideoFailedToLoad() { }

    /// <summary>The unlock happens now, even while the advert is still on screen.</summary>
    public void HandleRewardBasedVideoRewarded() => videoSuccess();

    public void HandleRewardBasedVideoClosed() => RequestRewardBasedVideo();

    public void onPlacementFinished(string placementId, AdResult result)
    {
        if (placementId != RewardedPlacement) return;
        switch (result)
        {
            case AdResult.Failed: Log.Warning("The ad did not finish due to an error."); break;
            case AdResult.Skipped: Log.Info("Skipped"); break;
            case AdResult.Finished: videoSuccess(); break;
        }
    }

    void ISecondaryAdListener.onReady(string placementId) => Adverts.Relay(static () => { });
    void ISecondaryAdListener.onError(string message) => Adverts.Relay(static () => { });
    void ISecondaryAdListener.onStart(string placementId) => Adverts.Relay(static () => { });
    void ISecondaryAdListener.onFinish(string placementId, AdResult result) => Adverts.Relay(() => onPlacementFinished(placementId, result));
}
