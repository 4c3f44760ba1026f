using System.Runtime.InteropServices;

namespace Jianghu.Desktop;

/// <summary>
/// Finds out before the window is opened whether a display can be reached: the window library does
/// not fail cleanly without one on Linux (it crashes the process), so the host asks the X server itself.
/// </summary>
internal static partial class DisplayProbe
{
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
            XCloseDisplay(display);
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
