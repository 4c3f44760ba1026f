/*
 * Checks the engine's tweens by starting moves, height moves and scalings on scene objects,
 * stepping the engine and reading the transforms back. The expected numbers rest on two facts: one
 * step is 0.02 s, so a 0.1 s tween lasts five steps, and the easing has covered 1 - (1 - p)² of
 * the way at progress p. Begin, Read, From and End let one theory body serve the three kinds of
 * tween. xUnit builds a new instance for each test case, so cases share no engine, tween or log.
 */
using System.Numerics;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tests.Tweens;

public class TweenRunnerTests
{
    private readonly MemoryLog log = new();
    private readonly GameEngine engine;

    public TweenRunnerTests() => engine = new GameEngine(log);

    private Transform NewObject(Vector3 position)
    {
        var obj = engine.Scene.CreateObject("box");
        obj.Transform.LocalPosition = position;
        return obj.Transform;
    }

    public enum Op { Move, MoveY, Scale }

    /// <summary>
    /// The components differ and none is zero, so an axis that a tween should leave alone shows up
    /// when it is changed or reset.
    /// </summary>
    private static readonly Vector3 Start = new(1f, 2f, 3f);

    /// <summary>
    /// The targets must match those in End, which repeats them as expected values.
    /// </summary>
    private void Begin(Transform t, Op op, float duration)
    {
        switch (op)
        {
            case Op.Move: engine.Tweens.Move(t, new Vector3(5f, 10f, -1f), duration); break;
            case Op.MoveY: engine.Tweens.MoveY(t, 10f, duration); break;
            case Op.Scale: engine.Tweens.Scale(t, new Vector3(2f, 3f, 1f), duration); break;
        }
    }

    private static Vector3 Read(Transform t, Op op) => op == Op.Scale ? t.LocalScale : t.Position;

    private static Vector3 From(Op op) => op == Op.Scale ? Vector3.One : Start;

    /// <summary>
    /// MoveY leaves x and z alone, so its end keeps 1 and 3 from Start and only y becomes 10.
    /// </summary>
    private static Vector3 End(Op op) => op switch
    {
        Op.Move => new Vector3(5f, 10f, -1f),
        Op.MoveY => new Vector3(1f, 10f, 3f),
        _ => new Vector3(2f, 3f, 1f),
    };

    [Theory]
    [InlineData(Op.Move)]
    [InlineData(Op.MoveY)]
    [InlineData(Op.Scale)]
    public void Reaches_the_exact_end_value_at_the_duration_and_is_dropped(Op op)
    {
        var t = NewObject(Start);
        Begin(t, op, 0.1f);

        engine.Steps(4);
        // After 0.08 of 0.1 s the eased value has covered 96 % of the way, so a tween that ends a
        // step early fails here.
        Assert.NotEqual(End(op), Read(t, op));
        Assert.Equal(1, engine.Tweens.CountOf(t));

        engine.Steps(1);
        Assert.Equal(End(op), Read(t, op));
        Assert.Equal(0, engine.Tweens.CountOf(t));

        engine.Steps(3);
        Assert.Equal(End(op), Read(t, op));
    }

    [Theory]
    [InlineData(Op.Move)]
    [InlineData(Op.MoveY)]
    [InlineData(Op.Scale)]
    public void Halfway_through_ease_out_quad_has_covered_three_quarters(Op op)
    {
        var t = NewObject(Start);
        Begin(t, op, 0.2f);

        // Five steps are 0.1 of 0.2 s, so p = 0.5 and 1 - 0.5² = 0.75.
        engine.Steps(5);

        var expected = From(op) + (End(op) - From(op)) * 0.75f;
        AssertNear(expected, Read(t, op));
    }

    [Fact]
    public void Move_reaches_a_world_position_under_a_moved_and_scaled_parent()
    {
        var parent = engine.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10f, -4f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = engine.Scene.CreateObject("child", parent);

        // The target is a world position, which the parent's transform turns into a local one: (3
        // - 10) / 2 = -3.5 and (3 + 4) / 2 = 3.5.
        engine.Tweens.Move(child.Transform, new Vector3(3f, 3f, 0f), 0.1f);
        engine.Steps(5);

        AssertNear(new Vector3(3f, 3f, 0f), child.Transform.Position);
        AssertNear(new Vector3(-3.5f, 3.5f, 0f), child.Transform.LocalPosition);
    }

