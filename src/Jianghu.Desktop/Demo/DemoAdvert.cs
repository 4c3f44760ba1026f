using Jianghu.Engine;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.UI;

namespace Jianghu.Desktop.Demo;

/// <summary>
/// The demo's advert button: asks the primary network for its rewarded video and shows it once it
/// has loaded. The network answers on its own thread; the answers reach the text through the
/// main-thread queue, as the game's own advert code does.
/// </summary>
internal sealed class DemoAdvert(GameEngine engine, UiText status)
{
    // Texts.
    private const string Loading = "廣告載入中…";
    private const string NoService = "沒有廣告服務";
    private const string NoFill = "暫時沒有廣告";
    private const string Rewarded = "看完廣告，獲得獎勵！";
    private const string ClosedEarly = "廣告已關閉，沒有獎勵";

    private const string DemoApp = "sim-app-demo";
    private const string DemoUnit = "sim-rewarded-demo";

    private RewardedVideo? video;
    private bool showWhenLoaded;
    private bool rewarded;

    public void Press()
    {
        if (!engine.Services.TryGetValue(typeof(AdServices), out var service) || service is not AdServices ads)
        {
            status.Text = NoService;
            return;
        }
        if (video == null)
        {
            if (!ads.Primary.IsInitialized) ads.Primary.Initialize(DemoApp);
            video = ads.Primary.RewardedVideo;
            video.OnAdLoaded += (_, _) => engine.MainThread.Post(() => { if (showWhenLoaded) Show(); });
            video.OnAdFailedToLoad += (_, _) => engine.MainThread.Post(() => { showWhenLoaded = false; status.Text = NoFill; });
            video.OnAdRewarded += (_, _) => engine.MainThread.Post(() => rewarded = true);
            video.OnAdClosed += (_, _) => engine.MainThread.Post(() => status.Text = rewarded ? Rewarded : ClosedEarly);
        }
        if (video.IsLoaded()) Show();
        else
        {
            showWhenLoaded = true;
            status.Text = Loading;
            video.Load(AdRequest.Default, DemoUnit);
        }
    }

    private void Show()
    {
        showWhenLoaded = false;
        rewarded = false;
        video?.Show();
    }
}
