using System.Runtime.InteropServices;

namespace Jianghu.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system. The software GL driver allocates and frees
/// megabytes every frame; glibc keeps what was freed inside its heap, so resident memory crept up
/// run after run while nothing was leaked. Trimmed when a scene is left, as a load is a pause anyway.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (unavailable) return;
        try { malloc_trim(0); }
        // A C library without it (musl): nothing to trim.
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
