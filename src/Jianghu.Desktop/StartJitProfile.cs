using System.Runtime;

namespace Jianghu.Desktop;

/// <summary>
/// The runtime's multicore JIT for the window's start: the methods the last start compiled are
/// compiled again on spare cores from the moment the start's worker begins, ahead of the threads that will call
/// them, and this start's list is kept in the cache folder for the next. Without a cache folder the
/// start compiles as it goes, as it would anyway.
/// </summary>
internal static class StartJitProfile
{
    public const string FileName = "start.jitprofile";

    public static void Begin(string cacheDir)
    {
        if (HostPaths.EnsureFolder(cacheDir) != null) return;
        ProfileOptimization.SetProfileRoot(cacheDir);
        ProfileOptimization.StartProfile(FileName);
    }
}
