using System.Diagnostics;
using System.Globalization;

namespace Jianghu.Desktop;

/// <summary>
/// For the benchmark: with JIANGHU_WINDOW_FIGURES=1 the host times every frame of its loop and, on
/// exit, says on the error output how long its worst frame and its slowest scene load of each kind
/// took (the frame in which the new scene was built and first drawn, with the collection after it)
/// and the process's peak resident size.
/// </summary>
internal sealed class WindowFigures
{
    public const string Variable = "JIANGHU_WINDOW_FIGURES";

    private readonly Dictionary<string, double> slowestLoad = new();
    private long frameStart;
    private double worstFrame;
    private int frames;
    private string? loadKind;

    public static WindowFigures? FromEnvironment() => Environment.GetEnvironmentVariable(Variable) == "1" ? new WindowFigures() : null;

    public void BeginFrame() => frameStart = Stopwatch.GetTimestamp();

    /// <summary>The frame builds a new scene: named by the scene left and the scene entered.</summary>
    public void SceneChanged(string? from, string to) => loadKind = $"{Short(from)}_{Short(to)}";

    public void EndFrame()
    {
        var ms = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        // The first frame is the start's, measured on its own.
        if (++frames > 1) worstFrame = Math.Max(worstFrame, ms);
        if (loadKind == null) return;
        slowestLoad[loadKind] = Math.Max(slowestLoad.GetValueOrDefault(loadKind), ms);
        loadKind = null;
    }

    public void Report(TextWriter error)
    {
        var ci = CultureInfo.InvariantCulture;
        var line = new List<string> { "window_frames=" + frames.ToString(ci), "window_worst_frame_ms=" + worstFrame.ToString("F1", ci) };
        foreach (var (kind, ms) in slowestLoad.OrderBy(p => p.Key, StringComparer.Ordinal)) line.Add($"scene_load_ms_{kind}=" + ms.ToString("F1", ci));
        if (PeakResidentMegabytes() is { } peak) line.Add("window_peak_rss_mb=" + peak.ToString("F1", ci));
        error.WriteLine(string.Join(' ', line));
    }

    private static string Short(string? scene) => scene switch
    {
        null => "start",
        Jianghu.Game.TitleScene.Name => "title",
        Jianghu.Game.StageScene.Name => "stage",
        _ => scene.ToLowerInvariant(),
    };

    /// <summary>The peak resident size the kernel kept for this process (Linux), or null where it does not say.</summary>
    private static double? PeakResidentMegabytes()
    {
        try
        {
            foreach (var l in File.ReadLines("/proc/self/status"))
                if (l.StartsWith("VmHWM:", StringComparison.Ordinal) && long.TryParse(l[6..].Trim().Split(' ')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
                    return kb / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