    [Fact]
    public void Duration_zero_snaps_at_once()
    {
        var t = NewObject(Start);
        engine.Tweens.Move(t, new Vector3(7f, 8f, 9f), 0f);

        // No step has run yet, so the call itself must write the value and leave no tween behind.
        Assert.Equal(new Vector3(7f, 8f, 9f), t.Position);
        Assert.Equal(0, engine.Tweens.CountOf(t));
    }

    [Fact]
    public void Pause_holds_and_resume_goes_on_from_where_it_stood()
    {
        var t = NewObject(Vector3.Zero);
        engine.Tweens.Move(t, new Vector3(10f, 0f, 0f), 0.2f);
        engine.Steps(5);
        var held = t.Position;

        engine.Tweens.Pause(t);
        // Twenty steps are twice the whole duration, yet the five still to go must remain: four
        // after the resume fall short and the fifth ends the move.
        engine.Steps(20);
        Assert.Equal(held, t.Position);
        Assert.Equal(1, engine.Tweens.CountOf(t));

        engine.Tweens.Resume(t);
        engine.Steps(4);
        Assert.NotEqual(new Vector3(10f, 0f, 0f), t.Position);
        engine.Steps(1);
        Assert.Equal(new Vector3(10f, 0f, 0f), t.Position);
    }

    [Fact]
    public void Pause_and_stop_touch_only_their_own_target()
    {
        var a = NewObject(Vector3.Zero);
        var b = NewObject(Vector3.Zero);
        engine.Tweens.Move(a, new Vector3(1f, 0f, 0f), 0.1f);
        engine.Tweens.Move(b, new Vector3(1f, 0f, 0f), 0.1f);

        engine.Tweens.Pause(a);
        engine.Steps(5);
        Assert.Equal(Vector3.Zero, a.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), b.Position);

