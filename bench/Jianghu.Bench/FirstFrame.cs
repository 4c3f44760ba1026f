using System.Diagnostics;

namespace Jianghu.Bench;

/// <summary>
/// Time from starting the real desktop executable to its title's first drawn frame: the host,
/// given the moment it was started (a Stopwatch timestamp, the same clock in every process), says
/// when its first frame has reached the screen; it is told to quit after that frame
/// (<c>--frames 1</c>), and the time until it has exited bounds the first frame from above. Fresh
/// data and config folders each time, so no saved state helps it. A cache folder of the bench's own
/// is shared by the starts: the first (cold) start runs the full content check and leaves its stamp,
/// the measured starts after it are a player's every-day starts. The graphics driver keeps a cache
/// there too (Mesa's compiled shaders): under software rendering it holds every shader the first
/// frame needs only from the third start on (the second still compiles some), as it does for a
/// player who has played before, so the two starts after the cold one go unmeasured. Medians of a few starts.
/// </summary>
public static class FirstFrame
{
    private const int Starts = 5;
    private const int SettlingStarts = 2;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>Milliseconds to the first frame and to the exit, and the cold start's first frame; null when the host could not be started or failed.</summary>
    public static (double FirstFrame, double Exit, double Cold)? Measure(string display)
    {
        if (ShippedBuild.Executable() is not { } exe) return null;
        var cache = Directory.CreateTempSubdirectory("jianghu-first-frame-cache-");
        try
        {
            if (Start(exe, display, cache.FullName) is not { } cold) return null;
            for (var i = 0; i < SettlingStarts; i++)
                if (Start(exe, display, cache.FullName) is null) return null;
            var times = new double[Starts];
            var frames = new double[Starts];
            for (var i = 0; i < Starts; i++)
            {
                if (Start(exe, display, cache.FullName) is not { } warm) return null;
                (frames[i], times[i]) = warm;
            }
            return (StageTiming.Median(frames), StageTiming.Median(times), cold.FirstFrame);
        }
        finally
        {
            cache.Delete(recursive: true);
        }
    }

    private static (double FirstFrame, double Exit)? Start(string exe, string display, string cacheHome)
    {
        var root = Directory.CreateTempSubdirectory("jianghu-first-frame-");
        try
        {
            long stamp = 0;
            Dictionary<string, string> Environment()
            {
                stamp = Stopwatch.GetTimestamp();
                return new() { ["XDG_CACHE_HOME"] = cacheHome, ["JIANGHU_START_STAMP"] = stamp.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            }
            if (HostRun.Run(exe, root.FullName, ["--frames", "1"], display, Environment, Timeout, "did not quit after its first frame") is not { } run) return null;
            if (run.ExitCode != 0)
            {
                Console.Error.WriteLine($"bench: the desktop host exited with {run.ExitCode}: {run.Error.Trim()}");
                return null;
            }
            var said = HostRun.LineStarting(run.Error, "first_frame_ms=");
            if (said == null || !double.TryParse(said["first_frame_ms=".Length..], System.Globalization.CultureInfo.InvariantCulture, out var frame))
            {
                Console.Error.WriteLine("bench: the desktop host did not say when its first frame was drawn");
                return null;
            }
            return (frame, (run.ExitedAt - stamp) * 1000.0 / Stopwatch.Frequency);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
