using Jianghu.Engine.Physics;
using Jianghu.Game;

namespace Jianghu.Bench.Tests;

/// <summary>The stress stage is what its figures claim, and its steady state allocates nothing.</summary>
public class StressStageTests
{
    [Fact]
    public void The_stage_holds_the_crowd_and_the_knives_and_its_steps_allocate_nothing_once_settled()
    {
        var stage = new GameStress(new StressLayout());
        var enemies = stage.Engine.Scene.FindByTag("enemy");
        Assert.Equal(StressLayout.EnemyCount, enemies.Count);
        foreach (var enemy in enemies)
        {
            var shapes = new List<Collider2D>();
            enemy.GetBehavioursInChildren(shapes);
            // Sight, attack reach, contact and the hit box, plus the solid feet.
            Assert.Equal(4, shapes.Count(c => c.IsTrigger));
            Assert.Equal(1, shapes.Count(c => !c.IsTrigger));
        }
        Assert.Equal(1 + StressLayout.EnemyCount + StressLayout.KnifeCount, stage.Bodies.Length);

        for (var i = 0; i < QuickRun.StageWarmupSteps + 50; i++) stage.Step();
        const int measured = 50;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured; i++) stage.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, stage.ErrorCount);
        Assert.Equal(0L, allocated);
        Assert.Equal(1f, stage.Engine.Time.TimeScale);
        // Nobody died or went away, and the knives are still flying in the arena.
        Assert.Equal(StressLayout.EnemyCount, stage.Engine.Scene.FindByTag("enemy").Count);
        // Most of the crowd is after the hero (the rim of 300 lies beyond some kinds' sight).
        var engaged = enemies.Select(e => e.GetRequiredBehaviour<Enemy>()).Count(e => e.in_watch_wide || e.can_atk);
        Assert.True(engaged > StressLayout.EnemyCount / 2, $"only {engaged} enemies watch or reach the hero");
        var knives = stage.Bodies[(1 + StressLayout.EnemyCount)..];
        Assert.All(knives, k => Assert.False(k.GameObject.IsDestroyed));
        Assert.True(knives.Count(k => k.Velocity.Length() >= GameStress.KnifeRethrowSpeed) > knives.Length * 9 / 10,
            "most knives should be in flight");
        Assert.All(knives, k => Assert.InRange(MathF.Abs(k.Transform.Position.X), 0f, StressLayout.BaseArenaHalf + 1f));
    }
}
