using Jianghu.Engine.Adverts;
using Jianghu.Engine.Diagnostics;

namespace Jianghu.Engine.Tests.Adverts;

/// <summary>The publisher's cap on interstitials, as both simulated networks keep it between them.</summary>
public sealed class InterstitialCapTests : IDisposable
{
    private static readonly InterstitialCap Cap = new(60f, 30f);
    private readonly Recorder rec = new();
    private readonly AdServices ads = new(AdFill.Fill, 1, new MemoryLog()) { Cap = Cap };

    public InterstitialCapTests()
    {
        ads.Primary.Initialize("app");
        ads.Secondary.AddListener(rec);
        ads.Secondary.Initialize("game");
        ads.Primary.RewardedVideo.Load(AdRequest.Default, "unit-video");
        ads.Advance(1f);
    }

    public void Dispose() => ads.Dispose();

    /// <summary>Shows one advert of the kind named and lets it run to its end (or closes it early).</summary>
    private void Watch(string what)
    {
        switch (what)
        {
            case "interstitial":
                var inter = ads.Primary.CreateInterstitial("unit-inter");
                inter.Load(AdRequest.Default);
                ads.Advance(1f);
                inter.Show();
                break;
            case "secondary interstitial": ads.Secondary.Show(); break;
            case "rewarded video": case "rewarded video closed early": ads.Primary.RewardedVideo.Show(); break;
            case "secondary rewarded": ads.Secondary.Show("rewardedVideo"); break;
        }
        Assert.True(ads.IsShowing, what + " did not show");
        if (what.EndsWith("closed early", StringComparison.Ordinal)) ads.CloseEarly();
        else ads.Advance(ads.Current!.Remaining);
        Assert.False(ads.IsShowing);
        // Both networks have their next advert in stock again.
        ads.Primary.RewardedVideo.Load(AdRequest.Default, "unit-video");
        ads.Advance(ads.LoadSeconds);
    }

    public static TheoryData<string, float, bool> Cases => new()
    {
        // What showed last, seconds after it (counted from the interstitial's start, or a rewarded advert's close), whether an interstitial shows now.
        { "nothing", 0f, true },
        { "interstitial", 10f, false },
        { "interstitial", 58f, false },
        { "interstitial", 61f, true },
        { "secondary interstitial", 30f, false },
        { "secondary interstitial", 61f, true },
        { "rewarded video", 29f, false },
        { "rewarded video", 31f, true },
        { "rewarded video closed early", 5f, false },
        { "secondary rewarded", 29f, false },
        { "secondary rewarded", 31f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_interstitial_waits_a_minute_after_the_last_and_half_a_minute_after_a_rewarded_advert(string last, float after, bool shows)
    {
        var before = 0f;
        if (last != "nothing")
        {
            Watch(last);
            // Seconds already gone since the cap's wait began: an interstitial's own run and the reload.
            before = last.Contains("interstitial", StringComparison.Ordinal) ? ads.InterstitialSeconds + ads.LoadSeconds : ads.LoadSeconds;
            if (last == "secondary interstitial") before = ads.SecondarySeconds + ads.LoadSeconds;
        }
        var inter = ads.Primary.CreateInterstitial("unit-inter");
        inter.Load(AdRequest.Default);
        ads.Advance(ads.LoadSeconds);
        before += ads.LoadSeconds;
        ads.Advance(after - before);

        // Each network answers as one without fill while capped; what it had loaded waits.
        Assert.Equal(shows, inter.IsLoaded());
        inter.Show();
        Assert.Equal(shows, ads.Current?.Kind == AdKind.Interstitial);
        if (ads.IsShowing) ads.Advance(ads.Current!.Remaining);

        // Whether the primary's showed or was held back, the secondary's interstitial is capped now.
        ads.FlushNotifications();
        var heard = rec.Names.Length;
        Assert.True(ads.Secondary.IsReady());
        ads.Secondary.Show();
        ads.FlushNotifications();
        Assert.False(ads.IsShowing);
        Assert.Equal(["error no fill: placement \"defaultVideo\" is capped for now", "finish defaultVideo Failed"], rec.Names[heard..]);
        Assert.True(ads.Secondary.IsReady());
    }

    [Fact]
    public void Rewarded_adverts_are_never_capped_and_no_cap_lets_every_interstitial_show()
    {
        Watch("interstitial");
        Watch("rewarded video");
        Watch("secondary rewarded");

        ads.Cap = InterstitialCap.None;
        Watch("interstitial");
        Watch("secondary interstitial");
    }
}
