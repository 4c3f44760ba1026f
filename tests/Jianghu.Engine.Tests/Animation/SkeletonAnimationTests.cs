/*
 * Checks how a player runs clips in fixed steps of 0.02 s: when "complete" is raised, what
 * handlers may do inside it, and which pose comes out at a given time. Players come from
 * `RigFixture`, whose rig "man" has two clips of five steps and one of fifty. Most tests call
 * `Play`, step the engine and compare the recorded step numbers or `ClipTime`. The fixture's log
 * shows whether a problem was reported and how often.
 */
using System.Numerics;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Graphics;

namespace Jianghu.Engine.Tests.Animation;

public class SkeletonAnimationTests
{
    /// <summary>
    /// xUnit makes a new instance per test case, so each one starts with its own engine, log and
    /// step count.
    /// </summary>
    private readonly RigFixture f = new();

    // Clips "dj" (looping) and "once" (not looping) both last 0.1 s: five fixed steps.
    [Theory]
    [InlineData("once", 1, new long[] { 5 }, false)]
    [InlineData("once", 3, new long[] { 5, 10, 15 }, false)]
    [InlineData("once", -1, new long[] { 5 }, false)]
    [InlineData("dj", -1, new long[] { 5, 10, 15, 20 }, true)]
    [InlineData("dj", 2, new long[] { 5, 10 }, false)]
    public void Complete_comes_at_the_end_of_each_play(string clip, int count, long[] steps, bool stillPlaying)
    {
        var player = f.NewPlayer();
        var rec = f.Record(player);

        player.Play(clip, count);
        // 22 steps hold four whole plays of five and two steps of a fifth. A count of -1 leaves
        // repeating to the clip: "dj" loops and completes four times, "once" completes only at
        // step 5.
        f.Engine.Steps(22);

        Assert.Equal(steps.Select(s => (clip, s)), rec.Calls);
        // A finished clip remains the current one, with its time resting on its duration.
        Assert.Equal(clip, player.CurrentClip);
        Assert.Equal(stillPlaying, player.IsPlaying);
        if (!stillPlaying) Assert.Equal(0.1f, player.ClipTime);
    }

    [Fact]
    public void Count_zero_plays_nothing_and_keeps_what_plays()
    {
        var player = f.NewPlayer();
        player.Play("dj", -1);
        f.Engine.Steps(2);

        // A count of zero is ignored, so "dj" stays at its two steps of 0.02 s.
        player.Play("once", 0);

        Assert.Equal("dj", player.CurrentClip);
        Assert.Equal(0.04f, player.ClipTime, 5);
    }

    [Fact]
    public void The_same_handler_registered_twice_is_called_once_and_removal_stops_it()
    {
        var player = f.NewPlayer();
        var a = new RigFixture.Recorder(f.Engine);
        var b = new RigFixture.Recorder(f.Engine);
        player.AddCompleteHandler(a.OnComplete);
        player.AddCompleteHandler(a.OnComplete);
        player.AddCompleteHandler(b.OnComplete);

        player.Play("dj", -1);
        f.Engine.Steps(5);
        Assert.Single(a.Calls);
        Assert.Single(b.Calls);

        // This builds a new delegate, which still matches since it has the same target and method.
        // One removal is enough although the handler was added twice.
        player.RemoveCompleteHandler(a.OnComplete);
        f.Engine.Steps(5);
        Assert.Single(a.Calls);
        Assert.Equal(2, b.Calls.Count);
    }

    [Fact]
    public void A_handler_may_play_the_next_clip()
    {
        var player = f.NewPlayer();
        var seen = new List<(string, long)>();
        player.AddCompleteHandler(clip =>
        {
            seen.Add((clip, f.Engine.Time.FixedStepCount + 1));
            // Runs inside the "complete" event of the first of two plays, so the new clip has to
            // replace the one still owed.
            if (clip == "once") player.Play("dj", -1);
        });

        player.Play("once", 2);
        f.Engine.Steps(15);

        // The replay cut the second play of "once" short; "dj" starts at 0 on the next step.
        Assert.Equal([("once", 5), ("dj", 10), ("dj", 15)], seen);
        Assert.Equal("dj", player.CurrentClip);
        Assert.Empty(f.Log.Exceptions);
    }

