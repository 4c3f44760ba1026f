using System.Globalization;

namespace Jianghu.Bench;

/// <summary>
/// The quick check: one line of figures. The stress stage made of the game's templates gives the
/// step figures (through the whole engine and game, against its bodies in bare Aether).
/// </summary>
public static class QuickRun
{
    /// <summary>Steps for the crowd to close round the hero and its contact lists to grow to hold it; more follow while the engine still allocates.</summary>
    public const int StageWarmupSteps = 200;

    private const int StageRounds = 8;
    private const int StageStepsPerRound = 50;

    /// <summary>The synthetic world's enemies start farther out and take longer to close in.</summary>
    public const int SyntheticWarmupSteps = 400;

    public static string Run(bool synthetic)
    {
        var ci = CultureInfo.InvariantCulture;
        var parts = new List<string>();

        var layout = new StressLayout();
        var stage = new GameStress(layout);
        var bare = new GameAetherStress(layout);
        var s = StageTiming.Measure(stage.Step, bare.Step, StageWarmupSteps, StageRounds, StageStepsPerRound);
        if (stage.ErrorCount > 0) throw new InvalidOperationException($"the stress stage logged {stage.ErrorCount} exceptions");
        parts.Add(string.Format(ci, "engine_step_ms={0:F3} aether_step_ms={1:F3} ratio={2:F2} alloc_bytes_per_step={3}",
            s.EngineMs, s.AetherMs, s.Ratio, s.AllocBytesPerStep));

        if (synthetic)
        {
            var engine = new EngineStress(layout);
            var aether = new BareAetherStress(layout);
            var y = StageTiming.Measure(engine.Step, aether.Step, SyntheticWarmupSteps, StageRounds, StageStepsPerRound);
            parts.Add(string.Format(ci, "synthetic_ratio={0:F2} synthetic_alloc_bytes_per_step={1}", y.Ratio, y.AllocBytesPerStep));
        }
        return string.Join(' ', parts);
    }
}
