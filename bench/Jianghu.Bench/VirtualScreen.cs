using System.Diagnostics;

namespace Jianghu.Bench;

/// <summary>
/// A display for the windowed measurements: the one the bench was started with, or else a virtual
/// X server of its own (Xvfb) for as long as the measurements run. Null <see cref="Display"/> means
/// neither could be had.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);

    private readonly Process? server;

    private VirtualScreen(string? display, Process? server)
    {
        Display = display;
        this.server = server;
    }

    public string? Display { get; }

    /// <summary>Why there is no display, when there is none.</summary>
    public string? Problem { get; private init; }

    /// <summary>
    /// The display to use; <paramref name="ownServer"/> starts a virtual server even when there is a
    /// display; <paramref name="size"/> is a virtual server's screen.
    /// </summary>
    public static VirtualScreen Open(bool ownServer = false, string size = "1920x1080")
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!ownServer && !string.IsNullOrEmpty(existing)) return new VirtualScreen(existing, null);

        Process? xvfb = null;
        try
        {
            // -displayfd: the server picks a free display and writes its number once it accepts clients;
            // -noreset: it does not reset (and refuse clients meanwhile) each time its last client leaves.
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {size}x24 -nolisten tcp -noreset")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (xvfb == null) return new VirtualScreen(null, null) { Problem = "Xvfb did not start" };
            xvfb.ErrorDataReceived += static (_, _) => { };
            xvfb.BeginErrorReadLine();
            var line = xvfb.StandardOutput.ReadLineAsync();
            if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, out var number))
            {
                Stop(xvfb);
                return new VirtualScreen(null, null) { Problem = "Xvfb gave no display number" };
            }
            return new VirtualScreen(":" + number, xvfb);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            if (xvfb != null) Stop(xvfb);
            return new VirtualScreen(null, null) { Problem = "no DISPLAY and no Xvfb (" + ex.Message + ")" };
        }
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose()
    {
        if (server != null) Stop(server);
    }
}
