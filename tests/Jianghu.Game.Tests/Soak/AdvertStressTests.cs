using System.Collections.Concurrent;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests.Soak;

/// <summary>
/// A thousand advert notifications and more, raised off the loop's thread while the game runs its
/// frames: each handler runs on the loop's thread, in the order the network raised them, and every
/// paid advert pays exactly once while an unpaid one pays nothing.
/// </summary>
public class AdvertStressTests
{
    private const int Notifications = 1000;

    private const string LoadedLine = "log:Info:HandleRewardBasedVideoLoaded event received";
    private const string SkippedLine = "log:Info:Skipped";
    private const string FailedLine = "log:Warning:The ad did not finish due to an error.";
    private const string StageMusic = "play:music_stage";
    private const string Unlock = "unlock";

    /// <summary>Frames the game may take to hand an advert's notifications over before the test gives up.</summary>
    private const int HandOverFrames = 500;

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>What the services raise, on their own thread, in the order raised: the primary's rewarded video and the secondary's news.</summary>
    private sealed class NotificationTape : ISecondaryAdListener
    {
        private readonly ConcurrentQueue<string> raised = new();

        public NotificationTape(AdServices ads)
        {
            var video = ads.Primary.RewardedVideo;
            video.OnAdLoaded += (_, _) => raised.Enqueue("loaded");
            video.OnAdFailedToLoad += (_, _) => raised.Enqueue("failed");
            video.OnAdRewarded += (_, _) => raised.Enqueue("rewarded");
            video.OnAdClosed += (_, _) => raised.Enqueue("closed");
            ads.Secondary.AddListener(this);
        }

        public int Count => raised.Count;
        public IReadOnlyList<string> All => raised.ToArray();

        public void onReady(string placementId) => raised.Enqueue("ready");
        public void onError(string message) => raised.Enqueue("error");
        public void onStart(string placementId) => raised.Enqueue("start");
        public void onFinish(string placementId, AdResult result) => raised.Enqueue($"finish:{placementId}:{result}");
    }

    /// <summary>The visible effects a notification has on a controller, as the trail records them.</summary>
    private static IEnumerable<string> EffectsOf(string notification, bool stage) => notification switch
    {
        "loaded" => [LoadedLine],
        "rewarded" => stage ? [] : [Unlock],
        "closed" => stage ? [StageMusic] : [],
        "finish:rewardedVideo:Failed" => stage ? [FailedLine, StageMusic] : [FailedLine],
        "finish:rewardedVideo:Skipped" => stage ? [SkippedLine, StageMusic] : [SkippedLine],
        "finish:rewardedVideo:Finished" => stage ? [StageMusic] : [Unlock],
        _ => [],
    };

    private static string Effect(Trace t) => t.What.StartsWith("store:role_open", StringComparison.Ordinal) ? Unlock : t.What;

    private static readonly HashSet<string> Watched = [LoadedLine, SkippedLine, FailedLine, StageMusic, Unlock];

    private static int Count(SoakRig rig, string what) => rig.Trail.All.Count(t => t.What == what);

    private static void AssertAllOnTheLoopThread(SoakRig rig)
    {
        var stray = rig.Trail.All.Where(t => t.Thread != rig.MainThread).ToList();
        Assert.True(stray.Count == 0, $"ran off the loop's thread {rig.MainThread}: " + string.Join(", ", stray.Take(5)));
    }

    /// <summary>The handlers' effects came in the order the network raised their notifications.</summary>
    private static void AssertInRaisedOrder(SoakRig rig, NotificationTape tape, bool stage)
    {
        var expected = tape.All.SelectMany(n => EffectsOf(n, stage)).ToList();
        var actual = rig.Trail.All.Select(Effect).Where(Watched.Contains).ToList();
        Assert.Equal(expected, actual);
    }

