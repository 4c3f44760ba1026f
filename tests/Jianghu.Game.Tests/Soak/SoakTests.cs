using System.Diagnostics;
using System.Globalization;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Diagnostics;
using Xunit.Abstractions;

namespace Jianghu.Game.Tests.Soak;

/// <summary>
/// Long play by a seeded monkey through the title and the stages, with adverts that fill, fail and get
/// closed early. CI plays ten minutes of game time; JIANGHU_SOAK_MINUTES sets another length (120 for
/// the full two hours) and JIANGHU_SOAK_SEED another seed.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    private const int DefaultMinutes = 10;
    private const int DefaultSeed = 4;

    /// <summary>How often, in seconds of game time, the network changes its mind about filling.</summary>
    private const double FillChangeSeconds = 2 * 60;

    private const string AdvertFailedLine = "The ad did not finish due to an error.";

    /// <summary>A line of progress this often, in seconds of game time, so a long run shows how it goes.</summary>
    private const double ProgressSeconds = 10 * 60;

    private static readonly AdFill[] Fills = Enum.GetValues<AdFill>();

    [Fact]
    public void Monkey_plays_for_a_long_time_without_a_fault_a_leak_or_a_stray_advert_handler()
    {
        var minutes = EnvInt("JIANGHU_SOAK_MINUTES", DefaultMinutes);
        var seed = EnvInt("JIANGHU_SOAK_SEED", DefaultSeed);
        var rng = new Random(seed);
        var frameTimes = new Random(seed + 1);

        using var rig = new SoakRig(seed, Fills[rng.Next(Fills.Length)]);
        var fills = new List<AdFill> { rig.Ads.Fill };
        var monkey = new MonkeyPlayer(rig, seed);
        var watch = new SoakWatch(rig);
        var clock = Stopwatch.StartNew();
        long frames = 0, fixedSteps = 0;
        double played = 0, nextFill = FillChangeSeconds, nextProgress = ProgressSeconds;

        rig.Start();
        Check(watch.Check());
        while (played < minutes * 60)
        {
            if (played >= nextFill)
            {
                fills.Add(rig.Ads.Fill = Fills[rng.Next(Fills.Length)]);
                nextFill += FillChangeSeconds;
            }
            monkey.Act();
            var dt = FrameTime(frameTimes);
            fixedSteps += rig.Frame(dt);
            played += dt;
            frames++;
            Check(watch.Check());
            if (played >= nextProgress)
            {
                output.WriteLine($"{played / 60:F0} min: {clock.Elapsed.TotalSeconds:F1} s, {watch.Loads} scene loads, objects at most " + string.Join(", ", watch.PlayHighWater.Select(kv => $"{kv.Key} {kv.Value}")));
                nextProgress += ProgressSeconds;
            }
        }

        output.WriteLine($"seed {seed}: {minutes} min of game time ({frames} frames, {fixedSteps} fixed steps) in {clock.Elapsed.TotalSeconds:F1} s");
        output.WriteLine($"scene loads {watch.Loads}: " + string.Join(", ", watch.LoadsByScene.Select(kv => $"{kv.Key} {kv.Value}")));
        output.WriteLine("stages by map section: " + string.Join(", ", watch.StagesByMap.Select(kv => $"{kv.Key}: {kv.Value}")));
        output.WriteLine($"distinct starts {watch.DistinctStarts}; objects after a load at most " + string.Join(", ", watch.StartHighWater.Select(kv => $"{kv.Key} {kv.Value}")));
        output.WriteLine("objects during play at most " + string.Join(", ", watch.PlayHighWater.Select(kv => $"{kv.Key} {kv.Value}")) + $"; tweens at most {watch.TweensHighWater}");
        output.WriteLine("advert fill: " + string.Join(" → ", fills));
        output.WriteLine($"presses {monkey.Presses}, adverts watched {monkey.AdvertsWatched}, closed early {monkey.AdvertsClosedEarly}");

        // A warning or an error is a fault too, save the network's own failure that the game reports.
        var complaints = rig.Log.Lines(LogLevel.Warning).Concat(rig.Log.Lines(LogLevel.Error)).Where(l => l != AdvertFailedLine).Distinct().ToList();
        Assert.True(complaints.Count == 0, $"seed {seed}: the log complained:\n{string.Join("\n", complaints)}");

        // The run must have gone round: into stages and back out, with adverts on the way.
        Assert.True(watch.LoadsByScene.GetValueOrDefault(StageScene.Name) >= 2 && watch.LoadsByScene.GetValueOrDefault(TitleScene.Name) >= 2,
            $"the monkey did not get around: {string.Join(", ", watch.LoadsByScene)}");

        void Check(string? fault)
        {
            if (fault == null) return;
            Assert.Fail($"seed {seed}, frame {frames} ({played:F2} s of play), scene \"{rig.SceneName}\": {fault}\nlast actions:\n{monkey.Recent}");
        }
    }

    /// <summary>
    /// Frame times as a desktop host sees them: mostly a 60 Hz display, some jitter, now and then a slow
    /// frame, and rarely a stall (the engine counts at most a quarter of a second of it).
    /// </summary>
    private static float FrameTime(Random r) => r.NextDouble() switch
    {
        < 0.85 => 1f / 60f,
        < 0.95 => 1f / 120f + (float)r.NextDouble() * (1f / 30f - 1f / 120f),
        < 0.99 => 1f / 20f,
        _ => 0.1f + (float)r.NextDouble() * 0.2f,
    };

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
