using Jianghu.Engine.Adverts;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// The advert wiring both scene controllers share: the primary service set up for the game, the
/// shared rewarded video with the controller's four handlers on it, the controller as a listener of
/// the secondary service, the rewarded show with the secondary standing in, and the release of it all
/// before the scene goes. What the controller then does with a notification stays its own.
/// </summary>
internal sealed class AdClient(Behaviour owner, ISecondaryAdListener listener, RewardedVideoHandlers handlers)
{
    private RewardedVideo? video;

    public AdServices Services => GameAds.Of(owner.Engine);

    public void InitializePrimary() => Services.Primary.Initialize(Logo.primary_app_id);

    /// <summary>The shared rewarded-video object, with the controller's handlers added to it.</summary>
    public RewardedVideo ListenToVideo()
    {
        video = Services.Primary.RewardedVideo;
        handlers.AddTo(video);
        return video;
    }

    public void RequestVideo() => video?.Load(AdRequest.Default, Logo.primary_video_id);

    /// <summary>Listens to the secondary service, then starts it.</summary>
    public void ListenToSecondary()
    {
        Services.Secondary.AddListener(listener);
        Services.Secondary.Initialize(Logo.secondary_game_id);
    }

    /// <summary>
    /// Shows the primary's rewarded video when one is loaded; otherwise asks for the next one and shows
    /// the secondary's "rewardedVideo" placement if it is ready. False when neither could show.
    /// </summary>
    public bool ShowVideo()
    {
        if (video != null && video.IsLoaded())
        {
            video.Show();
            return true;
        }
        RequestVideo();
        if (!Services.Secondary.IsReady()) return false;
        Services.Secondary.Show(Logo.RewardedPlacement);
        return true;
    }

    /// <summary>Stops listening to both services; the controller's handlers leave the shared video object.</summary>
    public void Release()
    {
        Services.Secondary.RemoveListener(listener);
        if (video != null) handlers.RemoveFrom(video);
    }

    /// <summary>Runs a notification's handler on the main thread, unless the controller's scene has gone.</summary>
    public void Relay(Action handler) => AdRelay.Post(owner, handler);
}
