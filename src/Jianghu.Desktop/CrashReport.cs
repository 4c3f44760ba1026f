using System.Globalization;
using Jianghu.Engine.Storage;

namespace Jianghu.Desktop;

/// <summary>
/// An internal error as the player is told of it: one line on the error stream, the whole story in a
/// crash log in the data folder. The save needs no word of its own: every write of it is whole or not made.
/// </summary>
internal sealed record CrashReport(string Summary, string? LogPath, string? LogProblem)
{
    /// <summary>The line for the error stream.</summary>
    public string Line => $"jianghu: internal error: {Summary} ({Where})";

    public string Where => LogPath != null ? "details in " + LogPath : "no crash log could be written: " + LogProblem;

    /// <summary>Writes the crash log for <paramref name="ex"/> into <paramref name="dataDir"/> (the default data folder when null).</summary>
    public static CrashReport Write(Exception ex, string? dataDir)
    {
        var summary = $"{ex.GetType().Name}: {ex.Message}".ReplaceLineEndings(" ");
        try
        {
            var folder = Path.GetFullPath(dataDir ?? FileSettingsStore.DefaultDataFolder());
            Directory.CreateDirectory(folder);
            var log = Path.Combine(folder, "crash-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-"
                + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".log");
            File.WriteAllText(log, $"Jianghu {Game.GameVersion.Current}, {DateTime.Now:O}\n{ex}\n");
            return new CrashReport(summary, log, null);
        }
        catch (Exception logEx) when (DurableFile.IsFileSystemError(logEx))
        {
            return new CrashReport(summary, null, logEx.Message);
        }
    }
}
