namespace Jianghu.Bench.Tests;

/// <summary>The limit reference does the stage's work: on the same crowd it finds the same overlaps, kind by kind.</summary>
public class LimitReferenceTests
{
    [Fact]
    public void The_limit_counts_the_overlaps_the_stage_counts_on_the_same_crowd()
    {
        // A small crowd, and the knives thick enough over it that some hit boxes are struck.
        var layout = new StressLayout(enemies: 60, knives: 1500);
        var limit = new LimitStress(layout, new StressShapes());
        var stage = new GameStress(layout);
        var most = new StressOverlaps();
        for (var round = 0; round < 12; round++)
        {
            for (var i = 0; i < 25; i++) stage.Step();
            limit.SyncFrom(stage);
            stage.Step();
            limit.Step();
            var found = StressOverlaps.Of(stage.Engine.Physics);
            Assert.Equal(found, limit.Overlaps);
            most = new StressOverlaps(Math.Max(most.Sensors, found.Sensors), Math.Max(most.Knives, found.Knives),
                Math.Max(most.Strike, found.Strike), Math.Max(most.Crowd, found.Crowd), Math.Max(most.Hero, found.Hero));
        }
        Assert.Equal(0, stage.ErrorCount);
        // Every kind of overlap came up, so every count above was put to the test.
        Assert.True(most is { Sensors: > 0, Knives: > 0, Strike: > 0, Crowd: > 0, Hero: > 0 }, $"some kind never touched: {most}");
    }
}
