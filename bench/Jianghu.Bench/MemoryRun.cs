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
/// Memory over ten minutes of autoplay: the bot plays runs from the title (a new run each time one
/// ends, back through the game's own button) for 30,000 fixed steps of game time, headless, one
/// fixed step per frame as fast as they go, with the advert services on the frames' clock as in the
/// host (the game gets no frame while an advert is on screen). Each figure comes from a process of
/// its own: the peak resident size from a run that nothing disturbs, the managed heap and resident
/// size a minute and ten minutes in from a run that takes full collections at those moments, each
/// at the end of the run then in progress (the end panel over a whole stage), so that both are
/// taken at the same point of play and not one amid a fight and the other on the title. That
/// second run is started without tiered compilation: at this pace the first minute is over in a
/// second or two, while the JIT still recompiles hot code (a few MB that a player's session sheds
/// in its first minute), which would read as growth.
/// </summary>
public static class MemoryRun
{
    public const int OneMinuteSteps = 3_000;
    public const int TenMinuteSteps = 30_000;

    /// <summary>Frames without a fixed step (panels, adverts) and the steady run's last round are bounded too, so that a stuck run ends.</summary>
    private const int MaxFrames = 5 * TenMinuteSteps;

    /// <summary>"peak": the peak resident size; "steady": heap and resident size after one and ten minutes.</summary>
    public static string Run(string what)
    {
        var log = new CountingLog();
        var engine = new GameEngine(log, null, 11, new MemorySettingsStore());
        using var ads = new AdServices(AdFill.Fill, 11, log);
        engine.SetService(ads);
        GameContent.Register(engine);
        Logo.is_sound = 0;

        var steady = what == "steady";
        double heap1 = 0, rss1 = 0, heap10 = 0, rss10 = 0;
        var sampled = 0;
        var runs = 1;
        var won = 0;
        var bot = new AutoPilot(engine, TextWriter.Null, takeAdverts: true);
        engine.Scenes.LoadNow(TitleScene.Name);
        var time = engine.Time;
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            if (bot.Finished)
            {
                if (bot.Won) won++;
                if (steady && sampled == 0 && time.FixedStepCount >= OneMinuteSteps)
                {
                    (heap1, rss1) = Settle();
                    sampled = 1;
                }
                else if (steady && sampled == 1 && time.FixedStepCount >= TenMinuteSteps)
                {
                    (heap10, rss10) = Settle();
                    sampled = 2;
                }
                if (steady ? sampled == 2 : time.FixedStepCount >= TenMinuteSteps) break;
                NextRun(engine);
                bot = new AutoPilot(engine, TextWriter.Null, takeAdverts: true);
                runs++;
            }
            if (!steady && time.FixedStepCount >= TenMinuteSteps) break;
            if (ads.IsShowing)
            {
                ads.Advance(GameTime.FixedStep);
                continue;
            }
            bot.Update();
            engine.RunFrame(GameTime.FixedStep);
            ads.Advance(GameTime.FixedStep);
        }
        if (steady ? sampled < 2 : time.FixedStepCount < TenMinuteSteps)
            throw new InvalidOperationException($"the game stood still: {time.FixedStepCount} fixed steps in {MaxFrames} frames");
        ads.FlushNotifications();
        if (log.Exceptions > 0) throw new InvalidOperationException($"the autoplay logged {log.Exceptions} errors, first: {log.FirstException}");

        var ci = CultureInfo.InvariantCulture;
        return steady
            ? string.Format(ci,
                "heap_mb_1min={0:F1} heap_mb_10min={1:F1} heap_change_pct={2:F1} rss_mb_1min={3:F1} rss_mb_10min={4:F1} rss_change_pct={5:F1}",
                heap1, heap10, 100 * (heap10 - heap1) / heap1, rss1, rss10, 100 * (rss10 - rss1) / rss1)
            : string.Format(ci, "peak_rss_mb={0:F1} autoplay_runs={1} autoplay_won={2}", ProcStatusMb("VmHWM"), runs, won);
    }

    /// <summary>Back to the title through the end panel's button, out of line so that the loop's frame holds no controller of a scene that has gone.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void NextRun(GameEngine engine)
    {
        if (engine.Scene.Name != StageScene.Name) return;
        Game.Game.share().btnEnd(0);
        // A frame of no time puts the title up, so that the next bot starts there.
        engine.RunFrame(0f);
    }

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
