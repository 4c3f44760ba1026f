/*
 * Drives a pair of advert services with hand-advanced time and checks what loads, what shows and
 * which notifications are raised. Tests act on the shared `ads`, move its clock with `Advance`,
 * then compare IsLoaded, IsReady and `Current` with the words written down by `rec`. Handlers are
 * called on a worker thread, so `Heard` flushes the pending notifications before it reads them;
 * reading `rec` without a flush would race with the worker. Tests that need another fill mode
 * dispose `ads` and put a new one in its place.
 */
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Diagnostics;

namespace Jianghu.Engine.Tests.Adverts;

/// <summary>
/// xUnit builds a new instance for every test case, each theory row included, and disposes it
/// afterwards, so no advert, log line or heard word passes from one case to the next.
/// </summary>
public sealed class AdServicesTests : IDisposable
{
    private const string Unit = "unit-video", InterUnit = "unit-inter";
    private readonly Recorder rec = new();
    private readonly MemoryLog log = new();
    private AdServices ads;

    /// <summary>
    /// Field initialisers run before this body, so `rec` and `log` exist by the time `Open` uses
    /// them.
    /// </summary>
    public AdServicesTests() => ads = Open(AdFill.Fill);

    public void Dispose() => ads.Dispose();

    /// <summary>
    /// Initialises the primary service but leaves the secondary one alone, because initialising
    /// that one starts its load and each test chooses when that happens. The same `rec` is hooked
    /// up on each call, so a test that reopens the services goes on reading one recorder.
    /// </summary>
    private AdServices Open(AdFill fill, int seed = 1)
    {
        var a = new AdServices(fill, seed, log);
        a.Primary.Initialize("app");
        rec.Attach(a.Primary.RewardedVideo);
        a.Secondary.AddListener(rec);
        return a;
    }

    /// <summary>
    /// Looks the video up through `ads` on each use, so it follows along when a test replaces the
    /// services.
    /// </summary>
    private RewardedVideo Video => ads.Primary.RewardedVideo;

    /// <summary>
    /// Returns what was heard since the test began, not since the last call. Tests that care only
    /// about later words take the length first and skip that many.
    /// </summary>
    private string[] Heard()
    {
        ads.FlushNotifications();
        return rec.Names;
    }

    /// <summary>
    /// Leaves the video loaded under the `Fill` mode, having advanced the clock by one whole load
    /// time. Other loads already under way move on by the same amount.
    /// </summary>
    private void LoadVideo()
    {
        Video.Load(AdRequest.Default, Unit);
        ads.Advance(AdServices.DefaultLoadSeconds);
    }

    /// <summary>
    /// Has to be public because public theory methods take it as a parameter.
    /// </summary>
    public enum Source { RewardedVideo, Interstitial, Secondary }

    [Theory]
    [InlineData(Source.RewardedVideo, "loaded")]
    [InlineData(Source.Interstitial, "inter loaded")]
    [InlineData(Source.Secondary, "ready defaultVideo")]
    public void A_load_answers_only_once_the_load_time_has_passed(Source source, string answer)
    {
        var inter = ads.Primary.CreateInterstitial(InterUnit);
        // `Open` hooks only the rewarded video and the secondary service, so each interstitial
        // needs its own attach.
        rec.Attach(inter);
        // Keeps the question as a delegate so that the same check can be asked before and after
        // the load time has passed.
        Func<bool> loaded = source switch
        {
            Source.RewardedVideo => Video.IsLoaded,
            Source.Interstitial => inter.IsLoaded,
            _ => ads.Secondary.IsReady,
        };
        switch (source)
        {
            case Source.RewardedVideo: Video.Load(AdRequest.Default, Unit); break;
            case Source.Interstitial: inter.Load(AdRequest.Default); break;
            case Source.Secondary: ads.Secondary.Initialize("game"); break;
        }

        // The two steps add up to 0.79 s and must not be enough; the 0.02 s below makes 0.81 s,
        // which must be. The load therefore ends between those two, and time has to add up across
        // calls for the test to pass.
        ads.Advance(0.5f);
        ads.Advance(0.29f);
        Assert.Empty(Heard());
        Assert.False(loaded());

        ads.Advance(0.02f);
        Assert.True(loaded());
        Assert.Equal(new[] { answer }, Heard());
    }

