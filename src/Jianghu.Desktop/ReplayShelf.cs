using System.Diagnostics;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Platform;

namespace Jianghu.Desktop;

/// <summary>
/// The best runs' replays in the data folder (best-NAME.jsonl.gz), watched with this program's own
/// --replay in a window of its own, on a scratch data folder, so the player's save and the running
/// game's folder lock stay untouched.
/// </summary>
internal sealed class ReplayShelf(string dataDir, ILog log) : IReplayShelf
{
    /// <summary>Where the best run <paramref name="name"/> is kept.</summary>
    public string PathOf(string name) => Path.Combine(dataDir, "best-" + name + ".jsonl.gz");

    public bool Has(string name) => File.Exists(PathOf(name));

    public bool Watch(string name)
    {
        if (!Has(name)) return false;
        try
        {
            using var child = Process.Start(StartInfo(PathOf(name), Directory.CreateTempSubdirectory("jianghu-watch-").FullName));
            return child != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            log.Warning($"cannot play the replay {PathOf(name)}: {ex.Message}");
            return false;
        }
    }

    /// <summary>This program again with --replay: the executable itself, or dotnet with this assembly where it runs under dotnet.</summary>
    internal static ProcessStartInfo StartInfo(string replay, string scratchData, string? processPath = null, string? assembly = null)
    {
        processPath ??= Environment.ProcessPath ?? "jianghu";
        var info = new ProcessStartInfo(processPath) { UseShellExecute = false };
        // The watching window is not the game a driver outside listens to.
        info.Environment.Remove("JIANGHU_TELL_SCENES");
        if (string.Equals(Path.GetFileNameWithoutExtension(processPath), "dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(assembly ?? Path.Combine(AppContext.BaseDirectory, typeof(ReplayShelf).Assembly.GetName().Name + ".dll"));
        foreach (var arg in new[] { "--replay", replay, "--data-dir", scratchData }) info.ArgumentList.Add(arg);
        return info;
    }
}
