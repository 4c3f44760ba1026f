using System.Diagnostics;

namespace Jianghu.Bench;

/// <summary>Steps only the engine's stress stage, for a profiler (e.g. dotnet-trace) to look at, and prints where the physics step went.</summary>
public static class ProfileRun
{
    public const int Steps = 500;

    public static void Run(int enemies = StressLayout.EnemyCount)
    {
        var stage = new GameStress(new StressLayout(enemies: enemies));
        // A large crowd packs round the hero for about a step per enemy.
        for (var i = 0; i < Math.Clamp(enemies, QuickRun.StageWarmupSteps, 1500); i++) stage.Step();
        var physics = stage.Engine.Physics;
        double sync = 0, sensors = 0, aether = 0, writeBack = 0;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Steps; i++)
        {
            stage.Step();
            var t = physics.LastStep;
            sync += t.SyncMs;
            sensors += t.SensorMs;
            aether += t.AetherMs;
            writeBack += t.WriteBackMs;
        }
        Console.WriteLine($"stage_step_ms={sw.Elapsed.TotalMilliseconds / Steps:F3} sync_ms={sync / Steps:F3} sensor_ms={sensors / Steps:F3} aether_ms={aether / Steps:F3} write_back_ms={writeBack / Steps:F3} contacts={physics.ContactCount} touching={StressOverlaps.Of(physics)}");
    }
}
