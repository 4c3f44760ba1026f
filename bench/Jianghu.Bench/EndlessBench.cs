using System.Diagnostics;
using System.Globalization;

namespace Jianghu.Bench;

/// <summary>
/// The endless mode as the bot plays it (<see cref="EndlessPlay"/>), to wave 25: the worst and the
/// mean fixed step over every wave, then, once the 25th has walked in whole (its crowd the largest of
/// the run, as each wave falls before the next comes), the whole frame's work there: the fixed step,
/// the game's frame after it and, where a screen is to be had, the host's drawing of the world and the
/// UI into a window as <see cref="DrawBench"/> draws. Runs in a process of its own, like the draw bench.
/// </summary>
public static class EndlessBench
{
    public const int TargetWave = 25;

    /// <summary>Frames the largest crowd is timed over, after as many drawn first for the textures to load.</summary>
    private const int CrowdFrames = 60;
    private const int DrawWarmupFrames = 30;

    /// <summary>More than the bot needs to wave 25 (about 40,000 steps), so that a run that stalls ends.</summary>
    private const int MaxFrames = 150_000;

    /// <summary>How often the crowd is counted while the waves go on.</summary>
    private const int CountEvery = 10;

    /// <summary>"endless_wave_reached=… endless_worst_step_ms=… …"; the drawing's figures "n/a" without a screen.</summary>
    public static string Run()
    {
        using var play = new EndlessPlay();
        double worst = 0, sum = 0;
        var steps = 0;
        var largest = 0;
        for (var frame = 0; frame < MaxFrames && !play.Pilot.Finished; frame++)
        {
            var (stepMs, _, stepped) = play.Frame();
            if (play.Run is not { } run || run.wave == 0) continue;
            if (stepped)
            {
                worst = Math.Max(worst, stepMs);
                sum += stepMs;
                steps++;
            }
            if (frame % CountEvery == 0) largest = Math.Max(largest, play.Crowd);
            if (run.wave >= TargetWave && run.walkingIn == 0) break;
        }
        if (play.Log.Exceptions.Count > 0) throw new InvalidOperationException($"the endless run logged {play.Log.Exceptions.Count} exceptions, the first: {play.Log.Exceptions[0]}");
        var reached = play.Run?.wave ?? 0;
        if (reached < TargetWave)
            return string.Format(CultureInfo.InvariantCulture, "endless_wave_reached={0} endless_steps={1}", reached, steps);

        largest = Math.Max(largest, play.Crowd);
        var (crowdStep, work, draw) = CrowdFramesDrawn(play);
        var drawn = draw > 0;
        var ci = CultureInfo.InvariantCulture;
        return string.Format(ci,
            "endless_wave_reached={0} endless_steps={1} endless_worst_step_ms={2:F1} endless_mean_step_ms={3:F3} endless_largest_crowd={4} endless_crowd_step_ms={5:F3} endless_frame_work_ms={6:F3} endless_frame_draw_ms={7}",
            reached, steps, worst, sum / steps, largest, crowdStep, work, drawn ? draw.ToString("F3", ci) : "n/a");
    }

    /// <summary>The largest crowd's frames without drawing (no window to be had): the step and the game's frame.</summary>
    private static (double Step, double Work, double Draw) CrowdFramesHeadless(EndlessPlay play)
    {
        double step = 0, work = 0;
        for (var i = 0; i < CrowdFrames; i++)
        {
            var (s, f, _) = play.Frame();
            step += s;
            work += s + f;
        }
        return (step / CrowdFrames, work / CrowdFrames, 0);
    }

    /// <summary>The largest crowd's frames drawn into a window by the host's renderers.</summary>
    private static (double Step, double Work, double Draw) CrowdFramesDrawn(EndlessPlay play)
    {
        using var window = BenchWindow.Open(play.Engine, "endless bench");
        if (window == null) return CrowdFramesHeadless(play);
        // The crowd stands while the first frames load the pictures and settle the driver.
        for (var i = 0; i < DrawWarmupFrames; i++) window.Draw(play.Engine, ui: true);
        double step = 0, work = 0, draw = 0;
        for (var i = 0; i < CrowdFrames; i++)
        {
            var (s, f, _) = play.Frame();
            var t = Stopwatch.GetTimestamp();
            window.Draw(play.Engine, ui: true);
            var d = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            step += s;
            work += s + f + d;
            draw += d;
        }
        return (step / CrowdFrames, work / CrowdFrames, draw / CrowdFrames);
    }
}