    /// <summary>Presses a button where it is drawn, through the pointer, as a player would; it must be the one on top there.</summary>
    private static void Tap(SoakRig rig, GameObject buttonObject)
    {
        var button = buttonObject.GetRequiredBehaviour<UiButton>();
        var top = rig.Engine.Ui.HitTest(button.CanvasCentre);
        Assert.True(ReferenceEquals(button, top), $"{buttonObject.Name} is under {top?.GameObject.Name ?? "nothing"}");
        GameFixture.LetPressGuardPass(rig.Engine);
        rig.Engine.Input.SetPointer(button.CanvasCentre, held: true);
        rig.Frame();
        rig.Engine.Input.SetPointer(button.CanvasCentre, held: false);
        rig.Frame();
    }

    private static GameObject TitleButton(SoakRig rig, string path) => rig.Engine.Scene.FindByName("Canvas")!.FindRequired(path);

    /// <summary>Lets everything raised so far reach its handler; the advert clock stands still meanwhile, so nothing new is raised.</summary>
    private static void HandOver(SoakRig rig)
    {
        rig.Ads.FlushNotifications();
        rig.Engine.RunFrame(0f);
    }

    /// <summary>Starts recording what the services raise, with nothing on its way and the trail empty.</summary>
    private static NotificationTape StartTape(SoakRig rig)
    {
        HandOver(rig);
        var tape = new NotificationTape(rig.Ads);
        rig.Trail.Clear();
        return tape;
    }

    /// <summary>The title with the role choices open and the services' first loads answered.</summary>
    private static void OpenChoices(SoakRig rig)
    {
        rig.Start();
        rig.Ads.Advance(rig.Ads.LoadSeconds);
        HandOver(rig);
        Tap(rig, TitleButton(rig, "btn_start"));
        Assert.True(rig.Title!.ui_select.ActiveSelf);
    }

    /// <summary>A stage of a new run with role 0, started through the title's buttons.</summary>
    private static Game EnterStage(SoakRig rig)
    {
        OpenChoices(rig);
        Tap(rig, TitleButton(rig, "ui_select/btn_s0"));
        var g = Assert.IsType<Game>(rig.Stage);
        CloseStory(rig, g);
        rig.Ads.Advance(rig.Ads.LoadSeconds);
        HandOver(rig);
        return g;
    }

