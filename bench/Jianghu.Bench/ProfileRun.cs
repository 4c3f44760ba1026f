using System.Diagnostics;

namespace Jianghu.Bench;

/// <summary>Steps only the engine's stress stage, for a profiler (e.g. dotnet-trace) to look at.</summary>
public static class ProfileRun
{
    public const int Steps = 1500;

    public static void Run()
    {
        var stage = new GameStress(new StressLayout());
        for (var i = 0; i < QuickRun.StageWarmupSteps; i++) stage.Step();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Steps; i++) stage.Step();
        Console.WriteLine($"stage_step_ms={sw.Elapsed.TotalMilliseconds / Steps:F3}");
    }
}
