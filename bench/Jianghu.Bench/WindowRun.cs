namespace Jianghu.Bench;

/// <summary>
/// The real desktop executable in a window, the bot playing from the title for a minute at the
/// game's own frame rate, fresh data, config and cache folders: the host itself reports its worst frame,
/// its slowest scene load of each kind (title to stage, stage to stage) and its peak resident size.
/// Then a short second session with fresh data and config folders but the cache folder the first left
/// (the game's content stamp, and the graphics driver's compiled shaders, which under software
/// rendering are most of a first session's scene loads): its scene loads, prefixed <c>warm_</c>.
/// </summary>
public static class WindowRun
{
    public const int Frames = 3600;
    // The bot is in the stage within 300 frames.
    public const int WarmFrames = 600;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);

    /// <summary>The host's line of figures, or null when it could not be started or failed.</summary>
    public static string? Measure(string display)
    {
        if (ShippedBuild.Executable() is not { } exe) return null;
        var cache = Directory.CreateTempSubdirectory("jianghu-window-cache-");
        try
        {
            if (Session(exe, display, cache.FullName, Frames) is not { } first) return null;
            if (Session(exe, display, cache.FullName, WarmFrames) is not { } warm) return first;
            var loads = warm.Split(' ').Where(f => f.StartsWith("scene_load_ms_", StringComparison.Ordinal)).Select(f => "warm_" + f);
            return string.Join(' ', loads.Prepend(first));
        }
        finally
        {
            cache.Delete(recursive: true);
        }
    }

    private static string? Session(string exe, string display, string cache, int frames)
    {
        var root = Directory.CreateTempSubdirectory("jianghu-window-");
        try
        {
            string[] args = ["--autoplay", "--mute", "--seed", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            Dictionary<string, string> Environment() => new() { ["XDG_CACHE_HOME"] = cache, ["JIANGHU_WINDOW_FIGURES"] = "1" };
            if (HostRun.Run(exe, root.FullName, args, display, Environment, Timeout, "did not end its played run") is not { } run) return null;
            // A bot that lost its run exits with 1 and still reports; anything else is a failure.
            var said = HostRun.LineStarting(run.Error, "window_frames=");
            if (run.ExitCode is not (0 or 1) || said == null)
            {
                Console.Error.WriteLine($"bench: the desktop host's played run exited with {run.ExitCode}: {run.Error.Trim()}");
                return null;
            }
            return said;
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
