using System.Globalization;
using System.Runtime.InteropServices;

namespace Jianghu.Desktop;

/// <summary>
/// The Linux build's raylib needs glibc 2.35: on an older system it would fail to load with a message
/// about symbols; the start says instead, in one line, what the system has and what it needs.
/// </summary>
internal static partial class GlibcCheck
{
    public static readonly Version Needed = new(2, 35);

    /// <summary>The problem with this system's C library, or null when it will do (or is not glibc).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? version;
        try { version = Marshal.PtrToStringUTF8(gnu_get_libc_version()); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to compare.
            return null;
        }
        return Problem(version);
    }

    /// <summary>The problem with glibc <paramref name="version"/> ("2.31"), or null when it is new enough or cannot be read.</summary>
    public static string? Problem(string? version)
    {
        var parts = (version ?? "").Split('.');
        if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var major)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minor)) return null;
        if (new Version(major, minor) >= Needed) return null;
        return $"this system has glibc {major}.{minor}; the game needs glibc {Needed} or newer (Debian 12, Ubuntu 22.04, Fedora 36 or newer)";
    }

    [LibraryImport("libc.so.6")]
    private static partial IntPtr gnu_get_libc_version();
}
