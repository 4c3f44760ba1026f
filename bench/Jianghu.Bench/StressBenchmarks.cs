using BenchmarkDotNet.Attributes;

namespace Jianghu.Bench;

/// <summary>One fixed step of the stress stage: through the whole engine, and in bare Aether.</summary>
[MemoryDiagnoser]
public class StressBenchmarks
{
    private EngineStress engine = null!;
    private BareAetherStress aether = null!;

    [GlobalSetup]
    public void Setup()
    {
        var layout = new StressLayout();
        engine = new EngineStress(layout);
        aether = new BareAetherStress(layout);
        for (var i = 0; i < QuickRun.SyntheticWarmupSteps; i++)
        {
            engine.Step();
            aether.Step();
        }
    }

    [Benchmark]
    public void EngineStep() => engine.Step();

    [Benchmark(Baseline = true)]
    public void AetherStep() => aether.Step();
}
