/*
 * Drives the engine with frames of chosen lengths and checks how they turn into fixed steps of
 * 0.02 s, what the delta times read, and which step or frame sees a key press. RunFrame takes real
 * seconds, scales them by TimeScale and returns the number of fixed steps it ran, while the probe
 * counts the steps, frames and key presses it was given. Time left over from one frame counts
 * towards the next, so the order and lengths of the frames decide the results.
 */
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Time;

namespace Jianghu.Engine.Tests.Core;

public class TimeTests
{
    private readonly GameEngine engine = new(new MemoryLog());

    [Theory]
    [InlineData(0.016f)]
    [InlineData(0.1f)]
    [InlineData(1f)]
    public void Time_scale_zero_runs_frames_but_no_fixed_steps_or_delayed_removals(float frame)
    {
        var p = engine.NewProbe("p");
        var doomed = engine.NewProbe("doomed");
        // The delay is one fixed step long, so the removal would come due at once if paused time
        // counted.
        engine.Destroy(doomed.GameObject, 0.02f);
        engine.Time.TimeScale = 0f;

        // With frames of 1 s this is 20 s of real time, and still no step may run.
        for (var i = 0; i < 20; i++) Assert.Equal(0, engine.RunFrame(frame));

        Assert.Equal(0, p.FixedSteps);
        Assert.Equal(20, p.Frames);
        Assert.Equal(0f, p.FrameDelta);
        Assert.Equal(0.0, engine.Time.Time);
        Assert.False(doomed.GameObject.IsDestroyed);

        // Unpausing does not pay back the paused time in a burst.
        engine.Time.TimeScale = 1f;
        // A frame of exactly one step must run exactly one. Any time saved up during the pause
        // would make it more, up to the cap of five.
        Assert.Equal(1, engine.RunFrame(0.02f));
        Assert.True(doomed.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Frame times scale, divided by 0.02 and rounded down: 0.05 gives 2 with 0.01 left over, and
    /// 0.04 at scale 2 is 0.08, which gives 4. A frame of 0.5 would fit 25 steps and is cut to 5.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1f, 0)]
    [InlineData(0.02f, 1f, 1)]
    [InlineData(0.05f, 1f, 2)]
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0.5f, 1f, 5)]
    [InlineData(30f, 1f, 5)]
    [InlineData(0.04f, 2f, 4)]
    [InlineData(0.04f, 0.5f, 1)]
    public void A_frame_runs_the_fixed_steps_that_fit_in_its_scaled_time_and_at_most_five(float frame, float scale, int steps)
    {
        var p = engine.NewProbe("p");
        engine.Time.TimeScale = scale;

        Assert.Equal(steps, engine.RunFrame(frame));
        Assert.Equal(steps, p.FixedSteps);
        // The frame callback comes once per frame, whether the frame ran no step or five.
        Assert.Equal(1, p.Frames);
    }

    [Fact]
    public void A_long_frame_leaves_no_backlog_that_snowballs()
    {
        // Five seconds are worth 250 steps; the cap runs few of them and the rest must be dropped.
        engine.RunFrame(5f);
        // At most one step of debt is carried over into the next normal frame.
        Assert.InRange(engine.RunFrame(1f / 60f), 0, 2);
        // A sixtieth is shorter than a step, so once the debt is paid a frame can run one step at
        // most.
        Assert.InRange(engine.RunFrame(1f / 60f), 0, 1);
    }

