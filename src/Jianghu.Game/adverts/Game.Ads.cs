using Jianghu.Engine.Adverts;
using Jianghu.Engine.Diagnostics;

namespace Jianghu.Game;

// The stage's adverts: rewarded videos pay for items (and a revival), an interstitial fills the pause
// when a stage ends. The primary service is tried first, the secondary stands in.
public partial class Game : ISecondaryAdListener
{
    // Which reward the advert on its way pays, and whether it was watched to its end.
    public int video_index;
    public bool video_success1;

    /// <summary>The primary service's one shared rewarded-video object.</summary>
    public RewardedVideo rewardBasedVideo = null!;

    /// <summary>The current interstitial; replaced by each request.</summary>
    public Interstitial? interstitial;

    private AdClient? adClient;

    private AdClient Adverts => adClient ??= new AdClient(this, this, new RewardedVideoHandlers(this,
        HandleRewardBasedVideoLoaded, HandleRewardBasedVideoFailedToLoad,
        HandleRewardBasedVideoRewarded, HandleRewardBasedVideoClosed));

    private AdServices Ads => Adverts.Services;

    public void initAds()
    {
        Adverts.InitializePrimary();
        RequestInterstitial();
        rewardBasedVideo = Adverts.ListenToVideo();
        RequestRewardBasedVideo();
    }

    public void initSecondaryListener() => Adverts.ListenToSecondary();

    public void RequestRewardBasedVideo() => Adverts.RequestVideo();

    /// <summary>Replaces the interstitial with a new one and loads it.</summary>
    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        var next = Ads.Primary.CreateInterstitial(Logo.primary_inser_id);
        interstitial = next;
        next.OnAdLoaded += AdRelay.Handler<EventArgs>(this, HandleInterstitialLoaded);
        next.OnAdFailedToLoad += AdRelay.Handler<AdFailedToLoadEventArgs>(this, HandleInterstitialFailedToLoad);
        next.OnAdClosed += AdRelay.Handler<EventArgs>(this, HandleInterstitialClosed);
        next.Load(AdRequest.Default);
    }

    /// <summary>Shows a rewarded advert and stops the music for it, or opens a notice that none can be had.</summary>
    public void ShowRewardBasedVideo()
    {
        if (!Adverts.ShowVideo())
        {
            // Nothing to show: the music goes on.
            Logo.makeTS(other_layer, Logo.LoadFailedText);
            return;
        }
        holdForAdvert();
        as_bg.Stop();
    }

    /// <summary>The advert at the end of a stage: the interstitial, or else the secondary's default placement.</summary>
    public void showInser()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
        }
        else
        {
            RequestInterstitial();
            showSecondary();
        }
        holdForAdvert();
    }

    public void showSecondary()
    {
        if (Ads.Secondary.IsReady()) Ads.Secondary.Show();
    }

    /// <summary>Stops listening to both services; the stage's handlers leave the shared video object.</summary>
    public void releaseAds() => Adverts.Release();

    // Notifications, each run on the main thread.

    public void HandleRewardBasedVideoLoaded() => Log.Info("HandleRewardBasedVideoLoaded event received");

    /// <summary>Not retried: the next show attempt or close asks again.</summary>
    public void HandleRewardBasedVideoFailedToLoad() { }

    /// <summary>Only marks the reward; the close pays it out.</summary>
    public void HandleRewardBasedVideoRewarded() => video_success1 = true;

    public void HandleRewardBasedVideoClosed()
    {
        RequestRewardBasedVideo();
        videoSuccess();
    }

    public void HandleInterstitialLoaded() { }

    public void HandleInterstitialFailedToLoad() { }

    public void HandleInterstitialClosed() => RequestInterstitial();

    public void onPlacementFinished(string placementId, AdResult result)
    {
        if (placementId != Logo.RewardedPlacement) return;
        switch (result)
        {
            case AdResult.Failed:
                Log.Warning("The ad did not finish due to an error.");
                ResumeMusic();
                break;
            case AdResult.Skipped:
                Log.Info("Skipped");
                ResumeMusic();
                break;
            case AdResult.Finished:
                video_success1 = true;
                videoSuccess();
                break;
        }
    }

    /// <summary>
    /// A rewarded advert that paid nothing hands the stage its music back; otherwise the music stopped
    /// for it would stay off for the rest of the stage.
    /// </summary>
    private void ResumeMusic()
    {
        GameSound.Play(as_bg);
    }

    void ISecondaryAdListener.onReady(string placementId) => Adverts.Relay(static () => { });
    void ISecondaryAdListener.onError(string message) => Adverts.Relay(static () => { });
    void ISecondaryAdListener.onStart(string placementId) => Adverts.Relay(static () => { });
    void ISecondaryAdListener.onFinish(string placementId, AdResult result) => Adverts.Relay(() => onPlacementFinished(placementId, result));
}
