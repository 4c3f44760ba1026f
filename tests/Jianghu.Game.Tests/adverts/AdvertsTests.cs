/*
 * Plays the game's advert flow from the press of a video button to the unlock, item or music that
 * follows, on the title and on the stage. A test builds a TitleScreen whose AdFill decides which
 * service has adverts, answers the first loads, presses, then moves the advert clock by hand and
 * reads the static state on Logo and the current Game. Notifications are raised first and handled
 * only when the engine runs a frame, so a step that needs the handlers done must include a frame.
 * The last tests check that listeners follow the controllers across scene changes, and on which
 * thread the handlers' effects happen.
 */
using System.Numerics;
using System.Reflection;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Audio;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.Storage;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

/// <summary>
/// Progress lives in static arrays on Logo, so exact expectations such as [1, 0, 0] hold only while
/// each TitleScreen starts from a fresh profile.
/// </summary>
public class AdvertsTests
{
    /// <summary>
    /// Compared with the whole text of a notice, so a change of wording in the game has to be made
    /// here too.
    /// </summary>
    private const string LoadFailed = "Loading failed! Check the network and try again!";
    /// <summary>
    /// The tests learn of a finished primary load by counting this log line; LoadedLines matches it
    /// whole, not as a part of a longer line.
    /// </summary>
    private const string LoadedLine = "HandleRewardBasedVideoLoaded event received";

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>How many handlers each of the shared video's four notifications has: loaded, failed, rewarded, closed.</summary>
    private static (int, int, int, int) HandlerCounts(RewardedVideo v)
    {
        // A field-like event keeps its delegate in a private field of the same name, which
        // reflection can read. With no subscriber that field is null and the count is 0. Giving an
        // event its own add and remove accessors would remove the field and make this throw.
        int Count(string name) =>
            (typeof(RewardedVideo).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(v) as Delegate)?.GetInvocationList().Length ?? 0;
        // The order matches the tuple the tests compare with: (1, 1, 1, 1) means one live
        // controller, and a 2 would mean that an earlier one is still subscribed.
        return (Count(nameof(RewardedVideo.OnAdLoaded)), Count(nameof(RewardedVideo.OnAdFailedToLoad)),
            Count(nameof(RewardedVideo.OnAdRewarded)), Count(nameof(RewardedVideo.OnAdClosed)));
    }