    [Fact]
    public void Sixty_frames_of_a_sixtieth_run_fifty_steps()
    {
        var total = 0;
        // A sixtieth is about 0.0167 s, so a frame runs no step or one, and the total reaches 50
        // only if the remainder is carried over: the first frame runs none, the second reaches
        // 0.0333 and runs one.
        for (var i = 0; i < 60; i++) total += engine.RunFrame(1f / 60f);
        Assert.Equal(50, total);
        Assert.Equal(1.0, engine.Time.Time, 5);
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 30f, 1f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.1f, 0.5f)]
    public void Delta_time_is_the_step_length_in_a_fixed_step_and_scaled_frame_time_in_a_frame(float frame, float scale)
    {
        var p = engine.NewProbe("p");
        engine.Time.TimeScale = scale;
        // One frame of a sixtieth is too short for a step; four make about 0.067 s, enough for
        // three, so FixedDelta has been recorded.
        for (var i = 0; i < 4; i++) engine.RunFrame(frame);

        Assert.True(p.FixedSteps > 0);
        Assert.Equal(GameTime.FixedStep, p.FixedDelta);
        Assert.Equal(frame * scale, p.FrameDelta, 6);
        Assert.Equal(frame * scale, engine.Time.DeltaTime, 6); // outside the loop too
    }

    /// <summary>Frames after the press, each with its length; the key must be seen by exactly one step.</summary>
    public static TheoryData<string, float[]> LatchCases => new()
    {
        { "press in a frame with no step", new[] { 0.01f, 0.01f, 0.02f, 0.02f } },
        { "press before a frame of five steps", new[] { 0.1f, 0.1f } },
        { "one step per frame", new[] { 0.02f, 0.02f, 0.02f } },
    };

    [Theory]
    [MemberData(nameof(LatchCases))]
    public void A_key_press_is_seen_by_exactly_one_fixed_step(string name, float[] frames)
    {
        _ = name;
        var p = engine.NewProbe("p");
        engine.Step(); // started, a step behind it

        engine.Input.PressKey(Key.Space);
        // Pressed and released before any frame runs, so the press has to be remembered rather
        // than read from the key's current state.
        engine.Input.ReleaseKey(Key.Space);
        engine.RunFrame(frames[0]);
        Assert.Equal(1, p.KeyDownInFrame); // the frame of the press sees it too
        // The step above left FixedSteps at 1, so a higher count means this frame ran a step. A
        // frame of 0.01 leaves it at 1 and expects no press yet; one of 0.1 runs five steps, and
        // just one of them may see it.
        Assert.Equal(p.FixedSteps > 1 ? 1 : 0, p.KeyDownInStep);

        foreach (var f in frames.Skip(1)) engine.RunFrame(f);

        Assert.Equal(1, p.KeyDownInStep);
        Assert.Equal(1, p.KeyDownInFrame);
    }

    /// <summary>When the press came, relative to a pause that lasts a few frames.</summary>
    public enum PressDuring { PausedFrame, FrameBeforePauseWithoutStep }

    [Theory]
    [InlineData(PressDuring.PausedFrame)]
    [InlineData(PressDuring.FrameBeforePauseWithoutStep)]
    public void A_key_pressed_while_time_stands_still_is_seen_by_no_fixed_step_after_it(PressDuring when)
    {
        var p = engine.NewProbe("p");
        engine.Step();
        if (when == PressDuring.PausedFrame) engine.Time.TimeScale = 0f;
        engine.Input.PressKey(Key.Space);
        engine.Input.ReleaseKey(Key.Space);
        // A frame too short for a step: the press waits for one, and then time stands still.
        engine.RunFrame(when == PressDuring.PausedFrame ? 0.02f : 0.005f);
        engine.Time.TimeScale = 0f;
        // Paused frames go by with the press still waiting for a step; this is where it has to be
        // dropped.
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);

        engine.Time.TimeScale = 1f;
        // Five steps after the pause give a press that was wrongly kept the chance to show up.
        engine.Steps(5);

        Assert.Equal(1, p.KeyDownInFrame);
        Assert.Equal(0, p.KeyDownInStep);
    }

    [Fact]
    public void A_held_key_reads_as_held_until_released_but_down_only_once()
    {
        var p = engine.NewProbe("p");
        engine.Input.PressKey(Key.Space);
        engine.Steps(3);
        Assert.True(engine.Input.GetKey(Key.Space));
        // Three steps ran with the key held, but only the first counts as the press.
        Assert.Equal(1, p.KeyDownInStep);
        engine.Input.ReleaseKey(Key.Space);
        // The release reads at once, with no step in between.
        Assert.False(engine.Input.GetKey(Key.Space));
    }
}