    [Fact]
    public void A_handler_may_replay_the_clip_that_just_ended()
    {
        var player = f.NewPlayer();
        var plays = 0;
        player.AddCompleteHandler(clip =>
        {
            // Replays after the first and second ends and stops at the third.
            if (++plays < 3) player.Play(clip, 1);
        });

        player.Play("once", 1);
        // Forty steps have room for eight plays, so a count of three comes from the handler and
        // not from running out of time.
        f.Engine.Steps(40);

        Assert.Equal(3, plays);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void An_unknown_clip_warns_with_rig_and_clip_and_plays_nothing()
    {
        var player = f.NewPlayer();
        player.Play("dj", -1);

        player.Play("atk9", 1);
        // Asked for twice on purpose: the same missing clip may warn only once.
        player.Play("atk9", 1);

        var warning = Assert.Single(f.Log.Lines(LogLevel.Warning));
        Assert.Contains("\"man\"", warning);
        Assert.Contains("\"atk9\"", warning);
        Assert.Equal("dj", player.CurrentClip);
        Assert.Empty(f.Log.Exceptions);
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_object_and_handler_and_the_others_still_run()
    {
        var player = f.NewPlayer(name: "hero");
        // Registered ahead of the recorder, so an exception that got out would keep the recorder
        // from being called.
        player.AddCompleteHandler(Boom);
        var rec = f.Record(player);

        player.Play("dj", -1);
        // Ten steps bring two ends, and the throw is logged both times; it does not get the
        // handler removed.
        f.Engine.Steps(10);

        Assert.Equal(2, rec.Calls.Count);
        Assert.Equal(2, f.Log.Exceptions.Count);
        Assert.Contains("hero", f.Log.Exceptions[0].Message);
        Assert.Contains(nameof(Boom), f.Log.Exceptions[0].Message);
    }

    /// <summary>
    /// A named method and not a lambda, so that the log message can be checked for its name.
    /// </summary>
    private static void Boom(string clip) => throw new InvalidOperationException("boom " + clip);

    [Fact]
    public void Initial_clip_plays_from_creation_by_its_own_repeat_setting()
    {
        f.Engine.Scenes.Register("s", s =>
        {
            s.CreateObject("a").AttachBehaviour(new SkeletonAnimation { Rig = "man", InitialClip = "dj" });
            s.CreateObject("b").AttachBehaviour(new SkeletonAnimation { Rig = "man", InitialClip = "once" });
        });
        f.Engine.Scenes.LoadNow("s");
        var a = f.Engine.Scene.Roots[0].GetRequiredBehaviour<SkeletonAnimation>();
        var b = f.Engine.Scene.Roots[1].GetRequiredBehaviour<SkeletonAnimation>();

        // Twelve steps go past the first end at step 5. The looping clip is then still playing and
        // the other has stopped, without any call to `Play`.
        f.Engine.Steps(12);

        Assert.Equal(("dj", true), (a.CurrentClip, a.IsPlaying));
        Assert.Equal(("once", false), (b.CurrentClip, b.IsPlaying));
    }

    [Fact]
    public void A_player_added_before_its_rig_is_named_binds_and_starts_its_initial_clip_later()
    {
        // The behaviour is attached while it still has no rig, so binding has to wait until the
        // name is set, without logging an error.
        var player = f.Engine.Scene.CreateObject("late").AddBehaviour<SkeletonAnimation>();
        player.Rig = "man";
        player.InitialClip = "dj";

        f.Engine.Steps(7);

        Assert.Equal("dj", player.CurrentClip);
        // Seven steps make 0.14 s; less one play of 0.1 s that leaves 0.04 s, so the clip began
        // with the first step.
        Assert.Equal(0.04f, player.ClipTime, 4);
        Assert.Empty(f.Log.Exceptions);
    }

    [Fact]
    public void Time_scale_zero_freezes_clips_and_their_events()
    {
        var player = f.NewPlayer();
        var rec = f.Record(player);
        player.Play("dj", -1);
        f.Engine.Steps(3);

        f.Engine.Time.TimeScale = 0f;
        // These frames carry 0.4 s, enough for four ends of "dj" if the scale were not zero.
        for (var i = 0; i < 20; i++) f.Engine.RunFrame(0.02f);
        Assert.Equal(0.06f, player.ClipTime, 5);
        Assert.Empty(rec.Calls);

        f.Engine.Time.TimeScale = 1f;
        // Two more steps on top of the three before the freeze complete the play, which shows that
        // the clip resumed where it stood.
        f.Engine.Steps(2);
        Assert.Single(rec.Calls);
    }

    [Fact]
    public void A_player_on_an_inactive_object_stands_still_and_a_destroyed_one_leaves_the_system()
    {
        var player = f.NewPlayer();
        var rec = f.Record(player);
        player.Play("dj", -1);
        f.Engine.Steps(2);

        player.GameObject.SetActive(false);
        // Ten steps would bring two ends on an active object; here the time must stay at 0.04 s.
        f.Engine.Steps(10);
        Assert.Equal(0.04f, player.ClipTime, 5);
        Assert.Empty(rec.Calls);

        player.GameObject.SetActive(true);
        // The two steps from before and these three make up one play, so hiding neither restarts
        // nor skips it.
        f.Engine.Steps(3);
        Assert.Single(rec.Calls);

        f.Engine.Destroy(player.GameObject);
        // One step is run after `Destroy` before the system's count is read.
        f.Engine.Steps(1);
        Assert.Equal(0, f.Engine.Animation.ActiveCount);
    }

    [Fact]
    public void A_handler_that_hides_another_figure_stops_that_figures_event()
    {
        var first = f.NewPlayer(name: "first");
        var second = f.NewPlayer(name: "second");
        first.AddCompleteHandler(_ => second.GameObject.SetActive(false));
        var rec = f.Record(second);

        first.Play("once", 1);
        second.Play("once", 1);
        // Both clips end in this fifth step. The handler of `first` hides `second` within it, and
        // the event of `second`, due in the same step, must then be dropped.
        f.Engine.Steps(5);

        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void The_pose_composes_the_bone_chain_and_interpolates_keys_at_a_mid_time()
    {
        var player = f.NewPlayer();
        var pose = new List<RigPart>();
        player.Play("swing", 1);
        f.Engine.Steps(25); // t = 0.5

        player.GetPose(pose);

        // Arm first: its draw order is lower.
        Assert.Equal(["man_arm", "man_body"], pose.Select(p => p.Sprite));
        var body = pose[1];
        AssertNear(new Vector2(0f, 0.5f), body.Position);
        // Halfway between the keys 0 and 180. The position has no key and stays at the rest offset
        // of 0.5.
        Assert.Equal(90f, body.Rotation, 3);
        AssertNear(new Vector2(2f, 1f), body.Scale);
        Assert.Equal((new Vector2(1f, 2f), new Vector2(0.5f, 0f), 1f), (body.Size, body.Pivot, body.Alpha));

        // Arm offset (0.25 + 0.2, 1), stretched by the body's scale x 2, turned 90°, from the body's origin.
        var arm = pose[0];
        // Worked through: (0.45, 1) stretched to (0.9, 1), turned 90° to (-1, 0.9), then moved up
        // by the body's 0.5, gives (-1, 1.4). The key's x is added to the rest offset and does not
        // replace it.
        AssertNear(new Vector2(-1f, 0.5f + 0.9f), arm.Position);
        Assert.Equal(90f, arm.Rotation, 3);
        // The x scale 2 comes from the body. The y scale is halfway from 1 to the key's 0.5, as is
        // the alpha below.
        AssertNear(new Vector2(2f, 0.75f), arm.Scale);
        Assert.Equal(0.75f, arm.Alpha, 5);
        // Halfway from white to red.
        Assert.Equal((255, 255), (arm.Tint.R, arm.Tint.A));
        // Half of 255 is 127.5, so rounding either way is accepted.
        Assert.InRange(arm.Tint.G, 127, 128);
        Assert.Equal(arm.Tint.G, arm.Tint.B);
    }

    [Fact]
    public void Before_any_play_the_pose_is_the_rest_pose_and_after_the_last_play_it_holds_the_end()
    {
        var player = f.NewPlayer();
        // Starts with three stale entries, so a count of 2 proves that `GetPose` clears the list
        // before filling it.
        var pose = new List<RigPart> { default, default, default };

        player.GetPose(pose);
        Assert.Equal(2, pose.Count);
        // The arm at rest: 0.25 doubled by the body's scale is 0.5, and 1 above the body's 0.5 is
        // 1.5.
        AssertNear(new Vector2(0.5f, 1.5f), pose[0].Position);
        Assert.Equal(Color.White, pose[0].Tint);

        player.Play("swing", 1);
        // Sixty steps run 0.2 s past the end of the clip, so the pose must be holding its last
        // keys.
        f.Engine.Steps(60);
        player.GetPose(pose);
        Assert.Equal(180f, pose[1].Rotation, 3);
        Assert.Equal(0.5f, pose[0].Alpha, 5);
    }

    [Fact]
    public void Stepping_and_posing_allocate_nothing_in_steady_state()
    {
        var players = Enumerable.Range(0, 20).Select(_ => f.NewPlayer()).ToList();
        var completes = 0;
        foreach (var p in players)
        {
            p.AddCompleteHandler(_ => completes++);
            p.Play("dj", -1);
        }
        // One player runs "swing", so that tracks with keys are exercised too and not only the
        // empty "dj".
        players[0].Play("swing", -1);
        // Room for eight parts where the rig yields two, so the list never has to grow while bytes
        // are counted.
        var pose = new List<RigPart>(8);
        // Steps and poses once, then steps on, so that costs met only on first use fall outside
        // the measurement.
        f.Engine.Animation.Step(0.02f);
        players[0].GetPose(pose);
        for (var i = 0; i < 10; i++) f.Engine.Animation.Step(0.02f);

        var allocated = Allocations.Fewest(_ =>
        {
            for (var i = 0; i < 50; i++)
            {
                f.Engine.Animation.Step(0.02f);
                foreach (var p in players) p.GetPose(pose);
            }
        });

        Assert.Equal(0, allocated);
        // Shows that the counted runs did raise events. The eleven warm-up steps give 19 looping
        // players two ends each, 38 in all, while one run of 50 steps adds 190.
        Assert.True(completes > 100);
    }

    /// <summary>
    /// Compares by distance, since composing the chain through rotations leaves small rounding
    /// errors that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
