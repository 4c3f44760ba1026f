/*
 * Checks when destroyed objects really go and that each goes once. Destroy only requests the
 * removal, which is carried out at the end of the step or frame, so the tests request it, run the
 * engine and then read IsDestroyed, the probes' counts and the scene's lookups.
 */
using Jianghu.Engine.Diagnostics;

namespace Jianghu.Engine.Tests.Core;

public class RemovalTests
{
    private readonly MemoryLog log = new();
    private readonly GameEngine engine;

    public RemovalTests() => engine = new GameEngine(log);

    public enum During { FixedStep, Frame }

    [Theory]
    [InlineData(During.FixedStep)]
    [InlineData(During.Frame)]
    public void Destroying_children_in_a_loop_over_them_takes_effect_at_the_end_of_the_step(During when)
    {
        var parent = engine.Scene.CreateObject("parent");
        var kids = Enumerable.Range(0, 5).Select(i => engine.NewProbe($"kid{i}", parent: parent)).ToList();
        var visited = 0;
        // −1 tells a witness that never ran from one that saw no children.
        var seenByLaterBehaviour = -1;
        Action<Probe> sweep = _ =>
        {
            // The loop walks parent.Children itself, so removing a child at once could upset the
            // walk; five visits show that the list held still.
            foreach (var c in parent.Children) { visited++; engine.Destroy(c); }
        };
        var sweeper = engine.NewProbe("sweeper");
        // Made after the sweeper, the witness is called after it in the same pass and must still
        // see all five children.
        var witness = engine.NewProbe("witness");
        if (when == During.FixedStep)
        {
            sweeper.Fixed = sweep;
            witness.Fixed = _ => seenByLaterBehaviour = parent.Children.Count;
        }
        else
        {
            sweeper.Framed = sweep;
            witness.Framed = _ => seenByLaterBehaviour = parent.Children.Count;
        }
        // At zero scale there is no fixed step, so in the Frame case the removal can't lean on
        // one.
        engine.Time.TimeScale = when == During.Frame ? 0f : 1f;

        engine.RunFrame(0.02f);

        Assert.Equal(5, visited);
        Assert.Equal(5, seenByLaterBehaviour);
        Assert.Empty(parent.Children);
        Assert.All(kids, k => Assert.True(k.GameObject.IsDestroyed));
        Assert.All(kids, k => Assert.Equal(1, k.Destroys));
        Assert.Empty(log.Exceptions);
    }

    /// <summary>
    /// Each frame adds 0.02 × scale to the wait of 0.1: five frames at scale 1, ten at 0.5, and at
    /// 0 the time never comes.
    /// </summary>
    [Theory]
    [InlineData(1f, 4, false)]
    [InlineData(1f, 5, true)]
    [InlineData(0.5f, 9, false)]
    [InlineData(0.5f, 10, true)]
    [InlineData(0f, 200, false)]
    public void A_delayed_destroy_counts_scaled_game_time(float scale, int frames, bool gone)
    {
        var p = engine.NewProbe("p");
        engine.Time.TimeScale = scale;
        engine.Destroy(p.GameObject, 0.1f);

        for (var i = 0; i < frames; i++) engine.RunFrame(0.02f);

        Assert.Equal(gone, p.GameObject.IsDestroyed);
    }

    [Fact]
    public void Removing_an_object_removes_its_children_once_each_and_they_stop_stepping()
    {
        var journal = new List<string>();
        var root = engine.NewProbe("root", journal);
        var child = engine.NewProbe("child", journal, root.GameObject);
        var grandchild = engine.NewProbe("grandchild", journal, child.GameObject);
        grandchild.GameObject.Tag = "deep";
        engine.Step();

        // Child and parent in the same step: still one removal each.
        engine.Destroy(child.GameObject);
        engine.Destroy(root.GameObject);
        // Removal waits for the end of this step, so the probes still get its fixed step: 1 + 1 =
        // 2, and the two later steps add none.
        engine.Step();
        engine.Steps(2);

        foreach (var p in new[] { root, child, grandchild })
        {
            Assert.True(p.GameObject.IsDestroyed);
            Assert.False(p.GameObject.ActiveInHierarchy);
            Assert.Equal(1, p.Destroys);
            Assert.Equal(2, p.FixedSteps);
        }
        Assert.DoesNotContain(root.GameObject, engine.Scene.Roots);
        Assert.Empty(engine.Scene.FindByTag("deep", activeOnly: false));
        Assert.Null(engine.Scene.FindByName("grandchild"));
    }

    [Fact]
    public void An_object_destroyed_twice_is_removed_once()
    {
        var p = engine.NewProbe("p");
        engine.Destroy(p.GameObject);
        engine.Destroy(p.GameObject, 0.04f);
        engine.Destroy(p.GameObject);
        // The run goes on past the first removal, so a request left over from the other calls
        // would show as a second OnDestroyed.
        engine.Steps(4);
        Assert.Equal(1, p.Destroys);
    }
}
