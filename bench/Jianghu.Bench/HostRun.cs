using System.Diagnostics;

namespace Jianghu.Bench;

/// <summary>What a run of the desktop host left: its exit code, its error output and when it had exited (a Stopwatch timestamp).</summary>
public readonly record struct HostExit(int ExitCode, string Error, long ExitedAt);

/// <summary>The desktop executable (<see cref="ShippedBuild"/>), started in a window of the virtual screen with data and config folders of its own.</summary>
public static class HostRun
{
    /// <summary>
    /// Runs it with <paramref name="args"/> and its data and config folders under <paramref name="root"/>;
    /// <paramref name="environment"/> is read just before the start, so a timestamp in it is taken then.
    /// Null (said on the error output, with <paramref name="what"/>) when it could not start or ran out of time.
    /// </summary>
    public static HostExit? Run(string exe, string root, IEnumerable<string> args, string display, Func<Dictionary<string, string>> environment,
        TimeSpan timeout, string what)
    {
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(Path.Combine(root, "data"));
        info.Environment["DISPLAY"] = display;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, "config");
        foreach (var (key, value) in environment()) info.Environment[key] = value;
        return RunToEnd(info, timeout, "the desktop host " + what)?.Exit;
    }

    /// <summary>
    /// Runs <paramref name="info"/>, its outputs redirected, to its end: how it exited and its standard
    /// output. Null (said on the error output, with <paramref name="what"/>) when it could not start or ran out of time.
    /// </summary>
    public static (HostExit Exit, string Output)? RunToEnd(ProcessStartInfo info, TimeSpan timeout, string what)
    {
        using var p = Process.Start(info);
        if (p == null) return null;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"bench: {what} in time");
            return null;
        }
        var exited = Stopwatch.GetTimestamp();
        return (new HostExit(p.ExitCode, stderr.Result, exited), stdout.Result);
    }

    /// <summary>The first line of the error output that starts with <paramref name="prefix"/>, trimmed.</summary>
    public static string? LineStarting(string error, string prefix) =>
        error.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
}
