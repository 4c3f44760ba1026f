using System.Diagnostics;

namespace Jianghu.Bench;

/// <summary>
/// Time from starting the real desktop executable to its title's first drawn frame, bounded from
/// above: the host is told to quit after one frame (<c>--frames 1</c>) and timed until it has
/// exited, so the figure also holds its shutdown. Fresh data and config folders each time, so no
/// saved state helps it. The median of a few starts.
/// </summary>
public static class FirstFrame
{
    private const int Starts = 3;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>Milliseconds, or null when the host could not be started or failed.</summary>
    public static double? Measure(string display)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Jianghu.Desktop");
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"bench: no desktop executable at {exe}");
            return null;
        }
        var times = new double[Starts];
        for (var i = 0; i < Starts; i++)
        {
            var root = Directory.CreateTempSubdirectory("jianghu-first-frame-");
            try
            {
                var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { "--frames", "1", "--data-dir", Path.Combine(root.FullName, "data") }) info.ArgumentList.Add(a);
                info.Environment["DISPLAY"] = display;
                info.Environment["XDG_CONFIG_HOME"] = Path.Combine(root.FullName, "config");
                var sw = Stopwatch.StartNew();
                using var p = Process.Start(info);
                if (p == null) return null;
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                if (!p.WaitForExit(Timeout))
                {
                    p.Kill(entireProcessTree: true);
                    Console.Error.WriteLine("bench: the desktop host did not quit after its first frame");
                    return null;
                }
                sw.Stop();
                if (p.ExitCode != 0)
                {
                    Console.Error.WriteLine($"bench: the desktop host exited with {p.ExitCode}: {stderr.Result.Trim()}");
                    return null;
                }
                _ = stdout.Result;
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            finally
            {
                root.Delete(recursive: true);
            }
        }
        return StageTiming.Median(times);
    }
}
