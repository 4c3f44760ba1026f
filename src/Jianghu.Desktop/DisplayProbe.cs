using System.Runtime.InteropServices;

namespace Jianghu.Desktop;

/// <summary>
/// Finds out before the window is opened whether a display can be reached: the window library does
/// not fail cleanly without one on Linux (it crashes the process), so the host asks the X server itself.
/// The connection is held until the window is open (<see cref="Release"/>): an X server with no other
/// client (Xvfb, as under xvfb-run) resets when its last client leaves, and refuses the window
/// library's connection while it does, which crashed one start in a few dozen under load.
/// </summary>
internal static partial class DisplayProbe
{
    private static IntPtr held;

    /// <summary>Lets go of the probe's connection, once the window has one of its own.</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }

    /// <summary>True when a window can be opened here (always on systems other than Linux).</summary>
    public static bool DisplayReachable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        // The window library speaks to X (XWayland on a Wayland desktop sets DISPLAY too).
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            Release();
            held = display;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
