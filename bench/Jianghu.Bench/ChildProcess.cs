using System.Diagnostics;

namespace Jianghu.Bench;

/// <summary>Runs this bench again in a process of its own, so that one measurement cannot disturb another.</summary>
public static class ChildProcess
{
    /// <summary>The last line the child printed, or null when it failed or ran out of time (its error output goes to ours).</summary>
    public static string? Run(IEnumerable<string> args, string? display, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no path of this process");
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started as "dotnet Jianghu.Bench.dll": the assembly goes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display != null) info.Environment["DISPLAY"] = display;
        if (environment != null)
            foreach (var (key, value) in environment) info.Environment[key] = value;

        using var p = Process.Start(info);
        if (p == null) return null;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Console.Error.WriteLine($"bench: {string.Join(' ', args)} ran out of time");
            return null;
        }
        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (p.ExitCode != 0 || lines.Length == 0)
        {
            Console.Error.WriteLine($"bench: {string.Join(' ', args)} failed with exit code {p.ExitCode}");
            return null;
        }
        return lines[^1];
    }
}