    /// <summary>Reads through the tutorial and story panels that pause the stage, pressing their close buttons.</summary>
    private static void CloseStory(SoakRig rig, Game g)
    {
        for (var i = 0; i < 100 && (g.ui_teach.ActiveSelf || g.ui_talk.ActiveSelf || g.ui_ts.ActiveSelf); i++)
            Tap(rig, rig.Engine.Ui.TopmostCloseButton()!.GameObject);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Plays the stage for <paramref name="frames"/> frames (fewer if <paramref name="until"/> holds
    /// first): the hero walks small circles and is kept out of harm so that the stage does not end.
    /// Returns the fixed steps run.
    /// </summary>
    private static int Play(SoakRig rig, Game g, int frames, Func<bool>? until = null)
    {
        var steps = 0;
        for (var i = 0; i < frames && until?.Invoke() != true; i++)
        {
            if (g.ui_teach.ActiveSelf || g.ui_talk.ActiveSelf || g.ui_ts.ActiveSelf) CloseStory(rig, g);
            g.role_wudi_state = true;
            g.role_wudi_time = 0f;
            var a = rig.Engine.Time.FrameCount * 0.05f;
            g.joysk.Drag(0.3f * MathF.Cos(a), 0.3f * MathF.Sin(a));
            steps += rig.Frame();
        }
        return steps;
    }

    /// <summary>Ends the advert on screen: watched to the end, or closed somewhere before its end.</summary>
    private static void EndAdvert(SoakRig rig, Random rng, bool paid)
    {
        var ad = rig.Ads.Current!;
        if (paid)
        {
            rig.Ads.Advance(ad.Duration);
        }
        else
        {
            rig.Ads.Advance(ad.Duration * (float)rng.NextDouble() * 0.9f);
            rig.Ads.CloseEarly();
        }
        Assert.Null(rig.Ads.Current);
    }

    // ---- the stage -----------------------------------------------------------------------------

    [Fact]
    public void Stage_item_adverts_each_pay_once_if_watched_and_never_if_closed_early_handled_on_the_loop_thread_in_raised_order()
    {
        var rng = new Random(11);
        using var rig = new SoakRig(seed: 11, AdFill.Fill) { Deterministic = false };
        // Quick loads, so that many adverts fit; the secondary stands in now and then while the primary reloads.
        rig.Ads.LoadSeconds = 0.1f;
        var g = EnterStage(rig);
        var tape = StartTape(rig);
        int paidAdverts = 0, unpaidAdverts = 0, notices = 0, steps = 0;

        while (tape.Count < Notifications)
        {
            steps += Play(rig, g, rng.Next(0, 30));
            var item = rng.Next(2);
            Logo.item_get[item] = 0;
            g.dealGetUI(item);
            var music = Count(rig, StageMusic);

            Tap(rig, g.ui_get.FindRequired("btn_video"));

            if (rig.Ads.Current == null)
            {
                // Nothing to show: the notice says so, nothing is paid and the music never stopped.
                var notice = Assert.Single(g.other_layer.Children);
                Tap(rig, notice.FindRequired("btn_ok"));
                Assert.Equal((0, music), (Logo.item_get[item], Count(rig, StageMusic)));
                Tap(rig, g.ui_get.FindRequired("btn_close"));
                notices++;
                continue;
            }

            var paid = rng.NextDouble() < 0.5;
            EndAdvert(rig, rng, paid);
            // The stage plays on while the news comes over from the network's thread.
            steps += Play(rig, g, HandOverFrames, () => Count(rig, StageMusic) > music);
            Play(rig, g, rng.Next(0, 5));
            HandOver(rig);

            Assert.Equal(music + 1, Count(rig, StageMusic));
            Assert.Equal(paid ? 1 : 0, Logo.item_get[item]);
            Assert.Equal(!paid, g.ui_get.ActiveSelf);
            if (paid)
            {
                paidAdverts++;
            }
            else
            {
                unpaidAdverts++;
                Tap(rig, g.ui_get.FindRequired("btn_close"));
            }
        }

        HandOver(rig);
        Assert.True(paidAdverts > 50 && unpaidAdverts > 50 && steps > 1000, $"paid {paidAdverts}, unpaid {unpaidAdverts}, notices {notices}, fixed steps {steps}");
        AssertAllOnTheLoopThread(rig);
        AssertInRaisedOrder(rig, tape, stage: true);
    }

    [Fact]
    public void Stage_secondary_news_from_several_threads_at_once_is_handled_on_the_loop_thread_every_one_once_and_each_thread_in_order()
    {
        using var rig = new SoakRig(seed: 12, AdFill.Empty) { Deterministic = false };
        var g = EnterStage(rig);
        // The shooting item is the one on offer, but the offer is closed: an open one holds the stage.
        g.dealGetUI(1);
        g.btnGet(0);
        rig.Trail.Clear();
        ISecondaryAdListener listener = g;

        // One thread reports failed and skipped adverts (the only ones that log), one reports paid
        // adverts, one reports news that changes nothing; all at once.
        var rng = new Random(12);
        var unpaid = Enumerable.Range(0, 400).Select(_ => rng.NextDouble() < 0.5 ? AdResult.Failed : AdResult.Skipped).ToArray();
        const int Paid = 200, Noise = 400;
        using var go = new Barrier(4);
        var threads = new[]
        {
            new Thread(() => { go.SignalAndWait(); foreach (var r in unpaid) listener.onFinish(Logo.RewardedPlacement, r); }),
            new Thread(() => { go.SignalAndWait(); for (var i = 0; i < Paid; i++) listener.onFinish(Logo.RewardedPlacement, AdResult.Finished); }),
            new Thread(() =>
            {
                go.SignalAndWait();
                for (var i = 0; i < Noise; i++)
                    switch (i % 4)
                    {
                        case 0: listener.onReady(SecondaryAdService.DefaultPlacement); break;
                        case 1: listener.onError("no fill"); break;
                        case 2: listener.onStart(SecondaryAdService.DefaultPlacement); break;
                        default: listener.onFinish(SecondaryAdService.DefaultPlacement, AdResult.Finished); break;
                    }
            }),
        };
        Assert.Equal(Notifications, unpaid.Length + Paid + Noise);
        foreach (var t in threads) t.Start();
        go.SignalAndWait();
        var steps = Play(rig, g, 100_000, () => threads.All(t => !t.IsAlive) && rig.Engine.MainThread.Pending == 0);
        foreach (var t in threads) t.Join();
        rig.Frame();

        Assert.True(steps > 0, "the stage ran no fixed step while the news came in");
        AssertAllOnTheLoopThread(rig);
        var logged = rig.Trail.All.Select(t => t.What).Where(w => w is FailedLine or SkippedLine).ToList();
        Assert.Equal(unpaid.Select(r => r == AdResult.Failed ? FailedLine : SkippedLine), logged);
        // Every unpaid advert gives the music back, and every paid one pays and plays it once.
        Assert.Equal(unpaid.Length + Paid, Count(rig, StageMusic));
        Assert.Equal(1, Logo.item_get[1]);
    }

    // ---- the title -----------------------------------------------------------------------------

    [Fact]
    public void Title_unlock_adverts_write_the_unlock_once_per_paid_advert_and_never_otherwise_on_the_loop_thread_in_raised_order()
    {
        var rng = new Random(13);
        using var rig = new SoakRig(seed: 13, AdFill.Fill) { Deterministic = false };
        rig.Ads.LoadSeconds = 0.1f;
        OpenChoices(rig);
        var title = rig.Title!;
        var tape = StartTape(rig);
        int paidAdverts = 0, unpaidAdverts = 0;

        while (tape.Count < Notifications)
        {
            var role = rng.Next(1, 3);
            // Locked again, so that its advert button shows and the next reward has something to open.
            Logo.role_open[role] = 0;
            title.dealSelect();
            for (var i = rng.Next(0, 20); i > 0; i--) rig.Frame();
            var writes = Count(rig, $"store:role_open{role}=1");

            Tap(rig, TitleButton(rig, $"ui_select/btn_s{role}/btn_video"));

            if (rig.Ads.Current == null)
            {
                Tap(rig, Assert.Single(title.other_layer.Children).FindRequired("btn_close"));
                Assert.Equal((0, writes), (Logo.role_open[role], Count(rig, $"store:role_open{role}=1")));
                continue;
            }

            var paid = rng.NextDouble() < 0.5;
            EndAdvert(rig, rng, paid);
            // The title runs its frames while the news comes over.
            for (var i = rng.Next(0, 10); i > 0; i--) rig.Frame();
            HandOver(rig);

            Assert.Equal(paid ? writes + 1 : writes, Count(rig, $"store:role_open{role}=1"));
            Assert.Equal(paid ? 1 : 0, Logo.role_open[role]);
            Assert.Equal(!paid, title.ui_select.FindRequired($"btn_s{role}/btn_video").ActiveSelf);
            if (paid)
            {
                // The unlock is told in a notice, closed before the next press.
                var told = Assert.Single(title.other_layer.Children, c => !c.IsDestroyed);
                Assert.Equal(TitleScene.UnlockedText(role), told.FindRequired("txt").GetRequiredBehaviour<Jianghu.Engine.UI.UiText>().Text);
                Tap(rig, told.FindRequired("btn_close"));
            }
            if (paid) paidAdverts++;
            else unpaidAdverts++;
        }

        HandOver(rig);
        Assert.True(paidAdverts > 50 && unpaidAdverts > 50, $"paid {paidAdverts}, unpaid {unpaidAdverts}");
        AssertAllOnTheLoopThread(rig);
        AssertInRaisedOrder(rig, tape, stage: false);
    }
}
