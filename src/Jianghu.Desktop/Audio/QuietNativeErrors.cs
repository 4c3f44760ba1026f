using System.Runtime.InteropServices;

namespace Jianghu.Desktop.Audio;

/// <summary>
/// Runs native code with the process's error stream pointed at /dev/null. Opening audio on a machine
/// without a sound card makes the system's sound library print a page of complaints straight to file
/// descriptor 2; the host reports the missing device itself in one line.
/// </summary>
internal static partial class QuietNativeErrors
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) { action(); return; }
        Console.Error.Flush();
        var saved = Dup(StderrFd);
        var devNull = saved < 0 ? -1 : Open("/dev/null", WriteOnly);
        if (devNull < 0)
        {
            if (saved >= 0) Close(saved);
            action();
            return;
        }
        Dup2(devNull, StderrFd);
        Close(devNull);
        try { action(); }
        finally
        {
            Dup2(saved, StderrFd);
            Close(saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
