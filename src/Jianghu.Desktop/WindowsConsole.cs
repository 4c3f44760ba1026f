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
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        try
        {
            if (GetConsoleWindow() == IntPtr.Zero) AttachConsole(AttachParentProcess);
            Console.OutputEncoding = utf8;
        }
        catch (Exception ex) when (ex is IOException or DllNotFoundException or EntryPointNotFoundException)
        {
            // No console whose code page could be set: what goes to a pipe or a file is UTF-8 all the same,
            // not the system's ANSI code page, which has no Chinese.
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput(), utf8) { AutoFlush = true });
            Console.SetError(new StreamWriter(Console.OpenStandardError(), utf8) { AutoFlush = true });
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetConsoleWindow();
}
