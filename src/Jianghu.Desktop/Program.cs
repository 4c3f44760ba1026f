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
            WindowsConsole.AttachToParent();
            if (CommandLine.AsksForTextOnly(args))
            {
                CommandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
                return exitCode;
            }
            if (GlibcCheck.Problem() is { } old)
            {
                Console.Error.WriteLine("jianghu: " + old);
                return CommandLine.UsageError;
            }
            foreach (var line in HostPaths.MoveOldMacFolders(Environment.GetEnvironmentVariable)) Console.Error.WriteLine("jianghu: " + line);
            return HostApp.Run(args, options => dataDir = options.DataDir);
        }
        catch (Exception ex)
        {
            // The last guard. The save is safe as it is: every write of it is whole or not made at all.
            return ReportInternalError(ex);
        }
    }

    /// <summary>
    /// One line for the player, the whole story in a crash log in the data folder, and the system's
    /// dialog for a player with no error stream to read (a fault in the window is shown in it instead).
    /// </summary>
    private static int ReportInternalError(Exception ex)
    {
        var report = CrashReport.Write(ex, dataDir);
        Console.Error.WriteLine(report.Line);
        Console.Error.Flush();
        SystemDialog.ShowError($"遊戲發生錯誤，必須結束。\n{report.Summary}\n{report.Where}\n存檔完好，沒有受損。");
        return InternalError;
    }
}
