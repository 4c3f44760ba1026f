namespace Jianghu.Desktop.Tests;

/// <summary>What the host does for each system: the folders it keeps its files in, the oldest glibc it runs on, the dialog it tells a fault in.</summary>
public sealed class HostPlatformTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-platform-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Theory]
    [InlineData("2.35", null)]
    [InlineData("2.39", null)]
    [InlineData("3.0", null)]
    [InlineData("2.31", "this system has glibc 2.31; the game needs glibc 2.35 or newer (Debian 12, Ubuntu 22.04, Fedora 36 or newer)")]
    [InlineData("2.4", "this system has glibc 2.4; the game needs glibc 2.35 or newer (Debian 12, Ubuntu 22.04, Fedora 36 or newer)")]
    // What cannot be read is no reason to refuse a start.
    [InlineData("", null)]
    [InlineData("2", null)]
    [InlineData("x.y", null)]
    public void AGlibcOlderThan235IsRefusedInOneLine(string version, string? problem) =>
        Assert.Equal(problem, GlibcCheck.Problem(version));

    [Fact]
    public void ThisMachinesGlibcIsReadAndAccepted()
    {
        // The tests run where the game runs, so its own C library must pass (and be read at all).
        if (!OperatingSystem.IsLinux()) return;
        Assert.Null(GlibcCheck.Problem());
    }

    [Theory]
    [InlineData(":0", "zenity kdialog", "zenity")]
    [InlineData(":0", "kdialog", "kdialog")]
    [InlineData(":0", "", null)]
    // No display to show a dialog on: the error stream alone.
    [InlineData("", "zenity kdialog", null)]
    public void TheDialogIsTheDesktopsOwnWhereThereIsOne(string display, string installed, string? expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        var tools = installed.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        var command = SystemDialog.Command(k => env.GetValueOrDefault(k), t => tools.Contains(t) ? "/usr/bin/" + t : null, "遊戲發生錯誤");

        Assert.Equal(expected, command is { } c ? Path.GetFileName(c.File) : null);
        if (command is { } found) Assert.Contains("遊戲發生錯誤", found.Args);
    }

    [Fact]
    public void OnMacOSThePreferencesAndCacheAreInTheLibrary()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/Users/p", ["XDG_CONFIG_HOME"] = "/x/config", ["XDG_CACHE_HOME"] = "/x/cache" };
        string? Env(string k) => env.GetValueOrDefault(k);

        Assert.Equal("/Users/p/Library/Application Support/Jianghu", HostPaths.ConfigDir(Env, windows: false, mac: true));
        Assert.Equal("/Users/p/Library/Caches/Jianghu", HostPaths.CacheDir(Env, windows: false, mac: true));
        Assert.Equal("/x/config/jianghu", HostPaths.ConfigDir(Env, windows: false, mac: false));
        Assert.Equal("/x/cache/jianghu", HostPaths.CacheDir(Env, windows: false, mac: false));
    }

    [Fact]
    public void TheOldFolderIsMovedOnce_AndWhatTheNewOneHasIsKept()
    {
        var from = Path.Combine(temp, ".config", "jianghu");
        var to = Path.Combine(temp, "Library", "Application Support", "Jianghu");
        Directory.CreateDirectory(Path.Combine(from, "scratch"));
        File.WriteAllText(Path.Combine(from, "host.json"), "old");
        File.WriteAllText(Path.Combine(from, "gamecontrollerdb.txt"), "pads");
        Directory.CreateDirectory(to);
        // The save already lives in the new folder: it is never overwritten by anything from the old one.
        File.WriteAllText(Path.Combine(to, "settings.json"), "save");
        File.WriteAllText(Path.Combine(from, "settings.json"), "stale");
        var said = new List<string>();

        HostPaths.MoveOld(from, to, said);

        Assert.Equal("old", File.ReadAllText(Path.Combine(to, "host.json")));
        Assert.Equal("pads", File.ReadAllText(Path.Combine(to, "gamecontrollerdb.txt")));
        Assert.True(Directory.Exists(Path.Combine(to, "scratch")));
        Assert.Equal("save", File.ReadAllText(Path.Combine(to, "settings.json")));
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(from).Select(Path.GetFileName));
        Assert.Contains("but for what", Assert.Single(said));

        // The second start finds nothing new to move.
        File.Delete(Path.Combine(from, "settings.json"));
        said.Clear();
        HostPaths.MoveOld(from, to, said);
        Assert.False(Directory.Exists(from));
        HostPaths.MoveOld(from, to, said);
        Assert.Equal([$"moved {from} to {to}"], said);
    }
}
