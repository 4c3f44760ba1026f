using System.Globalization;
using System.Runtime.CompilerServices;
using Jianghu.Engine;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Storage;
using Jianghu.Engine.Time;
using Jianghu.Game;

namespace Jianghu.Bench;

/// <summary>
/// Memory over ten minutes of game time (30,000 fixed steps, stepped as fast as they go, headless,
/// with the advert services on the same clock as in the host). Until the autoplay bot exists this
/// plays no game: it loops the title and the stage through the game's own buttons (title 100
/// steps, start a run as a player who has read the story, stage 400 steps, back to the title), which shows what scene changes keep.
/// Each figure comes from a process of its own: the peak resident size from a run that nothing
/// disturbs, the managed heap and resident size a minute and ten minutes in from a run that takes
/// full collections at those moments. That second run is started without tiered compilation: at
/// this pace the first minute is over in a fifth of a second, while the JIT still recompiles hot
/// code (a few MB that a player's session sheds in its first seconds), which would read as growth.
/// </summary>
public static class MemoryRun
{
    public const int OneMinuteSteps = 3_000;
    public const int TenMinuteSteps = 30_000;
    private const int TitleSteps = 100;
    private const int StageSteps = 400;
    private const int RoundSteps = TitleSteps + StageSteps;

    /// <summary>Samples are taken this far into a stage, once its loads and first adverts have settled.</summary>
    private const int SampleIntoStage = 200;

    /// <summary>"peak": the peak resident size; "steady": heap and resident size after one and ten minutes.</summary>
    public static string Run(string what)
    {
        var log = new CountingLog();
        var engine = new GameEngine(log, null, 11, new MemorySettingsStore());
        // The advert services run on the host's clock: it moves them on every frame, and so does this.
        using var ads = new AdServices(AdFill.Fill, 11, log);
        engine.SetService(ads);
        GameContent.Register(engine);
        Logo.is_sound = 0;

        var steady = what == "steady";
        var oneMinute = SampleStepAfter(OneMinuteSteps);
        var tenMinutes = SampleStepAfter(TenMinuteSteps);
        double heap1 = 0, rss1 = 0, heap10 = 0, rss10 = 0;
        engine.Scenes.LoadNow(TitleScene.Name);
        for (var step = 0; step <= tenMinutes; step++)
        {
            var inRound = step % RoundSteps;
            if (inRound == TitleSteps) StartRun(engine);
            else if (inRound == 0 && step > 0) BackToTitle();
            engine.Step();
            ads.Advance(GameTime.FixedStep);
            if (!steady) continue;
            if (step == oneMinute) (heap1, rss1) = Settle();
            else if (step == tenMinutes) (heap10, rss10) = Settle();
        }
        if (log.Exceptions > 0) throw new InvalidOperationException($"the memory run logged {log.Exceptions} errors, first: {log.FirstException}");

        var ci = CultureInfo.InvariantCulture;
        return steady
            ? string.Format(ci,
                "stage_loop_heap_mb_1min={0:F1} stage_loop_heap_mb_10min={1:F1} stage_loop_heap_change_pct={2:F1} stage_loop_rss_mb_1min={3:F1} stage_loop_rss_mb_10min={4:F1} stage_loop_rss_change_pct={5:F1}",
                heap1, heap10, 100 * (heap10 - heap1) / heap1, rss1, rss10, 100 * (rss10 - rss1) / rss1)
            : string.Format(ci, "stage_loop_peak_rss_mb={0:F1}", ProcStatusMb("VmHWM"));
    }

    /// <summary>The first step at or after <paramref name="steps"/> that lies <see cref="SampleIntoStage"/> steps into a stage.</summary>
    private static int SampleStepAfter(int steps)
    {
        var s = steps / RoundSteps * RoundSteps + TitleSteps + SampleIntoStage;
        return s >= steps ? s : s + RoundSteps;
    }

    // Scene changes go the game's own way (its buttons' handlers), which let go of the adverts. Out
    // of line, so that the loop's frame holds no controller of a scene that has gone.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void StartRun(GameEngine engine)
    {
        var found = new List<Logo>();
        foreach (var root in engine.Scene.Roots) root.GetBehavioursInChildren(found);
        if (found.Count == 0) throw new InvalidOperationException($"no title controller in scene \"{engine.Scene.Name}\"");
        found[0].gameStart(0);
        // A player who has read the story: no tutorial or story panel stops the stage's clock.
        Array.Fill(Logo.gk_seen, 1);
        Logo.story_index = Game.Game.StoryParts;
        Logo.bro_talk_done = 1;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void BackToTitle() => Game.Game.share().btnEnd(0);

    /// <summary>Managed heap and resident size, in MB, once everything collectable has gone.</summary>
    private static (double Heap, double Rss) Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Aggressive: also hands back the memory the collector keeps committed for later, which it
        // would otherwise return over seconds of real time that this accelerated run never waits.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return (GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0), ProcStatusMb("VmRSS"));
    }

    /// <summary>A size line of /proc/self/status ("VmHWM:   123456 kB") in MB.</summary>
    private static double ProcStatusMb(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith(key + ":", StringComparison.Ordinal)) continue;
            var kb = long.Parse(line.AsSpan(key.Length + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            return kb / 1024.0;
        }
        throw new InvalidOperationException($"/proc/self/status has no {key}");
    }

    /// <summary>A log that keeps nothing but the count of errors, so that it does not grow the heap it measures.</summary>
    private sealed class CountingLog : ILog
    {
        public int Exceptions;
        public string? FirstException;

        public void Write(LogLevel level, string message, Exception? exception = null)
        {
            if (exception == null && level != LogLevel.Error) return;
            if (Interlocked.Increment(ref Exceptions) == 1) FirstException = message;
        }
    }
}
