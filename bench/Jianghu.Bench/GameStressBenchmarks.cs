using BenchmarkDotNet.Attributes;

namespace Jianghu.Bench;

/// <summary>One fixed step of the stress stage made of the game's templates, and of its bodies in bare Aether.</summary>
[MemoryDiagnoser]
public class GameStressBenchmarks
{
    private GameStress game = null!;
    private GameAetherStress aether = null!;

    [GlobalSetup]
    public void Setup()
    {
        var layout = new StressLayout();
        aether = new GameAetherStress(layout, new StressShapes());
        game = new GameStress(layout);
        for (var i = 0; i < QuickRun.StageWarmupSteps; i++)
        {
            game.Step();
            aether.Step();
        }
        // Both timed on the same crowd.
        aether.SyncFrom(game);
    }

    [Benchmark]
    public void GameStep() => game.Step();

    [Benchmark(Baseline = true)]
    public void AetherStep() => aether.Step();
}
