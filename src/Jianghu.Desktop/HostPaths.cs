namespace Jianghu.Desktop;

/// <summary>Where the host keeps its own files (the game's save folder is the settings store's).</summary>
internal static class HostPaths
{
    private const string AppFolder = "jianghu";

    private const string MacFolder = "Jianghu";

    /// <summary>
    /// The host's own preferences folder: $XDG_CONFIG_HOME/jianghu or ~/.config/jianghu;
    /// %APPDATA%\Jianghu on Windows; ~/Library/Application Support/Jianghu on macOS.
    /// </summary>
    public static string ConfigDir(Func<string, string?> env) => ConfigDir(env, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    internal static string ConfigDir(Func<string, string?> env, bool windows, bool mac) =>
        windows ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Jianghu")
        : mac ? Path.Combine(Home(env), "Library", "Application Support", MacFolder)
        : Path.Combine(XdgBase(env, "XDG_CONFIG_HOME", ".config"), AppFolder);

    /// <summary>
    /// The host's cache folder (anything in it may be deleted): $XDG_CACHE_HOME/jianghu or ~/.cache/jianghu;
    /// %LOCALAPPDATA%\Jianghu on Windows; ~/Library/Caches/Jianghu on macOS.
    /// </summary>
    public static string CacheDir(Func<string, string?> env) => CacheDir(env, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    internal static string CacheDir(Func<string, string?> env, bool windows, bool mac) =>
        windows ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Jianghu")
        : mac ? Path.Combine(Home(env), "Library", "Caches", MacFolder)
        : Path.Combine(XdgBase(env, "XDG_CACHE_HOME", ".cache"), AppFolder);

    /// <summary>
    /// Earlier builds kept the preferences and the cache in the Linux places on macOS too: what is
    /// there is moved once into the Library folders (a file already in the new place is kept, the old
    /// one left). Returns what was moved, or why it could not be, one line each.
    /// </summary>
    public static IReadOnlyList<string> MoveOldMacFolders(Func<string, string?> env)
    {
        var said = new List<string>();
        if (!OperatingSystem.IsMacOS()) return said;
        MoveOld(Path.Combine(XdgBase(env, "XDG_CONFIG_HOME", ".config"), AppFolder), ConfigDir(env, false, true), said);
        MoveOld(Path.Combine(XdgBase(env, "XDG_CACHE_HOME", ".cache"), AppFolder), CacheDir(env, false, true), said);
        return said;
    }

    internal static void MoveOld(string from, string to, List<string> said)
    {
        if (!Directory.Exists(from) || Path.GetFullPath(from) == Path.GetFullPath(to)) return;
        try
        {
            Directory.CreateDirectory(to);
            foreach (var entry in Directory.EnumerateFileSystemEntries(from))
            {
                var target = Path.Combine(to, Path.GetFileName(entry));
                if (File.Exists(target) || Directory.Exists(target)) continue;
                if (Directory.Exists(entry)) Directory.Move(entry, target);
                else File.Move(entry, target);
            }
            if (!Directory.EnumerateFileSystemEntries(from).Any())
            {
                Directory.Delete(from);
                said.Add($"moved {from} to {to}");
            }
            else said.Add($"moved what {from} held to {to}, but for what {to} already had");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            said.Add($"cannot move {from} to {to}: {ex.Message}");
        }
    }

    private static string Home(Func<string, string?> env)
    {
        var home = env("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    // The XDG rules: an unset, empty or relative value counts as unset.
    private static string XdgBase(Func<string, string?> env, string variable, string homeRelative)
    {
        var v = env(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        return Path.Combine(Home(env), homeRelative);
    }

    /// <summary>The game's data files: beside the executable, or in the Resources folder of a macOS app bundle.</summary>
    public static string ContentRoot(string baseDirectory)
    {
        var beside = Path.Combine(baseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        var bundle = Path.GetFullPath(Path.Combine(baseDirectory, "..", "Resources", "content"));
        return Directory.Exists(bundle) ? bundle : beside;
    }

    /// <summary>Creates the folder if needed; on failure returns why, in one line.</summary>
    public static string? EnsureFolder(string path)
    {
        try
        {
            if (File.Exists(path)) return $"\"{path}\" is a file, not a folder";
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }
}