        engine.Tweens.Move(b, Vector3.Zero, 0.1f);
        // By now a has a paused tween and b a fresh one, so the stop must remove a tween that is
        // not running and leave b's alone.
        engine.Tweens.Stop(a);
        Assert.Equal(0, engine.Tweens.CountOf(a));
        Assert.Equal(1, engine.Tweens.CountOf(b));
    }

    [Fact]
    public void Stop_leaves_the_value_where_it_stood_and_drops_every_tween_of_the_target()
    {
        var t = NewObject(Vector3.Zero);
        engine.Tweens.Move(t, new Vector3(10f, 0f, 0f), 0.2f);
        engine.Tweens.Scale(t, new Vector3(3f, 3f, 3f), 0.2f);
        engine.Steps(3);
        var position = t.Position;
        var scale = t.LocalScale;

        engine.Tweens.Stop(t);
        Assert.Equal(0, engine.Tweens.CountOf(t));
        engine.Steps(10);

        Assert.Equal(position, t.Position);
        Assert.Equal(scale, t.LocalScale);
    }

    [Fact]
    public void Time_scale_zero_freezes_tweens_and_one_lets_them_go_on()
    {
        var t = NewObject(Vector3.Zero);
        engine.Tweens.Move(t, new Vector3(10f, 0f, 0f), 0.1f);
        engine.Steps(2);
        var held = t.Position;

        engine.Time.TimeScale = 0f;
        // At scale one, thirty frames of 0.02 s would finish the move several times over; at zero
        // none of that time may reach it.
        for (var i = 0; i < 30; i++) engine.RunFrame(0.02f);
        Assert.Equal(held, t.Position);

        engine.Time.TimeScale = 1f;
        engine.Steps(3);
        Assert.Equal(new Vector3(10f, 0f, 0f), t.Position);
    }

    [Fact]
    public void Two_moves_on_one_target_the_later_started_writes_last()
    {
        var t = NewObject(Vector3.Zero);
        engine.Tweens.Move(t, new Vector3(10f, 0f, 0f), 1f);
        engine.Steps(1);
        var laterFrom = t.Position;
        engine.Tweens.Move(t, new Vector3(0f, 10f, 0f), 0.1f);
        Assert.Equal(2, engine.Tweens.CountOf(t));

        engine.Steps(1);
        // The newer move starts from where the older one had brought the object. After one of its
        // five steps p = 0.2, and 1 - 0.8² = 0.36.
        AssertNear(Vector3.Lerp(laterFrom, new Vector3(0f, 10f, 0f), 0.36f), t.Position);
        engine.Steps(4);
        Assert.Equal(new Vector3(0f, 10f, 0f), t.Position);

        // The older one still runs, and now alone writes its own path again.
        engine.Steps(1);
        Assert.Equal(1, engine.Tweens.CountOf(t));
        // Seven steps have run since the older move began, so p = 0.14 of its 1 s and x = 10 × (1
        // - 0.86²), about 2.6.
        AssertNear(new Vector3(10f * (1f - 0.86f * 0.86f), 0f, 0f), t.Position);
    }

    [Fact]
    public void Height_and_position_tweens_combine_where_they_drive_different_axes()
    {
        var t = NewObject(Vector3.Zero);
        engine.Tweens.Move(t, new Vector3(4f, 0f, 0f), 0.1f);
        engine.Tweens.MoveY(t, 2f, 0.2f);

        engine.Steps(5);
        // The move ends here at x = 4 while the height tween is halfway in time. Both write y, and
        // the height tween prevails because it was started later.
        AssertNear(new Vector3(4f, 2f * 0.75f, 0f), t.Position);
        engine.Steps(5);
        Assert.Equal(new Vector3(4f, 2f, 0f), t.Position);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_is_dropped()
    {
        var t = NewObject(Vector3.Zero);
        engine.Tweens.Move(t, new Vector3(10f, 0f, 0f), 1f);
        engine.Destroy(t.GameObject);
        engine.Steps(2);

        Assert.Equal(0, engine.Tweens.Count);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void Tweens_are_dropped_when_the_scene_unloads()
    {
        engine.Scenes.Register("a", s => s.CreateObject("mover"));
        engine.Scenes.LoadNow("a");
        var t = engine.Scene.Roots[0].Transform;
        engine.Tweens.Scale(t, Vector3.Zero, 1f);

        // Loading the same scene again unloads the first copy, and the count must be zero at once,
        // with no step in between.
        engine.Scenes.LoadNow("a");

        Assert.Equal(0, engine.Tweens.Count);
    }

    [Fact]
    public void Steady_stepping_allocates_nothing()
    {
        var targets = Enumerable.Range(0, 50).Select(i => NewObject(new Vector3(i, 0f, 0f))).ToList();
        foreach (var t in targets)
        {
            // At 100 s none of these finishes during the test, since one run steps through only 2
            // s.
            engine.Tweens.Move(t, new Vector3(0f, 100f, 0f), 100f);
            engine.Tweens.MoveY(t, 7f, 100f);
            engine.Tweens.Scale(t, Vector3.Zero, 100f);
        }
        // A step, a pause and a resume before measuring keep first-call costs such as JIT
        // compilation out of the count.
        engine.Tweens.Step(0.02f);
        engine.Tweens.Pause(targets[0]);
        engine.Tweens.Resume(targets[0]);

        // Each run pauses and stops tweens of targets of its own.
        var allocated = Allocations.Fewest(run =>
        {
            for (var i = 0; i < 100; i++) engine.Tweens.Step(0.02f);
            // Fifty targets allow run numbers up to 23, which uses indices 47 and 48; run 24 would
            // ask for index 50.
            engine.Tweens.Pause(targets[1 + 2 * run]);
            engine.Tweens.Stop(targets[2 + 2 * run]);
        });

        Assert.Equal(0, allocated);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Eased and parented values carry float rounding, so they are compared by distance and not
        // for equality.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