    [Theory]
    [InlineData(AdFill.Fill, true, true)]
    [InlineData(AdFill.Empty, false, false)]
    [InlineData(AdFill.Primary, true, false)]
    [InlineData(AdFill.Secondary, false, true)]
    public void The_fill_mode_decides_which_service_has_adverts(AdFill fill, bool primary, bool secondary)
    {
        // The constructor has already opened a filling service. It is disposed here because
        // `Dispose` reaches only the one `ads` holds at the end.
        ads.Dispose();
        ads = Open(fill);
        var inter = ads.Primary.CreateInterstitial(InterUnit);
        rec.Attach(inter);

        Video.Load(AdRequest.Default, Unit);
        inter.Load(AdRequest.Default);
        ads.Secondary.Initialize("game");
        // One second outlasts the load time, so all three requests have answered, one way or the
        // other.
        ads.Advance(1f);

        Assert.Equal(primary, Video.IsLoaded());
        Assert.Equal(primary, inter.IsLoaded());
        Assert.Equal(secondary, ads.Secondary.IsReady());
        var heard = Heard();
        // The three answers are looked up without regard to order. The length check below then
        // rules out a fourth, such as a second error from a retry.
        Assert.Contains(primary ? "loaded" : "failed no fill: the network has no advert for this unit", heard);
        Assert.Contains(primary ? "inter loaded" : "inter failed no fill: the network has no advert for this unit", heard);
        Assert.Contains(secondary ? "ready defaultVideo" : "error no fill: the network has no advert to show", heard);
        Assert.Equal(3, heard.Length);
    }

