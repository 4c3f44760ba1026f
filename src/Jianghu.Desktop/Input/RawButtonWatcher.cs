using System.Numerics;
using System.Runtime.InteropServices;
using Jianghu.Desktop.Rendering;
using Jianghu.Engine.Diagnostics;
using Raylib_cs;

namespace Jianghu.Desktop.Input;

/// <summary>
/// On Linux under X: listens on a connection of its own to the server's raw button events (XInput 2),
/// which reach every client that asks whoever holds the pointer, so that a click pressed and let go
/// between two of the window library's polls is still seen. Elsewhere, or where X or XInput 2 is
/// missing, it is never made and the host does as before.
/// </summary>
internal sealed unsafe partial class RawButtonWatcher : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int PrimaryButton = 1;
    // Asked for 2.2: since 2.1 raw events come whoever grabs the pointer (a click grabs it for the window it falls on).
    private const int WantMajor = 2, WantMinor = 2;

    // Offsets on LP64 (x86_64 and arm64 lay these out alike): XGenericEventCookie is
    // { int type @0; ulong serial @8; Bool send_event @16; Display* display @24; int extension @32;
    //   int evtype @36; uint cookie @40; void* data @48 }, inside the 192-byte XEvent union (24 longs);
    // its data, an XIRawEvent, has the same head then { Time time @40; int deviceid @48; int sourceid @52; int detail @56 }.
    private const int EventSize = 192;
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(EventSize);
    private readonly InstantClicks clicks = new();

    private RawButtonWatcher(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>The watcher, or null (said once in the log) where it cannot listen.</summary>
    public static RawButtonWatcher? TryOpen(ILog log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64))
            return Without(log, "no raw button events on this processor");
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return Without(log, "no X display");
            var why = Listen(display, out var opcode);
            if (why == null) return new RawButtonWatcher(display, opcode);
            XCloseDisplay(display);
            return Without(log, why);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Without(log, ex.Message);
        }
    }

    private static RawButtonWatcher? Without(ILog log, string why)
    {
        log.Info($"clicks within one frame are not watched: {why}");
        return null;
    }

    private static string? Listen(IntPtr display, out int opcode)
    {
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) return "the X server has no XInput";
        int major = WantMajor, minor = WantMinor;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2) return "the X server has no XInput 2";
        var mask = stackalloc byte[4];
        mask[XIRawButtonPress / 8] |= 1 << (XIRawButtonPress % 8);
        mask[XIRawButtonRelease / 8] |= 1 << (XIRawButtonRelease % 8);
        var masks = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
        if (XISelectEvents(display, XDefaultRootWindow(display), &masks, 1) != 0) return "the X server refused raw button events";
        XFlush(display);
        return null;
    }

    /// <summary>
    /// Once a frame: reads the raw events that came since the last one and says whether a click of the
    /// primary button was missed by the window library, on the picture of the focused window.
    /// </summary>
    public bool MissedClick(Letterbox box)
    {
        Drain();
        var saw = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left)
            || Raylib.IsMouseButtonReleased(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        // The position is the last one the window had; over another window it is stale, and the cursor is off ours.
        var inside = Raylib.IsCursorOnScreen() && OnPicture(box.WindowToCanvas(Raylib.GetMousePosition()));
        return clicks.EndFrame(saw, Raylib.IsWindowFocused(), inside);
    }

    private static bool OnPicture(Vector2 canvas) =>
        MathF.Abs(canvas.X) <= Letterbox.CanvasWidth / 2f && MathF.Abs(canvas.Y) <= Letterbox.CanvasHeight / 2f;

    private void Drain()
    {
        var ev = (byte*)eventBuffer;
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode) continue;
            if (XGetEventData(display, ev) == 0) continue;
            var evtype = *(int*)(ev + CookieEvType);
            var data = *(byte**)(ev + CookieData);
            // Only the primary button: 4 to 7 are the wheel's steps.
            if (data != null && *(int*)(data + RawDetail) == PrimaryButton)
            {
                if (evtype == XIRawButtonPress) clicks.RawPress();
                else if (evtype == XIRawButtonRelease) clicks.RawRelease();
            }
            XFreeEventData(display, ev);
        }
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
