using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Jianghu.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system. The software GL driver allocates and frees
/// megabytes every frame; glibc keeps what was freed inside its heap, so resident memory crept up
/// run after run while nothing was leaked. Trimmed when a scene is left, as a load is a pause anyway,
/// after a screenshot (whose screen copy and PNG buffers are megabytes) and now and then in between.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();
    private static long lastTrim = Stopwatch.GetTimestamp();

    /// <summary>A trim takes 0.3-2 ms on the software driver's heap; one this often keeps it flat between scene changes.</summary>
    public static readonly TimeSpan TrimEvery = TimeSpan.FromSeconds(10);

    /// <summary>Trims when <see cref="TrimEvery"/> has passed since the last trim; once a frame.</summary>
    public static void TrimNowAndThen()
    {
        if (Stopwatch.GetElapsedTime(lastTrim) >= TrimEvery) Trim();
    }

    public static void Trim()
    {
        lastTrim = Stopwatch.GetTimestamp();
        if (unavailable) return;
        try { malloc_trim(0); }
        // A C library without it (musl): nothing to trim.
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
