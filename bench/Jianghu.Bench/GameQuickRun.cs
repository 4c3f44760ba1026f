using System.Diagnostics;
using System.Globalization;

namespace Jianghu.Bench;

/// <summary>The quick figures of the stress stage made of the game's templates, against its bodies in bare Aether.</summary>
public static class GameQuickRun
{
    /// <summary>Enough steps for the enemies to crowd round the hero and the contact counts to settle.</summary>
    public const int WarmupSteps = 600;

    private const int StepsPerRound = 150;
    private const int Rounds = 5;

    /// <summary>"real_engine_step_ms=… real_aether_step_ms=… real_ratio=… real_alloc_bytes_per_step=…".</summary>
    public static string Run()
    {
        var layout = new StressLayout();
        var game = new GameStress(layout);
        var aether = new GameAetherStress(layout);
        for (var i = 0; i < WarmupSteps; i++)
        {
            game.Step();
            aether.Step();
        }

        var gameBest = double.MaxValue;
        var aetherBest = double.MaxValue;
        long allocated = 0;
        long allocSteps = 0;
        for (var r = 0; r < Rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < StepsPerRound; i++) game.Step();
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            allocSteps += StepsPerRound;
            gameBest = Math.Min(gameBest, sw.Elapsed.TotalMilliseconds / StepsPerRound);

            sw.Restart();
            for (var i = 0; i < StepsPerRound; i++) aether.Step();
            sw.Stop();
            aetherBest = Math.Min(aetherBest, sw.Elapsed.TotalMilliseconds / StepsPerRound);
        }

        var ci = CultureInfo.InvariantCulture;
        return string.Format(ci, "real_engine_step_ms={0:F3} real_aether_step_ms={1:F3} real_ratio={2:F2} real_alloc_bytes_per_step={3}",
            gameBest, aetherBest, gameBest / aetherBest, allocated / allocSteps);
    }
}
