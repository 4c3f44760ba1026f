using System.Diagnostics;

namespace Jianghu.Bench;

/// <summary>
/// The real desktop executable in a window, the bot playing from the title for a minute at the
/// game's own frame rate, fresh data and config folders: the host itself reports its worst frame,
/// its slowest scene load of each kind (title to stage, stage to stage) and its peak resident size.
/// </summary>
public static class WindowRun
{
    public const int Frames = 3600;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);

    /// <summary>The host's line of figures, or null when it could not be started or failed.</summary>
    public static string? Measure(string display)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Jianghu.Desktop");
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"bench: no desktop executable at {exe}");
            return null;
        }
        var root = Directory.CreateTempSubdirectory("jianghu-window-");
        try
        {
            var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--autoplay", "--mute", "--seed", "1", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                         "--data-dir", Path.Combine(root.FullName, "data") })
                info.ArgumentList.Add(a);
            info.Environment["DISPLAY"] = display;
            info.Environment["XDG_CONFIG_HOME"] = Path.Combine(root.FullName, "config");
            info.Environment["XDG_CACHE_HOME"] = Path.Combine(root.FullName, "cache");
            info.Environment["JIANGHU_WINDOW_FIGURES"] = "1";
            using var p = Process.Start(info);
            if (p == null) return null;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(Timeout))
            {
                p.Kill(entireProcessTree: true);
                Console.Error.WriteLine("bench: the desktop host's played run did not end in time");
                return null;
            }
            _ = stdout.Result;
            // A bot that lost its run exits with 1 and still reports; anything else is a failure.
            var said = stderr.Result.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("window_frames=", StringComparison.Ordinal));
            if (p.ExitCode is not (0 or 1) || said == null)
            {
                Console.Error.WriteLine($"bench: the desktop host's played run exited with {p.ExitCode}: {stderr.Result.Trim()}");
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
