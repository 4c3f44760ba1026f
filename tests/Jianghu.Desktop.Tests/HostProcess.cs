using System.Diagnostics;

namespace Jianghu.Desktop.Tests;

/// <summary>Starts the real executable, under a virtual screen when the machine has no display.</summary>
internal static class HostProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    public static bool ScreenAvailable => HasDisplay || XvfbRun != null;

    public static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>
    /// Runs the host with <paramref name="args"/>; <paramref name="window"/> asks for a screen;
    /// <paramref name="dll"/> runs a copy of the executable instead of the one built beside the tests;
    /// <paramref name="workingDirectory"/> is the folder it starts in; <paramref name="env"/> sets variables
    /// (a null value removes one).
    /// </summary>
    public static Result Run(IEnumerable<string> args, string configHome, bool window, string? dll = null, string? workingDirectory = null,
        IReadOnlyDictionary<string, string?>? env = null, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        if (window && !HasDisplay)
        {
            if (XvfbRun == null) throw new InvalidOperationException("no display and no xvfb-run: install xvfb (see .ci/run)");
            psi.FileName = XvfbRun;
            // A screen larger than the window, so none of it falls off the edge.
            foreach (var a in XvfbArguments("1920x1080")) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(dll ?? RepoPaths.DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Keep the host's preferences and cache out of the user's real folders.
        psi.Environment["XDG_CONFIG_HOME"] = configHome;
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(configHome, "cache");
        foreach (var (name, value) in env ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the host");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var limit = timeout ?? Timeout;
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the host did not quit within {limit.TotalSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Runs a bash script on the screen the host would get (under xvfb-run when there is no display),
    /// for tests that look at the host's window from outside while it runs. $HOST_DLL names the executable.
    /// </summary>
    public static Result RunScript(string script, string configHome)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!HasDisplay)
        {
            if (XvfbRun == null) throw new InvalidOperationException("no display and no xvfb-run: install xvfb (see .ci/run)");
            psi.FileName = XvfbRun;
            foreach (var a in XvfbArguments("1920x1080")) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("bash");
        }
        else psi.FileName = "bash";
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        psi.Environment["XDG_CONFIG_HOME"] = configHome;
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(configHome, "cache");
        psi.Environment["HOST_DLL"] = RepoPaths.DesktopDll;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start bash");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the script did not end within {Timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// xvfb-run's options for a virtual screen of <paramref name="size"/>. Its search for a free display
    /// starts at a random number: tests start screens in parallel, and two searches from the same
    /// number can pick the same display, one then failing to open it.
    /// </summary>
    public static string[] XvfbArguments(string size) =>
        ["-a", "-n", Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", $"-screen 0 {size}x24"];

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

/// <summary>
/// A test that needs a screen: skipped on a machine with neither a display nor xvfb-run, except under
/// CI, where it runs and fails so a missing virtual screen cannot pass unnoticed.
/// </summary>
public sealed class ScreenFactAttribute : FactAttribute
{
    public ScreenFactAttribute()
    {
        if (!HostProcess.ScreenAvailable && !HostProcess.InCi) Skip = "no display and no xvfb-run on this machine";
    }
}
