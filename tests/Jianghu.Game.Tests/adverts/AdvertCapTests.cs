using Jianghu.Engine.Adverts;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

/// <summary>The build's cap on interstitials, as a player who falls, revives and falls again meets it.</summary>
public class AdvertCapTests
{
    /// <summary>Plays on for <paramref name="seconds"/>, the advert clock moving with the stage's, as in the window.</summary>
    private static void Play(TitleScreen t, float seconds)
    {
        for (var gone = 0f; gone < seconds - 1e-3f; gone += 0.5f)
        {
            t.Steps(25);
            t.AdvanceAds(0.5f);
        }
    }

    private static void Fall(TitleScreen t)
    {
        var g = Game.share();
        g.roleBeHit(10);
        for (var i = 0; i < 100 && !g.ui_relive.ActiveSelf; i++) t.Steps(1);
        Assert.True(g.ui_relive.ActiveSelf);
    }

    public static TheoryData<float, bool> Gaps => new()
    {
        // Seconds of play between the revival video's close and the second fall, whether that fall shows an interstitial.
        { 20f, false },
        { 50f, false }, // half a minute after the video, but not yet a minute after the first interstitial
        { 65f, true },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_second_fall_soon_after_the_first_shows_its_defeat_panel_without_an_advert(float gap, bool advert)
    {
        using var t = new TitleScreen(fill: AdFill.Fill);
        t.Ads.Cap = BuildSettings.AdvertCap;
        t.Logo.btnSelect(0);
        t.Settle();
        Array.Fill(Logo.gk_seen, 1);
        Array.Fill(Logo.story_told, 1);
        t.LoadAds();
        var g = Game.share();

        // The first fall: the interstitial, watched out, then the revival video.
        Fall(t);
        Assert.Equal(AdKind.Interstitial, t.Ads.Current?.Kind);
        t.AdvanceAds(t.Ads.InterstitialSeconds);
        t.AdvanceAds(t.Ads.LoadSeconds);
        t.Tap(g.ui_relive.FindRequired("btn_video").GetRequiredBehaviour<UiButton>());
        Assert.Equal(AdKind.RewardedVideo, t.Ads.Current?.Kind);
        t.AdvanceAds(t.Ads.RewardedSeconds);
        Assert.False(g.ui_relive.ActiveSelf);

        Play(t, gap);
        Fall(t);

        Assert.Equal(advert, t.Ads.IsShowing);
        if (advert) Assert.Equal(AdKind.Interstitial, t.Ads.Current?.Kind);
        // Capped, the end is as when no network has an advert: the panel, the stage held, the revival offered.
        Assert.True(g.ui_relive.ActiveSelf);
        Assert.Equal(0f, t.Engine.Time.TimeScale);
        if (advert) t.AdvanceAds(t.Ads.InterstitialSeconds);
        t.AdvanceAds(t.Ads.LoadSeconds);
        t.Tap(g.ui_relive.FindRequired("btn_video").GetRequiredBehaviour<UiButton>());
        Assert.Equal(AdKind.RewardedVideo, t.Ads.Current?.Kind);
    }
}