    private static List<ISecondaryAdListener> Listeners(SecondaryAdService s)
    {
        // The private field is found by its name as a string, so renaming it compiles but breaks
        // here at run time.
        var list = (List<ISecondaryAdListener>)typeof(SecondaryAdService).GetField("listeners", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(s)!;
        // Copied under a lock on the list itself, so the assertions look at a snapshot and not at
        // the live list.
        lock (list) return list.ToList();
    }

    /// <summary>
    /// Tests compare this count before and after a step, because the first loads may already have
    /// written the line.
    /// </summary>
    private static int LoadedLines(TitleScreen t) => t.Log.Lines(LogLevel.Info).Count(l => l == LoadedLine);

    /// <summary>
    /// One text per open notice, in the order of the layer's children. Destroyed children are left
    /// out, and each remaining child must have a "txt" object or FindRequired fails the test.
    /// </summary>
    private static List<string> Notices(GameObject layer) =>
        layer.Children.Where(c => !c.IsDestroyed).Select(c => c.FindRequired("txt").GetRequiredBehaviour<UiText>().Text).ToList();

    private static UiButton VideoButton(TitleScreen t, int choice) => t.VideoButtonOf(choice).GetRequiredBehaviour<UiButton>();

    /// <summary>The title with the select panel open and both services' first loads answered.</summary>
    private static TitleScreen ReadyTitle(AdFill fill, MemorySettingsStore? store = null, Action? profile = null)
    {
        // The loads are answered before the start button is tapped, so by the first video press
        // each service already knows whether it has an advert.
        var t = new TitleScreen(store, profile, fill);
        t.LoadAds();
        t.Tap(t.Button("btn_start"));
        return t;
    }

    /// <summary>A stage of a fresh run started from the title, its services' first loads answered, the key on offer.</summary>
    private static (TitleScreen, Game) StageOffering(AdFill fill)
    {
        // Choice 0 is open from the start, so selecting it begins a run without an advert. Settle
        // has to come before Game.share(), which should give the new stage's controller, and the
        // loads are answered after it so that the stage's own interstitial request is among them.
        var t = new TitleScreen(fill: fill);
        t.Logo.btnSelect(0);
        t.Settle();
        t.LoadAds();
        var g = Game.share();
        // Offer 0 pays into Logo.item_get[0], and offer 1 into Logo.item_get[1].
        g.dealGetUI(0);
        // The caller has to dispose the title. A tuple cannot be the subject of a using, which is
        // why the tests unpack it and then write "using var _ = t".
        return (t, g);
    }

    // ---- the title -----------------------------------------------------------------------------

    [Fact]
    public void Title_with_a_loaded_primary_shows_it_leaves_the_secondary_alone_and_asks_again_only_after_the_close()
    {
        using var t = ReadyTitle(AdFill.Fill);
        Assert.True(t.Ads.Secondary.IsReady());
        // Taken before the press: the count must stay the same during the show and rise by one
        // after the close.
        var loads = LoadedLines(t);

        t.Tap(VideoButton(t, 1));

        Assert.Equal(AdKind.RewardedVideo, t.Ads.Current?.Kind);
        Assert.True(t.Ads.Secondary.IsReady());
        Assert.Empty(t.Logo.other_layer.Children);
        // A whole load time passes while the video is on screen, so a request made at the press
        // would have been answered and logged by now.
        t.AdvanceAds(t.Ads.LoadSeconds);
        Assert.Equal(loads, LoadedLines(t));

        t.Ads.CloseEarly();
        // Zero seconds deliver the close without moving the clock. The handler then sends the new
        // request, which the next line's load time answers.
        t.AdvanceAds(0f);
        t.AdvanceAds(t.Ads.LoadSeconds);
        Assert.Equal(loads + 1, LoadedLines(t));
        // Closed before its end: nothing unlocked.
        Assert.Equal([1, 0, 0], Logo.role_open);
    }

    [Fact]
    public void Title_with_only_the_secondary_ready_asks_the_primary_again_and_shows_the_rewarded_placement()
    {
        using var t = ReadyTitle(AdFill.Secondary);
        // With this fill the primary has nothing, which is the condition for the press to fall
        // back on the secondary.
        Assert.False(t.Logo.rewardBasedVideo.IsLoaded());

        t.Tap(VideoButton(t, 2));

        // The placement matters as much as the kind: only a finished "rewardedVideo" pays, while
        // the default placement grants nothing.
        Assert.Equal((AdKind.SecondaryVideo, "rewardedVideo"), (t.Ads.Current?.Kind, t.Ads.Current?.Placement));
        // The press asked the primary for a new video: once the network fills, it loads.
        t.Ads.Fill = AdFill.Fill;
        // Changing the fill loads nothing by itself, so the count taken here still excludes the
        // video requested by the press.
        var loads = LoadedLines(t);
        t.AdvanceAds(t.Ads.LoadSeconds);
        Assert.Equal(loads + 1, LoadedLines(t));
    }

    [Fact]
    public void Title_with_neither_ready_opens_one_notice_per_press_and_unlocks_nothing()
    {
        using var t = ReadyTitle(AdFill.Empty);

        t.Tap(VideoButton(t, 1));
        Assert.Equal([LoadFailed], Notices(t.Logo.other_layer));

        // The notice covers the screen; pressing again means closing it first or pressing through code.
        t.Logo.btnSelect(12);
        // Notices stack: the second press adds one and leaves the first in place. Code 12 is the
        // video press of choice 2, as 11 is that of choice 1.
        Assert.Equal([LoadFailed, LoadFailed], Notices(t.Logo.other_layer));
        Assert.False(t.Ads.IsShowing);
        Assert.Equal([1, 0, 0], Logo.role_open);
        // HasKey tells more than reading the value, since a stored 0 and a missing key would both
        // read as 0.
        Assert.False(t.Memory.HasKey("role_open1") || t.Memory.HasKey("role_open2"));
    }

    [Fact]
    public void Notice_video_button_closes_the_notice_and_shows_no_advert()
    {
        using var t = ReadyTitle(AdFill.Empty);
        t.Tap(VideoButton(t, 1));
        // Kept in a variable because the test must ask this same object, after the tap, whether it
        // was destroyed.
        var notice = Assert.Single(t.Logo.other_layer.Children);

        // Adverts could be had now, yet the button still only closes.
        t.Ads.Fill = AdFill.Fill;
        // The retry delay plus one load time lets a failed request be repeated and answered, so a
        // button that did ask for an advert would get one.
        t.AdvanceAds(t.Ads.RetrySeconds + t.Ads.LoadSeconds);
        t.Tap(notice.FindRequired("btn_video").GetRequiredBehaviour<UiButton>());

        Assert.True(notice.IsDestroyed);
        Assert.False(t.Ads.IsShowing);
    }

    [Fact]
    public void Title_unlocks_at_the_rewarded_notification_and_the_unlock_of_choice_2_alone_survives_a_restart()
    {
        // Shared by both titles. The inner block disposes the first title before the second is
        // built, so only the store links the two runs.
        var store = new MemorySettingsStore();
        using (var t = ReadyTitle(AdFill.Fill, store))
        {
            t.Tap(VideoButton(t, 2));
            // video_index is the choice less one: the press for choice 2 stores 1, and the reward
            // then opens role_open[2].
            Assert.Equal(1, t.Logo.video_index);
            // Advance and FlushNotifications raise the notification without running a frame.
            // AdvanceAds would also let the handler run, and the gap checked below could not be
            // seen.
            t.Ads.Advance(t.Ads.RewardedSeconds);
            t.Ads.FlushNotifications();
            // Raised, not yet handled: the main thread has not run.
            Assert.Equal([1, 0, 0], Logo.role_open);

            // A frame of zero length hands over the waiting notification while no game time
            // passes.
            t.Engine.RunFrame(0f);
            Assert.Equal([1, 0, 1], Logo.role_open);
            Assert.Equal(1, store.GetInt("role_open2", 0));
            Assert.False(store.HasKey("role_open1"));
            // Choice 1 stays locked, so a reward opens just the card whose button was pressed.
            Assert.Equal((true, false, true), (t.Choice(0).Interactable, t.Choice(1).Interactable, t.Choice(2).Interactable));
            Assert.False(t.VideoButtonOf(2).ActiveSelf);
            // The title says so; the card is now live.
            Assert.Equal([TitleScene.UnlockedText(2)], Notices(t.Logo.other_layer));
            // The line above compares the notice with the same function that made it and would
            // accept any text; this one pins the wording itself.
            Assert.Equal("悟剛 已解鎖", TitleScene.UnlockedText(2));
        }

        // A new start of the app over the same store.
        using var again = new TitleScreen(store);
        // Only the store is passed on, so an open choice 2 must have been read back from the key
        // "role_open2".
        again.Tap(again.Button("btn_start"));
        Assert.Equal((true, false, true), (again.Choice(0).Interactable, again.Choice(1).Interactable, again.Choice(2).Interactable));
        // The video button is the reverse of the open card: it shows on choice 1 alone, the one
        // still locked.
        Assert.Equal((false, true, false), (again.VideoButtonOf(0).ActiveSelf, again.VideoButtonOf(1).ActiveSelf, again.VideoButtonOf(2).ActiveSelf));
    }

    [Theory]
    [InlineData(AdResult.Finished, true, null)]
    [InlineData(AdResult.Skipped, false, "Skipped")]
    [InlineData(AdResult.Failed, false, "The ad did not finish due to an error.")]
    public void Title_secondary_rewarded_placement_unlocks_only_when_finished(AdResult result, bool unlocked, string? line)
    {
        using var t = ReadyTitle(AdFill.Secondary);
        t.Tap(VideoButton(t, 1));
        Assert.Equal(AdKind.SecondaryVideo, t.Ads.Current?.Kind);

        switch (result)
        {
            // Letting the whole length run out gives Finished, while CloseEarly gives Skipped.
            case AdResult.Finished: t.AdvanceAds(t.Ads.SecondarySeconds); break;
            case AdResult.Skipped: t.Ads.CloseEarly(); t.AdvanceAds(0f); break;
            case AdResult.Failed:
                // Another show of the placement while it is on screen cannot start.
                t.Ads.Secondary.Show("rewardedVideo");
                // The show on screen is ended as well, so this row passes through a failed and
                // then a skipped result, and neither may unlock.
                t.Ads.CloseEarly();
                t.AdvanceAds(0f);
                break;
        }

        Assert.Equal(unlocked ? 1 : 0, Logo.role_open[1]);
        Assert.Equal(unlocked, t.Memory.HasKey("role_open1"));
        // Both levels are searched, so the test does not depend on which one a result is logged
        // at. The finished row has no line to look for.
        if (line != null) Assert.Contains(line, t.Log.Lines(LogLevel.Info).Concat(t.Log.Lines(LogLevel.Warning)));
    }

    [Fact]
    public void Title_finished_result_for_another_placement_grants_nothing()
    {
        using var t = ReadyTitle(AdFill.Secondary);
        // Points at choice 1, as a press would, so that a wrongly granted reward would have a card
        // to open and the test would see it.
        t.Logo.video_index = 0;

        // Called without a name, Show does not play the rewarded placement, so even a finished
        // result must not count.
        t.Ads.Secondary.Show();
        t.AdvanceAds(t.Ads.SecondarySeconds);

        Assert.Equal([1, 0, 0], Logo.role_open);
        Assert.False(t.Memory.HasKey("role_open1"));
    }

    [Fact]
    public void Title_in_a_developer_build_unlocks_at_the_press_while_the_advert_still_shows()
    {
        using var t = ReadyTitle(AdFill.Fill, profile: () => Logo.debug_index = 1);
        // Set again once the title is built, so the press reads 1 whatever the start of the title
        // did to the value given in the profile.
        Logo.debug_index = 1;

        t.Tap(VideoButton(t, 1));

        Assert.Equal([1, 1, 0], Logo.role_open);
        Assert.Equal(1, t.Memory.GetInt("role_open1", 0));
        Assert.True(t.Choice(1).Interactable);
        // The advert is still current, so the unlock above cannot have come from a rewarded
        // notification.
        Assert.Equal(AdKind.RewardedVideo, t.Ads.Current?.Kind);
    }

    // ---- the stage -----------------------------------------------------------------------------

    [Fact]
    public void Stage_primary_video_pays_the_item_at_its_close_only_after_the_rewarded_notification()
    {
        var (t, g) = StageOffering(AdFill.Fill);
        using var _ = t;
        Assert.True(t.Ads.Secondary.IsReady());

        t.Tap(g.ui_get.FindRequired("btn_video").GetRequiredBehaviour<UiButton>());
        Assert.Equal(AdKind.RewardedVideo, t.Ads.Current?.Kind);
        // Still ready after the press, which shows that the stage took the primary's video and did
        // not use up the secondary's.
        Assert.True(t.Ads.Secondary.IsReady());
        Assert.False(g.as_bg.IsPlaying);

        // Running the video to its end raises rewarded and then closed. The first sets
        // video_success1, and the close pays the item because that flag is set.
        t.AdvanceAds(t.Ads.RewardedSeconds);

        Assert.True(g.video_success1);
        Assert.Equal([1, 0], Logo.item_get);
        Assert.False(g.ui_get.ActiveSelf);
        // With the item paid, the offer is gone and control goes back to the player, so the
        // joystick must be on again.
        Assert.True(g.joysk.IsOn);
        Assert.True(g.as_bg.IsPlaying);
    }

    [Fact]
    public void Stage_primary_video_closed_early_grants_nothing_but_brings_the_music_back()
    {
        var (t, g) = StageOffering(AdFill.Fill);
        using var _ = t;
        g.btnGet(1);
        Assert.False(g.as_bg.IsPlaying);
        // Counted after the press has stopped the music, so the one further start expected below
        // belongs to the close.
        var plays = g.as_bg.PlayCount;

        t.Ads.CloseEarly();
        t.AdvanceAds(0f);

        Assert.False(g.video_success1);
        Assert.Equal([0, 0], Logo.item_get);
        // The offer stays open without a reward, so the player can still try again or decline.
        Assert.True(g.ui_get.ActiveSelf);
        Assert.Equal(plays + 1, g.as_bg.PlayCount);
        Assert.True(g.as_bg.IsPlaying);
    }

    [Fact]
    public void Stage_primary_video_closed_early_with_sound_off_stays_silent()
    {
        var (t, g) = StageOffering(AdFill.Fill);
        using var _ = t;
        // Switched off once the stage is up, and the starts are counted after the press, so a rise
        // could come only from the close.
        Logo.is_sound = 0;
        g.btnGet(1);
        var plays = g.as_bg.PlayCount;

        t.Ads.CloseEarly();
        t.AdvanceAds(0f);

        Assert.Equal(plays, g.as_bg.PlayCount);
    }

    [Theory]
    [InlineData(AdResult.Finished, 1)]
    [InlineData(AdResult.Skipped, 0)]
    public void Stage_secondary_rewarded_placement_grants_only_when_finished_and_the_music_comes_back_either_way(AdResult result, int granted)
    {
        var (t, g) = StageOffering(AdFill.Secondary);
        using var _ = t;

        g.btnGet(1);
        Assert.Equal((AdKind.SecondaryVideo, "rewardedVideo"), (t.Ads.Current?.Kind, t.Ads.Current?.Placement));
        Assert.False(g.as_bg.IsPlaying);

        // Both rows end the same placement and differ only in whether it ran to its end, so the
        // differing grant follows from the result alone.
        if (result == AdResult.Finished) t.AdvanceAds(t.Ads.SecondarySeconds);
        else { t.Ads.CloseEarly(); t.AdvanceAds(0f); }

        Assert.Equal(granted, Logo.item_get[0]);
        // The offer closes exactly when the item was granted: 1 hides the panel, 0 leaves it open.
        Assert.Equal(granted == 0, g.ui_get.ActiveSelf);
        Assert.True(g.as_bg.IsPlaying);
    }

    [Fact]
    public void Stage_with_neither_ready_opens_the_notice_keeps_the_offer_and_the_music()
    {
        var (t, g) = StageOffering(AdFill.Empty);
        using var _ = t;
        // Counted before the press, unlike in the tests of an early close. IsPlaying alone would
        // miss music that stopped and started again.
        var plays = g.as_bg.PlayCount;

        g.btnGet(1);

        Assert.Equal([LoadFailed], Notices(g.other_layer));
        Assert.False(t.Ads.IsShowing);
        Assert.True(g.ui_get.ActiveSelf);
        Assert.True(g.as_bg.IsPlaying);
        Assert.Equal(plays, g.as_bg.PlayCount);
    }

    [Fact]
    public void Stage_end_shows_the_interstitial_and_replaces_it_after_its_close()
    {
        var (t, g) = StageOffering(AdFill.Fill);
        using var _ = t;
        // Held to show that the stage swaps in another object after the close and does not reuse
        // the one already shown.
        var first = g.interstitial;
        Assert.True(first!.IsLoaded());

        // False ends the run in defeat and opens ui_relive; true opens ui_end.
        g.dealEnd(false);
        Assert.Equal(AdKind.Interstitial, t.Ads.Current?.Kind);
        Assert.True(g.ui_relive.ActiveSelf);

        t.AdvanceAds(t.Ads.InterstitialSeconds);
        Assert.False(t.Ads.IsShowing);
        Assert.NotSame(first, g.interstitial);
        // The replacement has to load like the first one, so it is ready only after a further load
        // time.
        t.AdvanceAds(t.Ads.LoadSeconds);
        Assert.True(g.interstitial!.IsLoaded());
    }

    [Fact]
    public void Stage_end_without_an_interstitial_shows_the_secondary_default_placement_which_grants_nothing()
    {
        var (t, g) = StageOffering(AdFill.Secondary);
        using var _ = t;
        var first = g.interstitial;
        var plays = g.as_bg.PlayCount;

        g.dealEnd(true);

        Assert.True(g.ui_end.ActiveSelf);
        // With nothing loaded to show, the interstitial is replaced at once and the old one
        // destroyed, where a shown one is replaced after its close.
        Assert.NotSame(first, g.interstitial);
        Assert.True(first!.IsDestroyed);
        Assert.Equal((AdKind.SecondaryVideo, SecondaryAdService.DefaultPlacement), (t.Ads.Current?.Kind, t.Ads.Current?.Placement));

        t.AdvanceAds(t.Ads.SecondarySeconds);
        Assert.False(g.video_success1);
        Assert.Equal([0, 0], Logo.item_get);
        // No new start of the music: the handling that a rewarded placement gets at its end must
        // not run for the default one.
        Assert.Equal(plays, g.as_bg.PlayCount);
    }

    [Fact]
    public void Stage_end_with_nothing_to_show_still_shows_its_panel()
    {
        var (t, g) = StageOffering(AdFill.Empty);
        using var _ = t;

        g.dealEnd(false);

        Assert.False(t.Ads.IsShowing);
        Assert.True(g.ui_relive.ActiveSelf);
        // The stage is held still behind its panel even though no advert covers it.
        Assert.Equal(0f, t.Engine.Time.TimeScale);
    }

    // ---- listeners across scene changes ----------------------------------------------------------

    [Fact]
    public void Returning_to_the_title_and_starting_again_leaves_only_the_current_controllers_handlers()
    {
        using var t = new TitleScreen();
        // This one video object outlives the scenes, as the last assertion confirms, so a
        // controller that leaves without unsubscribing would stay attached and raise the counts to
        // 2.
        var video = t.Ads.Primary.RewardedVideo;
        Assert.Equal((1, 1, 1, 1), HandlerCounts(video));
        Assert.Same(t.Logo, Assert.Single(Listeners(t.Ads.Secondary)));

        t.Logo.btnSelect(0);
        t.Settle();
        Assert.Equal((1, 1, 1, 1), HandlerCounts(video));
        Assert.Same(Game.share(), Assert.Single(Listeners(t.Ads.Secondary)));

        Game.share().dealEnd(false);
        // Choice 0 on the defeat panel gives up the run and leads back to the title.
        Game.share().btnRelive(0);
        t.Settle();
        Assert.Equal(TitleScene.Name, t.SceneName);
        Assert.Same(t.Logo, Assert.Single(Listeners(t.Ads.Secondary)));

        t.Logo.btnSelect(0);
        t.Settle();
        Assert.Equal((1, 1, 1, 1), HandlerCounts(video));
        Assert.Same(Game.share(), Assert.Single(Listeners(t.Ads.Secondary)));
        Assert.Same(video, Game.share().rewardBasedVideo);
    }

    [Fact]
    public void A_scene_trigger_reload_hands_the_listeners_to_the_new_stage_which_pays_a_reward_once()
    {
        using var t = new TitleScreen();
        t.Logo.btnSelect(0);
        t.Settle();
        // Kept so the test can prove that the trigger brought a new controller and not the same
        // one moved to another map.
        var old = Game.share();

        // Walk into the trigger that leads to map section 1.
        old.sp_role.Transform.Position = new Vector3(22f, 0.5f, 0.5f - 20f);
        // The steps let physics report the overlap with the trigger; Settle then lets the scene
        // change finish, so Game.share() below gives the new stage.
        t.Steps(2);
        t.Settle();
        var g = Game.share();
        Assert.NotSame(old, g);
        Assert.Equal(1, Logo.gk_index);
        Assert.Equal((1, 1, 1, 1), HandlerCounts(g.rewardBasedVideo));
        Assert.Same(g, Assert.Single(Listeners(t.Ads.Secondary)));

        t.LoadAds();
        g.dealGetUI(1);
        g.btnGet(1);
        var plays = g.as_bg.PlayCount;
        t.AdvanceAds(t.Ads.RewardedSeconds);

        Assert.Equal([0, 1], Logo.item_get);
        // Exactly one further start, as from a single close handler.
        Assert.Equal(plays + 1, g.as_bg.PlayCount);
    }

    // ---- threads ---------------------------------------------------------------------------------

    /// <summary>A store and a sound backend that note the thread of every write and every start.</summary>
    private sealed class ThreadProbe : ISettingsStore, IAudioBackend
    {
        /// <summary>
        /// The real work goes to these two, so the game behaves as usual while the probe only takes
        /// notes.
        /// </summary>
        private readonly MemorySettingsStore inner = new();
        private readonly SilentAudioBackend audio = new();
        /// <summary>
        /// Locked on each addition, because a handler on the wrong thread, the very failure looked
        /// for, could write at the same time as another.
        /// </summary>
        public readonly List<int> Threads = new();

        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public bool HasKey(string key) => inner.HasKey(key);

        public void SetInt(string key, int value)
        {
            lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
            inner.SetInt(key, value);
        }

        public IAudioVoice Play(AudioClip clip, bool loop, float volume)
        {
            lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
            return audio.Play(clip, loop, volume);
        }
    }

    [Fact]
    public void Every_advert_handler_runs_on_the_main_thread_only_once_the_frame_hands_it_over()
    {
        var probe = new ThreadProbe();
        using var t = new TitleScreen();
        // Put in after the title is built, so the probe notes what the steps below cause and not
        // the start-up. From here on the game's writes no longer go to the store the title was
        // built with.
        t.Engine.Store = probe;
        t.Engine.Audio.Backend = probe;
        // The test's own thread calls RunFrame, so it plays the part of the main thread.
        var main = Environment.CurrentManagedThreadId;

        // Title: loaded (log), rewarded (unlock, store write), secondary finished (unlock, store write).
        t.Ads.Advance(t.Ads.LoadSeconds);
        // Each part below keeps this pattern: advance, flush, see that nothing has changed, run a
        // frame, see the change.
        t.Ads.FlushNotifications();
        Assert.Equal(0, LoadedLines(t));
        t.Engine.RunFrame(0f);
        Assert.Equal(1, LoadedLines(t));

        t.Logo.btnStart();
        t.Logo.btnSelect(11);
        t.Ads.Advance(t.Ads.RewardedSeconds);
        t.Ads.FlushNotifications();
        Assert.Equal(0, Logo.role_open[1]);
        t.Engine.RunFrame(0f);
        Assert.Equal(1, Logo.role_open[1]);

        // The video just watched is used up and no time has passed for a new one to load, so this
        // press falls back on the secondary.
        t.Logo.btnSelect(12);
        Assert.Equal(AdKind.SecondaryVideo, t.Ads.Current?.Kind);
        t.Ads.Advance(t.Ads.SecondarySeconds);
        t.Ads.FlushNotifications();
        Assert.Equal(0, Logo.role_open[2]);
        t.Engine.RunFrame(0f);
        Assert.Equal(1, Logo.role_open[2]);

        // Stage: rewarded then closed (grant, music), secondary finished (grant, music), interstitial closed.
        t.Logo.btnSelect(0);
        t.Settle();
        t.AdvanceAds(t.Ads.LoadSeconds);
        var g = Game.share();
        g.dealGetUI(0);
        g.btnGet(1);
        t.Ads.Advance(t.Ads.RewardedSeconds);
        t.Ads.FlushNotifications();
        // Both values are still untouched although rewarded and closed have been raised; one frame
        // then handles the two in order.
        Assert.Equal((false, 0), (g.video_success1, Logo.item_get[0]));
        t.Engine.RunFrame(0f);
        Assert.Equal((true, 1), (g.video_success1, Logo.item_get[0]));

        g.dealGetUI(1);
        // The next primary request, sent after the close, now finds nothing, so after a load time
        // only the secondary can serve the second offer.
        t.Ads.Fill = AdFill.Secondary;
        t.AdvanceAds(t.Ads.LoadSeconds);
        g.btnGet(1);
        Assert.Equal(AdKind.SecondaryVideo, t.Ads.Current?.Kind);
        t.Ads.Advance(t.Ads.SecondarySeconds);
        t.Ads.FlushNotifications();
        Assert.Equal(0, Logo.item_get[1]);
        t.Engine.RunFrame(0f);
        Assert.Equal(1, Logo.item_get[1]);

        // Needed because Assert.All passes on an empty list, which would hide a probe that was
        // never called.
        Assert.NotEmpty(probe.Threads);
        Assert.All(probe.Threads, id => Assert.Equal(main, id));
    }
}
