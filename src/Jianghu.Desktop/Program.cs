using System.Globalization;
using Jianghu.Engine.Storage;

namespace Jianghu.Desktop;

internal static class Program
{
    /// <summary>The exit code of a fault in the program itself (EX_SOFTWARE).</summary>
    public const int InternalError = 70;

    private static string? dataDir;

    private static int Main(string[] args)
    {
        // A fault on another thread ends the process too; it gets the same one line and crash log.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Environment.Exit(ReportInternalError(ex));
        };
        try
        {
            var options = CommandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
            if (options == null) return exitCode;
            // Only a start that opens the window: --help or --version would leave a list of their own methods.
            StartJitProfile.Begin(HostPaths.CacheDir(Environment.GetEnvironmentVariable));
            dataDir = options.DataDir;
            return HostApp.Run(options, Console.Error);
        }
        catch (Exception ex)
        {
            // The last guard. The save is safe as it is: every write of it is whole or not made at all.
            return ReportInternalError(ex);
        }
    }

    /// <summary>One line for the player; the whole story in a crash log in the data folder.</summary>
    private static int ReportInternalError(Exception ex)
    {
        var summary = $"{ex.GetType().Name}: {ex.Message}".ReplaceLineEndings(" ");
        string where;
        try
        {
            var folder = Path.GetFullPath(dataDir ?? FileSettingsStore.DefaultDataFolder());
            Directory.CreateDirectory(folder);
            var log = Path.Combine(folder, "crash-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-"
                + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".log");
            File.WriteAllText(log, $"Jianghu {Game.GameVersion.Current}, {DateTime.Now:O}\n{ex}\n");
            where = "details in " + log;
        }
        catch (Exception logEx) when (DurableFile.IsFileSystemError(logEx))
        {
            where = "no crash log could be written: " + logEx.Message;
        }
        Console.Error.WriteLine($"jianghu: internal error: {summary} ({where})");
        Console.Error.Flush();
        return InternalError;
    }
}