    [Fact]
    public void An_unfilled_secondary_keeps_trying_and_is_ready_once_the_network_fills()
    {
        ads.Dispose();
        ads = Open(AdFill.Empty);
        ads.Secondary.Initialize("game");
        ads.Advance(1f);
        // The mode is switched on the running service after its first attempt has failed, so only
        // a later attempt can find an advert.
        ads.Fill = AdFill.Fill;
        ads.Advance(AdServices.DefaultRetrySeconds);
        // Waiting out the retry time only gets a new load going; the advert is there after a
        // further load time.
        Assert.False(ads.Secondary.IsReady());
        ads.Advance(AdServices.DefaultLoadSeconds);

        Assert.True(ads.Secondary.IsReady());
        Assert.Equal(new[] { "error no fill: the network has no advert to show", "ready defaultVideo" }, Heard());
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_raises_rewarded_then_closed_on_one_worker_thread()
    {
        LoadVideo();
        Video.Show();

        var on = ads.Current!;
        Assert.True(ads.IsShowing);
        Assert.Equal(AdKind.RewardedVideo, on.Kind);
        Assert.Equal(Unit, on.Placement);
        // `Rewarded` is already true while the advert plays, although no "rewarded" has been
        // heard. It tells what kind of show this is, not that the reward was given.
        Assert.True(on.Rewarded);
        Assert.False(Video.IsLoaded()); // used up by the show

        // Stops half a second short of the end, where the time left must be 0.5 and neither
        // "rewarded" nor "closed" may have come.
        ads.Advance(AdServices.DefaultRewardedSeconds - 0.5f);
        Assert.Equal(0.5f, ads.Current!.Remaining, 4);
        Assert.Equal(new[] { "loaded" }, Heard());

        ads.Advance(0.5f);
        Assert.Null(ads.Current);
        Assert.Equal(new[] { "loaded", "rewarded", "closed" }, Heard());
        // `Threads` holds distinct ids, so a single entry means that all three notifications came
        // on the same thread.
        var thread = Assert.Single(rec.Threads);
        Assert.Equal(ads.NotificationThreadId, thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(1, rec.LastReward!.Amount);

        Video.Show(); // not loaded again yet: nothing
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void A_secondary_advert_watched_to_the_end_finishes_and_the_service_fetches_the_next()
    {
        ads.Secondary.Initialize("game");
        ads.Advance(1f);
        // The name passed here comes back in the start and finish words, while "ready" goes on
        // naming `defaultVideo`.
        ads.Secondary.Show("rewardedVideo");

        Assert.False(ads.Secondary.IsReady());
        Assert.Equal(AdKind.SecondaryVideo, ads.Current!.Kind);
        Assert.Equal("rewardedVideo", ads.Current.Placement);
        ads.Advance(AdServices.DefaultSecondarySeconds);
        // The show used up the advert and the next has not arrived when it ends. One more load
        // time brings it, with no second call to `Initialize`.
        Assert.False(ads.Secondary.IsReady());
        ads.Advance(AdServices.DefaultLoadSeconds);

        Assert.True(ads.Secondary.IsReady());
        Assert.Equal(new[] { "ready defaultVideo", "start rewardedVideo", "finish rewardedVideo Finished", "ready defaultVideo" }, Heard());
    }

    [Theory]
    [InlineData(Source.RewardedVideo, "closed")]
    [InlineData(Source.Interstitial, "inter closed")]
    [InlineData(Source.Secondary, "finish defaultVideo Skipped")]
    public void Closing_early_ends_the_advert_without_a_reward(Source source, string last)
    {
        var inter = ads.Primary.CreateInterstitial(InterUnit);
        rec.Attach(inter);
        // All three sources are made ready in every case, so the rows differ only in which one is
        // shown.
        LoadVideo();
        inter.Load(AdRequest.Default);
        ads.Secondary.Initialize("game");
        ads.Advance(1f);
        // Marks where the load answers end, so that only words caused by the show are judged.
        var before = Heard().Length;

        switch (source)
        {
            case Source.RewardedVideo: Video.Show(); break;
            case Source.Interstitial: inter.Show(); break;
            case Source.Secondary: ads.Secondary.Show(); break;
        }
        ads.Advance(1f);
        ads.CloseEarly();
        // Runs the clock well past the close, so that a reward or a "Finished" still pending would
        // have time to turn up.
        ads.Advance(10f);

        Assert.False(ads.IsShowing);
        // The secondary service may fetch its next advert during those ten seconds. Its "ready" is
        // dropped so that the last word is the one about the closing.
        var after = Heard().Skip(before).Where(h => !h.StartsWith("ready")).ToArray();
        Assert.Equal(last, after[^1]);
        Assert.DoesNotContain("rewarded", after);
        Assert.DoesNotContain(after, h => h.EndsWith("Finished"));
    }

    [Fact]
    public void An_interstitial_shows_once_then_closes()
    {
        var inter = ads.Primary.CreateInterstitial(InterUnit);
        rec.Attach(inter);
        inter.Load(AdRequest.Default);
        ads.Advance(1f);
        inter.Show();
        Assert.Equal(AdKind.Interstitial, ads.Current!.Kind);
        // An interstitial shows with `Rewarded` false, and only "inter closed" follows its load.
        Assert.False(ads.Current.Rewarded);
        ads.Advance(AdServices.DefaultInterstitialSeconds);

        Assert.False(inter.IsLoaded());
        Assert.Equal(new[] { "inter loaded", "inter closed" }, Heard());
    }

    [Fact]
    public void Nothing_shows_without_an_advert_and_a_second_advert_waits_for_the_first()
    {
        // Showing an unloaded video is silent, whereas the secondary service answers with an error
        // and then a failed finish. The exact list below would expose any word from the video.
        Video.Show();
        Assert.False(ads.IsShowing);
        ads.Secondary.Show("rewardedVideo"); // not initialised
        Assert.Equal(new[] { "error the secondary advert service is not initialised", "finish rewardedVideo Failed" }, Heard());

        ads.Secondary.Initialize("game");
        // The secondary load began just before this one, so the load time that passes in here
        // completes both.
        LoadVideo();
        Video.Show();
        // Refused because the video holds the screen. The caller gets a failed finish at once and
        // the loaded advert is not used up.
        ads.Secondary.Show();

        Assert.Equal(AdKind.RewardedVideo, ads.Current!.Kind);
        Assert.True(ads.Secondary.IsReady()); // still there for later
        Assert.Equal("finish defaultVideo Failed", Heard()[^1]);
    }

    [Theory]
    [InlineData(null, Unit, "failed the primary advert service is not initialised")]
    [InlineData("app", "", "failed no advert unit identifier was given")]
    public void A_load_that_cannot_succeed_fails_with_a_reason(string? appId, string unit, string expected)
    {
        ads.Dispose();
        // Built directly, since `Open` would initialise the primary service and the null row needs
        // it uninitialised.
        ads = new AdServices(AdFill.Fill, 1, log);
        if (appId != null) ads.Primary.Initialize(appId);
        rec.Attach(Video);
        Video.Load(AdRequest.Default, unit);
        // Long enough for a valid load to have answered, so the single failure is known to be the
        // whole answer.
        ads.Advance(1f);
        Assert.Equal(new[] { expected }, Heard());
        Assert.False(Video.IsLoaded());
    }

    [Fact]
    public void Initialising_again_keeps_what_is_loaded_and_tells_listeners_again_when_ready()
    {
        LoadVideo();
        ads.Secondary.Initialize("game");
        ads.Advance(1f);
        // The second round differs by service: the primary stays quiet about its loaded video,
        // while the secondary, already ready, says "ready" once more. That gives three words in
        // all.
        ads.Primary.Initialize("app");
        ads.Secondary.Initialize("game");
        ads.Advance(1f);

        Assert.True(Video.IsLoaded());
        Assert.True(ads.Secondary.IsReady());
        Assert.Equal(new[] { "loaded", "ready defaultVideo", "ready defaultVideo" }, Heard());
    }

    [Fact]
    public void Removed_handlers_and_listeners_hear_nothing_more()
    {
        // Serves as the control: it is hooked to the same sources and stays hooked, which proves
        // that the events were raised and that `rec` missed them only through being detached.
        var stays = new Recorder();
        stays.Attach(Video);
        ads.Secondary.AddListener(stays);
        var inter = ads.Primary.CreateInterstitial(InterUnit);
        rec.Attach(inter);
        stays.Attach(inter);

        rec.Detach(Video);
        rec.Detach(inter);
        ads.Secondary.RemoveListener(rec);
        LoadVideo();
        inter.Load(AdRequest.Default);
        ads.Secondary.Initialize("game");
        ads.Advance(1f);
        Video.Show();
        ads.Advance(AdServices.DefaultRewardedSeconds);

        // Must come before the check on `stays`, because the flush inside `Heard` is what makes
        // both recorders complete.
        Assert.Empty(Heard());
        Assert.Equal(new[] { "loaded", "inter loaded", "ready defaultVideo", "rewarded", "closed" }, stays.Names);
    }

    [Fact]
    public void A_destroyed_interstitial_raises_nothing_and_cannot_show()
    {
        var inter = ads.Primary.CreateInterstitial(InterUnit);
        rec.Attach(inter);
        inter.Load(AdRequest.Default);
        // Stops partway through the load, so `Destroy` has a pending answer to drop.
        ads.Advance(0.4f);
        inter.Destroy();
        ads.Advance(1f);
        // A load after `Destroy` is ignored altogether: not even a failure is raised.
        inter.Load(AdRequest.Default);
        ads.Advance(1f);
        inter.Show();

        Assert.False(ads.IsShowing);
        Assert.False(inter.IsLoaded());
        Assert.Empty(Heard());
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear()
    {
        var after = new Recorder();
        ads.Secondary.RemoveListener(rec);
        // Added ahead of `after`, so an exception that escaped the first listener would keep the
        // second from hearing.
        ads.Secondary.AddListener(new ThrowingListener());
        ads.Secondary.AddListener(after);
        ads.Secondary.Initialize("game");
        ads.Advance(1f);
        ads.FlushNotifications();

        Assert.Equal(new[] { "ready defaultVideo" }, after.Names);
        // The logged message must name the listener's type, so that the culprit can be found.
        Assert.Contains(log.Exceptions, e => e.Message.Contains(nameof(ThrowingListener)));
    }

    private sealed class ThrowingListener : ISecondaryAdListener
    {
        public void onReady(string placementId) => throw new InvalidOperationException("listener broke");
        public void onError(string message) { }
        public void onStart(string placementId) { }
        public void onFinish(string placementId, AdResult result) { }
    }

    /// <summary>Load-and-watch cycles on the flaky network, as outcomes: what each load and show came to.</summary>
    private static List<string> FlakyRun(int seed)
    {
        // Has a service and recorder of its own, so two runs share nothing but the seed.
        using var flaky = new AdServices(AdFill.Flaky, seed);
        var r = new Recorder();
        flaky.Primary.Initialize("app");
        r.Attach(flaky.Primary.RewardedVideo);
        var outcomes = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            flaky.Primary.RewardedVideo.Load(AdRequest.Default, Unit);
            flaky.Advance(1f);
            if (!flaky.Primary.RewardedVideo.IsLoaded()) { outcomes.Add("no fill"); continue; }
            flaky.Primary.RewardedVideo.Show();
            // Watches in steps of 0.1 s, for at most 60 of them, and stops as soon as the advert
            // has gone.
            for (var t = 0; t < 60 && flaky.IsShowing; t++) flaky.Advance(0.1f);
            flaky.FlushNotifications();
            // A paid show ends in "loaded", "rewarded", "closed" and a cut one in "loaded",
            // "closed". The last word but one therefore tells them apart, provided the flush above
            // has run.
            outcomes.Add(r.Names[^2] == "rewarded" ? "paid" : "cut short");
        }
        return outcomes;
    }

    [Fact]
    public void The_flaky_network_fails_and_cuts_short_at_random_the_same_way_for_a_seed()
    {
        var first = FlakyRun(7);

        // Whole lists are compared, so the same seed must repeat every outcome in its place, while
        // another seed must differ somewhere.
        Assert.Equal(first, FlakyRun(7));
        Assert.Contains("no fill", first);
        Assert.Contains("paid", first);
        Assert.Contains("cut short", first);
        Assert.NotEqual(first, FlakyRun(8));
    }

    [Fact]
    public void A_thousand_notifications_handed_to_the_main_thread_keep_their_order()
    {
        var engine = new GameEngine(log);
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        void Post(string what) => engine.MainThread.Post(() =>
        {
            // Work run on a wrong thread is left out, which makes the final comparison fail. It
            // also means that only the main thread touches this plain list.
            if (Environment.CurrentManagedThreadId == main) seen.Add(what);
        });
        Video.OnAdLoaded += (_, _) => Post("loaded");
        Video.OnAdRewarded += (_, _) => Post("rewarded");
        Video.OnAdClosed += (_, _) => Post("closed");
        const int Cycles = 400;

        for (var i = 0; i < Cycles; i++)
        {
            LoadVideo();
            Video.Show();
            ads.Advance(AdServices.DefaultRewardedSeconds);
            if (i % 7 == 0) engine.RunFrame(1f / 60f); // the loop drains while the worker is still raising
        }
        // Flushing first makes sure the worker has posted everything; the frame after it then runs
        // what is left. The other way round, late posts would be missing from the 1200 expected.
        ads.FlushNotifications();
        engine.RunFrame(1f / 60f);

        Assert.Equal(Enumerable.Repeat(new[] { "loaded", "rewarded", "closed" }, Cycles).SelectMany(x => x), seen);
        Assert.Empty(log.Exceptions);
    }
}
