namespace Jianghu.Desktop;

/// <summary>Where the host keeps its own files (the game's save folder is the settings store's).</summary>
internal static class HostPaths
{
    private const string AppFolder = "jianghu";

    /// <summary>The host's own preferences folder: $XDG_CONFIG_HOME/jianghu or ~/.config/jianghu.</summary>
    public static string ConfigDir(Func<string, string?> env) =>
        OperatingSystem.IsWindows()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Jianghu")
            : Path.Combine(XdgBase(env, "XDG_CONFIG_HOME", ".config"), AppFolder);

    /// <summary>The host's cache folder: $XDG_CACHE_HOME/jianghu or ~/.cache/jianghu (anything in it may be deleted).</summary>
    public static string CacheDir(Func<string, string?> env) =>
        OperatingSystem.IsWindows()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Jianghu")
            : Path.Combine(XdgBase(env, "XDG_CACHE_HOME", ".cache"), AppFolder);

    // The XDG rules: an unset, empty or relative value counts as unset.
    private static string XdgBase(Func<string, string?> env, string variable, string homeRelative)
    {
        var v = env(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, homeRelative);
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
