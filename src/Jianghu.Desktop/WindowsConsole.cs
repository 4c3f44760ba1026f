using System.Runtime.InteropServices;
using System.Text;

namespace Jianghu.Desktop;

/// <summary>
/// The Windows executable is a windowed program, so no console opens beside the game; started from a
/// console, it attaches to that one, so --version, --help and errors are still read there, in UTF-8
/// so that the Chinese shows as Chinese.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            if (GetConsoleWindow() == IntPtr.Zero) AttachConsole(AttachParentProcess);
            if (GetConsoleWindow() != IntPtr.Zero) Console.OutputEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        }
        catch (Exception ex) when (ex is IOException or DllNotFoundException or EntryPointNotFoundException)
        {
            // No console to speak to: the crash screen, the system's dialog and the crash log remain.
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetConsoleWindow();
}
