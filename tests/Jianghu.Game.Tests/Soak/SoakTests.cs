using System.Diagnostics;
using System.Globalization;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Time;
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

    /// <summary>How often, in game time, the network changes its mind about filling.</summary>
    private const int FillChangeFrames = 2 * 60 * 50;

    private const string AdvertFailedLine = "The ad did not finish due to an error.";

    /// <summary>A line of progress this often, in game time, so a long run shows how it goes.</summary>
    private const int ProgressFrames = 10 * 60 * 50;

    private static readonly AdFill[] Fills = Enum.GetValues<AdFill>();

    [Fact]
    public void Monkey_plays_for_a_long_time_without_a_fault_a_leak_or_a_stray_advert_handler()
    {
        var minutes = EnvInt("JIANGHU_SOAK_MINUTES", DefaultMinutes);
        var seed = EnvInt("JIANGHU_SOAK_SEED", DefaultSeed);
        var frames = minutes * 60 * 50;
        var rng = new Random(seed);

        using var rig = new SoakRig(seed, Fills[rng.Next(Fills.Length)]);
        var fills = new List<AdFill> { rig.Ads.Fill };
        var monkey = new MonkeyPlayer(rig, seed);
        var watch = new SoakWatch(rig);
        var clock = Stopwatch.StartNew();
        long fixedSteps = 0;

        rig.Start();
        Check(watch.Check(), 0);
        for (var f = 1; f <= frames; f++)
        {
            if (f % FillChangeFrames == 0) fills.Add(rig.Ads.Fill = Fills[rng.Next(Fills.Length)]);
            monkey.Act();
            fixedSteps += rig.Frame();
            Check(watch.Check(), f);
            if (f % ProgressFrames == 0 && f < frames)
                output.WriteLine($"{f / 3000} min: {clock.Elapsed.TotalSeconds:F1} s, {watch.Loads} scene loads, objects at most " + string.Join(", ", watch.PlayHighWater.Select(kv => $"{kv.Key} {kv.Value}")));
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

        void Check(string? fault, int frame)
        {
            if (fault == null) return;
            Assert.Fail($"seed {seed}, frame {frame} ({frame * GameTime.FixedStep:F2} s), scene \"{rig.SceneName}\": {fault}\nlast actions:\n{monkey.Recent}");
        }
    }

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
