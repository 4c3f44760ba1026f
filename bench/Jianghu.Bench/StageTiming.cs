using System.Diagnostics;
using System.Runtime;

namespace Jianghu.Bench;

/// <summary>Step times of one world against another and the first one's allocations over all the measured steps; the calibration world's step, if one was given.</summary>
/// <remarks>
/// <see cref="EngineOverCalibration"/> and <see cref="ReferenceOverCalibration"/>: each world's step over the
/// calibration's in the same round, the median over the rounds, as the ratio is.
/// </remarks>
public readonly record struct StepFigures(double EngineMs, double ReferenceMs, double Ratio, long AllocBytes, int MeasuredSteps, int WarmupSteps,
    double CalibrationMs = 0, double EngineOverCalibration = 0, double ReferenceOverCalibration = 0);

/// <summary>
/// Times a world stepped through the engine against a reference world of the same bodies (bare
/// Aether, or the limit). Steps alternate between the two so that both see the same machine load,
/// and at the start of each round the reference takes the engine world's places and speeds, so that both are timed on the same crowd.
/// Each figure is the median over the rounds, and the ratio the median of the rounds' own ratios,
/// so a round disturbed by another process does not decide the result.
/// </summary>
public static class StageTiming
{
    /// <summary>Warm-up goes on by this many steps at a time while the engine's lists still grow.</summary>
    private const int ExtraWarmupChunk = 50;
    private const int MaxExtraWarmupChunks = 12;

    /// <summary>Untimed reference steps after taking the engine's places, in which the reference finds its contacts.</summary>
    private const int StepsAfterSync = 2;

    /// <param name="calibrationStep">
    /// A world of fixed work stepped after each pair and timed too, so that figures taken at different
    /// moments can be set against the machine's speed at each.
    /// </param>
    public static StepFigures Measure(Action engineStep, Action referenceStep, Action syncReference, int warmupSteps, int rounds, int stepsPerRound, Action? calibrationStep = null)
    {
        for (var i = 0; i < warmupSteps; i++)
        {
            engineStep();
            referenceStep();
            calibrationStep?.Invoke();
        }
        // Steady state: the crowd has formed, the contact lists have grown to hold it and the runtime
        // has compiled what the rounds run. Every byte of the measured rounds below counts, whatever
        // this loop saw. Each chunk runs a round's own work, the sync included, and is quiet only if it
        // neither allocated nor compiled a method: while the runtime still recompiles hot code, a
        // thread's allocation count jumps now and then by a few kilobytes at no particular line (never
        // with tiered compilation off). Two quiet chunks in a row are asked for.
        var quiet = 0;
        for (var chunk = 0; chunk < MaxExtraWarmupChunks && quiet < 2; chunk++)
        {
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var compiled = JitInfo.GetCompiledMethodCount();
            syncReference();
            for (var i = 0; i < StepsAfterSync; i++) referenceStep();
            for (var i = 0; i < ExtraWarmupChunk; i++)
            {
                engineStep();
                referenceStep();
                calibrationStep?.Invoke();
            }
            warmupSteps += ExtraWarmupChunk;
            var still = GC.GetTotalAllocatedBytes(precise: true) == before && JitInfo.GetCompiledMethodCount() == compiled;
            quiet = still ? quiet + 1 : 0;
        }

        var engineMs = new double[rounds];
        var referenceMs = new double[rounds];
        var ratios = new double[rounds];
        var calibrationMs = new double[rounds];
        var engineOverCalibration = new double[rounds];
        var referenceOverCalibration = new double[rounds];
        long allocated = 0;
        for (var r = 0; r < rounds; r++)
        {
            syncReference();
            for (var i = 0; i < StepsAfterSync; i++) referenceStep();
            long engineTicks = 0, referenceTicks = 0, calibrationTicks = 0;
            for (var i = 0; i < stepsPerRound; i++)
            {
                // Every thread's allocations count, not only this one's.
                var before = GC.GetTotalAllocatedBytes(precise: true);
                var t0 = Stopwatch.GetTimestamp();
                engineStep();
                var t1 = Stopwatch.GetTimestamp();
                allocated += GC.GetTotalAllocatedBytes(precise: true) - before;
                var t2 = Stopwatch.GetTimestamp();
                referenceStep();
                var t3 = Stopwatch.GetTimestamp();
                engineTicks += t1 - t0;
                referenceTicks += t3 - t2;
                if (calibrationStep == null) continue;
                var t4 = Stopwatch.GetTimestamp();
                calibrationStep();
                calibrationTicks += Stopwatch.GetTimestamp() - t4;
            }
            engineMs[r] = engineTicks * 1000.0 / Stopwatch.Frequency / stepsPerRound;
            referenceMs[r] = referenceTicks * 1000.0 / Stopwatch.Frequency / stepsPerRound;
            ratios[r] = engineMs[r] / referenceMs[r];
            calibrationMs[r] = calibrationTicks * 1000.0 / Stopwatch.Frequency / stepsPerRound;
            if (calibrationTicks == 0) continue;
            engineOverCalibration[r] = (double)engineTicks / calibrationTicks;
            referenceOverCalibration[r] = (double)referenceTicks / calibrationTicks;
        }
        return new StepFigures(Median(engineMs), Median(referenceMs), Median(ratios),
            allocated, rounds * stepsPerRound, warmupSteps, Median(calibrationMs),
            Median(engineOverCalibration), Median(referenceOverCalibration));
    }

    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
