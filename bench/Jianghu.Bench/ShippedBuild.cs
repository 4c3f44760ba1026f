using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Jianghu.Bench;

/// <summary>
/// The game as a player gets it: the desktop project published for this machine the way
/// tools/package publishes a release (self-contained, one file, ReadyToRun), once per bench process,
/// into a folder of its own that goes when the process ends. The start and window figures time this
/// build, not the one built beside the bench, whose every method is compiled as it is first called.
/// </summary>
public static class ShippedBuild
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);
    private static readonly Lazy<string?> Published = new(Publish);

    /// <summary>The published executable, or null (said on the error output) when it could not be made.</summary>
    public static string? Executable() => Published.Value;

    private static string? Publish()
    {
        if (SourceRoot() is not { } root)
        {
            Console.Error.WriteLine($"bench: no Jianghu.slnx above {AppContext.BaseDirectory}, so no build to publish");
            return null;
        }
        var output = Directory.CreateTempSubdirectory("jianghu-shipped-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(output, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["publish", Path.Combine(root, "src", "Jianghu.Desktop"), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "-p:PublishSingleFile=true", "-p:DebugType=none", "-p:DebugSymbols=false", "-o", output])
            info.ArgumentList.Add(a);
        if (HostRun.RunToEnd(info, Timeout, "publishing the game did not end") is not { } run) return null;
        var exe = Path.Combine(output, OperatingSystem.IsWindows() ? "Jianghu.Desktop.exe" : "Jianghu.Desktop");
        if (run.Exit.ExitCode == 0 && File.Exists(exe)) return exe;
        Console.Error.WriteLine($"bench: publishing the game failed ({run.Exit.ExitCode}): {(run.Output + run.Exit.Error).Trim()}");
        return null;
    }

    private static string? SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Jianghu.slnx"))) return dir.FullName;
        return null;
    }
}
