using System.Diagnostics;

namespace Jianghu.Desktop.Tests;

/// <summary>Starts the real executable, under a virtual screen when the machine has no display.</summary>
internal static class HostProcess
{
    /// <summary>What a run printed and how it ended; <see cref="PeakRssMb"/> is its resident memory at most, when measured.</summary>
    public sealed record Result(int ExitCode, string Stdout, string Stderr, double PeakRssMb = 0);

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool ScreenAvailable => HasDisplay || FindOnPath("Xvfb") != null;

    public static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>
    /// Runs the host with <paramref name="args"/>; <paramref name="window"/> asks for a screen;
    /// <paramref name="dll"/> runs a copy of the executable instead of the one built beside the tests;
    /// <paramref name="workingDirectory"/> is the folder it starts in; <paramref name="env"/> sets variables
    /// (a null value removes one); <paramref name="screenSize"/> is the size of the virtual screen;
    /// <paramref name="measureMemory"/> runs it under GNU time for its peak resident memory.
    /// </summary>
    public static Result Run(IEnumerable<string> args, string configHome, bool window, string? dll = null, string? workingDirectory = null,
        IReadOnlyDictionary<string, string?>? env = null, TimeSpan? timeout = null, string screenSize = "1920x1080", bool measureMemory = false)
    {
        var list = args.ToList();
        for (var attempt = 1; ; attempt++)
        {
            var r = RunOnce(list, configHome, window, dll, workingDirectory, env, timeout, screenSize, measureMemory);
            // The virtual screen could not be reached: not the game's doing, so the start is tried again.
            if (!window || HasDisplay || attempt == 3 || !ScreenLost(r)) return r;
        }
    }

    // raylib writes the window library's complaints on the standard output.
    private static bool ScreenLost(Result r) =>
        (r.Stdout + r.Stderr).Contains("X11: Failed to open display") || r.Stderr.Contains("cannot open a window");

    private static Result RunOnce(List<string> args, string configHome, bool window, string? dll, string? workingDirectory,
        IReadOnlyDictionary<string, string?>? env, TimeSpan? timeout, string screenSize, bool measureMemory)
    {
        var rssFile = measureMemory ? Path.GetTempFileName() : null;
        var psi = new ProcessStartInfo(rssFile != null ? "/usr/bin/time" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (rssFile != null)
            foreach (var a in new[] { "-f", "%M", "-o", rssFile, "dotnet" }) psi.ArgumentList.Add(a);
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        // A screen larger than the window by default, so none of it falls off the edge.
        using var screen = window && !HasDisplay ? StartScreen(screenSize) : null;
        if (screen != null) OnScreen(psi, screen);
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
        if (rssFile == null) return new Result(p.ExitCode, stdout.Result, stderr.Result);
        // GNU time puts a line about the exit status before the figure (kilobytes).
        var kb = double.Parse(File.ReadAllLines(rssFile).Last(l => l.Length > 0), System.Globalization.CultureInfo.InvariantCulture);
        File.Delete(rssFile);
        return new Result(p.ExitCode, stdout.Result, stderr.Result, kb / 1024);
    }

    /// <summary>
    /// Runs a bash script on the screen the host would get (a virtual one of its own when there is no display),
    /// for tests that look at the host's window from outside while it runs. $HOST_DLL names the executable.
    /// </summary>
    public static Result RunScript(string script, string configHome)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var screen = HasDisplay ? null : StartScreen("1920x1080");
        if (screen != null) OnScreen(psi, screen);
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
    /// A virtual X server of its own for one run, of <paramref name="size"/>. It picks a free display
    /// itself (-displayfd), so screens that parallel tests start side by side never race for a display
    /// number or a cookie, as xvfb-run's do under load.
    /// </summary>
    public static Jianghu.Bench.VirtualScreen StartScreen(string size)
    {
        var screen = Jianghu.Bench.VirtualScreen.Open(ownServer: true, size);
        if (screen.Display == null) throw new InvalidOperationException($"no virtual screen: {screen.Problem} (see .ci/run)");
        return screen;
    }

    /// <summary>Points a process at the screen.</summary>
    public static void OnScreen(ProcessStartInfo psi, Jianghu.Bench.VirtualScreen screen)
    {
        psi.Environment["DISPLAY"] = screen.Display;
        psi.Environment.Remove("XAUTHORITY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
    }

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
/// A test that needs a screen: skipped on a machine with neither a display nor Xvfb, except under
/// CI, where it runs and fails so a missing virtual screen cannot pass unnoticed.
/// </summary>
public sealed class ScreenFactAttribute : FactAttribute
{
    public ScreenFactAttribute()
    {
        if (!HostProcess.ScreenAvailable && !HostProcess.InCi) Skip = "no display and no Xvfb on this machine";
    }
}
