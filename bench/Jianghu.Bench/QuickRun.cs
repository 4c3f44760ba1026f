using System.Diagnostics;
using System.Globalization;

namespace Jianghu.Bench;

/// <summary>The quick check: one line of figures from Stopwatch timings and the thread's allocation counter.</summary>
public static class QuickRun
{
    /// <summary>Enough steps for the enemies to close in on the hero and the contact counts to settle.</summary>
    public const int WarmupSteps = 900;

    private const int StepsPerRound = 150;
    private const int Rounds = 5;

    public static string Run()
    {
        var layout = new StressLayout();
        var engine = new EngineStress(layout);
        var aether = new BareAetherStress(layout);
        for (var i = 0; i < WarmupSteps; i++)
        {
            engine.Step();
            aether.Step();
        }

        // Rounds alternate so that both see the same machine load; the best round of each counts.
        var engineBest = double.MaxValue;
        var aetherBest = double.MaxValue;
        long allocated = 0;
        long allocSteps = 0;
        for (var r = 0; r < Rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < StepsPerRound; i++) engine.Step();
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            allocSteps += StepsPerRound;
            engineBest = Math.Min(engineBest, sw.Elapsed.TotalMilliseconds / StepsPerRound);

            sw.Restart();
            for (var i = 0; i < StepsPerRound; i++) aether.Step();
            sw.Stop();
            aetherBest = Math.Min(aetherBest, sw.Elapsed.TotalMilliseconds / StepsPerRound);
        }

        var ci = CultureInfo.InvariantCulture;
        return string.Format(ci, "engine_step_ms={0:F3} aether_step_ms={1:F3} ratio={2:F2} alloc_bytes_per_step={3}",
            engineBest, aetherBest, engineBest / aetherBest, allocated / allocSteps) + " " + GameQuickRun.Run();
    }
}
