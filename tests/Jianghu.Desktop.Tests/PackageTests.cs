/*
 * Checks the finished archives found through Dist, each test unpacking or opening what it needs
 * below its own temp folder, which Dispose deletes. The Linux and Wine tests start the game
 * through Run, which supplies a virtual screen where there is no display, and then hand the
 * screenshot to AssertPictureFillsTheWindow. The Windows and macOS layout tests execute nothing:
 * they search the bytes of the executable, the property list and the zip entries, so they need
 * neither system. Which looks up outside tools, and what a missing one means is up to the caller.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using System.Xml.Linq;

namespace Jianghu.Desktop.Tests;

/// <summary>
/// The archives tools/package writes, as a player gets them: the Linux one unpacked into a folder whose
/// path has a space and Chinese characters and run with a fresh home; its menu entry, icons and
/// metadata; its install and uninstall scripts; the Windows and macOS archives' layout; and the
/// Windows one run under Wine.
/// </summary>
public sealed class PackageTests : IDisposable
{
    /// <summary>
    /// The same id is expected in the Linux metainfo, as its file name and its id element, and as
    /// the macOS bundle identifier.
    /// </summary>
    private const string AppId = "org.jianghu.Jianghu";
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-pkg-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// Returns the versioned folder inside the archive, not the folder passed in. TarFile restores
    /// Unix modes, which the tests that start the game or check its x bit rely on. With overwriting
    /// off, an archive that holds the same file twice throws.
    /// </summary>
    private string UnpackLinux(string into)
    {
        Directory.CreateDirectory(into);
        using (var gz = new GZipStream(File.OpenRead(Dist.Archive("linux-x64")), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, into, overwriteFiles: false);
        return Path.Combine(into, $"jianghu-{Dist.Version}-linux-x64");
    }

    /// <param name="screen">A screen size: the process gets a virtual screen of its own unless there is a display.</param>
    private static ProcessResult Run(string file, IEnumerable<string> args, string? cwd = null, IDictionary<string, string>? env = null, bool cleanEnv = false,
        string? screen = null)
    {
        // Redirected streams and a changed environment both need UseShellExecute off. ArgumentList
        // passes each argument whole, so paths with spaces need no quoting.
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (cwd != null) psi.WorkingDirectory = cwd;
        if (cleanEnv)
        {
            // A fresh machine's login: nothing of this one's configuration or dotnet setup.
            var keep = new[] { "PATH", "DISPLAY", "XAUTHORITY", "CI" };
            // ToList copies the keys first, because entries are removed while looping.
            foreach (var k in psi.Environment.Keys.ToList())
                if (!keep.Contains(k)) psi.Environment.Remove(k);
        }
        // Comes after the cleaning, so that a HOME given by the caller survives; the inherited one
        // is not in the keep list and is gone by now.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        // Declared before the process, so it is disposed after it and the screen outlives the
        // program drawing on it. Where a display exists, the size asked for is not used.
        using var display = screen != null && !HostProcess.HasDisplay ? HostProcess.StartScreen(screen) : null;
        if (display != null) HostProcess.OnScreen(psi, display);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // and run into the timeout.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // The whole tree, since a shell script or Wine starts further processes that would
            // outlive a kill of the first one.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not end in time");
        }
        p.WaitForExit();
        // Result waits for each stream to close, so the text is complete.
        return new ProcessResult(p.ExitCode, o.Result, e.Result);
    }

    private sealed record ProcessResult(int ExitCode, string Stdout, string Stderr);

    /// <summary>The picture reaches every edge: no black band left by a picture placed off the window (the Wine fault).</summary>
    private static void AssertPictureFillsTheWindow(string shot)
    {
        var png = PngImage.Read(shot);
        // Checked first, so that the edge bands below hold pixels and the share is not a division
        // by zero.
        Assert.True(png.Width >= 640 && png.Height >= 360, $"the window is {png.Width} × {png.Height}");
        Assert.True(png.Pixels.Distinct().Count() > 100, "the picture is (nearly) one colour");
        // Red, green and blue are taken from the top three bytes, and the lowest plays no part.
        // Each must be under 12: (11, 11, 11) is dark, while a deep blue of (0, 0, 200) is not.
        static bool Dark(uint p) => (p >> 24) < 12 && ((p >> 16) & 0xff) < 12 && ((p >> 8) & 0xff) < 12;
        // The bands are lazy queries; ToArray walks them once for both the count and the length.
        double DarkShare(IEnumerable<uint> px) { var a = px.ToArray(); return a.Count(Dark) / (double)a.Length; }
        const int Band = 4;
        var rows = Enumerable.Range(0, png.Height);
        var cols = Enumerable.Range(0, png.Width);
        // Pixels are stored row by row, so (x, y) sits at y × Width + x. In a 1280 × 720 picture
        // the top band has 4 × 1280 = 5120 pixels and the left one 4 × 720 = 2880; the corners
        // count in both.
        var edges = new Dictionary<string, IEnumerable<uint>>
        {
            ["top"] = rows.Take(Band).SelectMany(y => cols.Select(x => png.Pixels[y * png.Width + x])),
            ["bottom"] = rows.TakeLast(Band).SelectMany(y => cols.Select(x => png.Pixels[y * png.Width + x])),
            ["left"] = rows.SelectMany(y => cols.Take(Band).Select(x => png.Pixels[y * png.Width + x])),
            ["right"] = rows.SelectMany(y => cols.TakeLast(Band).Select(x => png.Pixels[y * png.Width + x])),
        };
        // Dark scenery may touch an edge, so a band fails from half dark upwards: 2560 of 5120
        // pixels fail, 2559 pass.
        foreach (var (edge, px) in edges)
            Assert.True(DarkShare(px) < 0.5, $"the {edge} edge of the picture is black: the picture does not reach it");
    }

    [PackageFact]
    public void TheLinuxPackageRunsFromAFolderWithASpaceAndChineseCharactersWithAFreshHome()
    {
        var dir = UnpackLinux(Path.Combine(temp, "下載 的 遊戲"));
        var home = Path.Combine(temp, "新的 home");
        Directory.CreateDirectory(home);
        var shot = Path.Combine(temp, "畫面.png");

        // No --data-dir is given, so the game has to find its place from HOME. The working folder
        // is temp, not the package's, so the content must be found without its help.
        var r = Run(Path.Combine(dir, "jianghu"), ["--frames", "60", "--screenshot", shot], cwd: temp,
            env: new Dictionary<string, string> { ["HOME"] = home }, cleanEnv: true, screen: "1920x1080");

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        // With (?m) the ^ matches at the start of each line, which catches a run that reported an
        // error and still ended with 0.
        Assert.DoesNotMatch("(?m)^error: ", r.Stderr);
        // The save and the preferences went to the fresh home, as on a new machine.
        Assert.True(Directory.Exists(Path.Combine(home, ".local", "share", "jianghu")), "no data folder in the fresh home");
        AssertPictureFillsTheWindow(shot);
    }

    [PackageFact]
    public void TheLinuxPackageCarriesItsEntryIconsAndMetainfo_AndTheyValidate()
    {
        var dir = UnpackLinux(Path.Combine(temp, "x"));
        var entry = Path.Combine(dir, "share", "applications", "jianghu.desktop");
        var lines = File.ReadAllLines(entry);
        // Contains on the array compares whole lines, so a changed order of categories fails too.
        // The comment's wording is left free and just its key is looked for.
        foreach (var line in new[] { "Name[zh_TW]=江湖", "Categories=Game;ActionGame;", "Icon=jianghu", "Type=Application" })
            Assert.Contains(line, lines);
        Assert.Contains(lines, l => l.StartsWith("Comment="));
        foreach (var size in new[] { 16, 32, 48, 64, 128, 256, 512 })
        {
            var png = PngImage.Read(Path.Combine(dir, "share", "icons", "hicolor", $"{size}x{size}", "apps", "jianghu.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }
        Assert.StartsWith("<svg", File.ReadAllText(Path.Combine(dir, "share", "icons", "hicolor", "scalable", "apps", "jianghu.svg")));

        var metainfo = Path.Combine(dir, "share", "metainfo", AppId + ".metainfo.xml");
        var xml = XDocument.Load(metainfo).Root!;
        Assert.Equal(AppId, xml.Element("id")?.Value);
        // Element returns the first match, so the release being packaged must head the list. The
        // ?. chain turns a missing element into null, which fails as a plain mismatch.
        Assert.Equal(Dist.Version, xml.Element("releases")?.Element("release")?.Attribute("version")?.Value);
        Assert.NotEmpty(xml.Element("screenshots")!.Elements("screenshot"));
        Assert.NotNull(xml.Element("content_rating"));
        Assert.Contains("jianghu", Path.GetFileName(Dist.Archive("linux-x64")));
        if (!OperatingSystem.IsWindows())
            Assert.True((File.GetUnixFileMode(Path.Combine(dir, "jianghu")) & UnixFileMode.UserExecute) != 0, "the executable lost its x bit");

        // The validators, where the machine has them (CI installs both).
        foreach (var (tool, args) in new[] { ("desktop-file-validate", new[] { entry }), ("appstreamcli", new[] { "validate", "--no-net", metainfo }) })
        {
            // Under CI a missing validator is a failure, so the check cannot drop out unnoticed;
            // on a developer's machine it is passed over.
            if (Which(tool) is not { } path)
            {
                Assert.False(HostProcess.InCi, $"{tool} is missing under CI (see .ci/run)");
                continue;
            }
            var r = Run(path, args);
            Assert.True(r.ExitCode == 0, $"{tool}: {r.Stdout}{r.Stderr}");
        }
    }

    [PackageFact]
    public void InstallShPutsTheGameUnderAPrefix_AndUninstallShTakesItAllAway()
    {
        var dir = UnpackLinux(Path.Combine(temp, "x"));
        var prefix = Path.Combine(temp, "前綴 dir");
        // -1 records that the prefix did not exist before the install. The last assertion reads
        // it, so the installer had to make the folder itself and nothing in it was there
        // beforehand.
        var before = Directory.Exists(prefix) ? 0 : -1;

        // HOME points into temp, so that whatever the scripts put in the home folder goes when
        // Dispose deletes it.
        var r = Run("sh", [Path.Combine(dir, "install.sh"), prefix], env: new Dictionary<string, string> { ["HOME"] = temp });
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);

        var app = Path.Combine(prefix, "lib", "jianghu");
        Assert.True(File.Exists(Path.Combine(app, "jianghu")));
        Assert.True(File.Exists(Path.Combine(app, "content", "fonts", "NotoSansCJKtc-subset.otf")));
        // LinkTarget is the link's text as stored, so the link must hold the full path; a relative
        // one would fail even if it led to the same file.
        Assert.Equal(Path.Combine(app, "jianghu"), new FileInfo(Path.Combine(prefix, "bin", "jianghu")).LinkTarget);
        Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", "256x256", "apps", "jianghu.png")));
        Assert.True(File.Exists(Path.Combine(prefix, "share", "metainfo", AppId + ".metainfo.xml")));
        // The menu entry starts the installed executable by its full path, quoted for the space in it.
        var entry = File.ReadAllLines(Path.Combine(prefix, "share", "applications", "jianghu.desktop"));
        Assert.Contains($"Exec=\"{Path.Combine(app, "jianghu")}\"", entry);
        if (Which("desktop-file-validate") is { } validate) Assert.Equal(0, Run(validate, [Path.Combine(prefix, "share", "applications", "jianghu.desktop")]).ExitCode);

        // Runs the installed copy, so the installer must have brought the script along, and the
        // script has to remove itself with the rest.
        r = Run("sh", [Path.Combine(app, "uninstall.sh"), prefix], env: new Dictionary<string, string> { ["HOME"] = temp });
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        // Counts files, so empty folders may stay, and the prefix must still exist or the
        // enumeration throws. Caches are left out because desktop tools write them for the whole
        // prefix, not for this game.
        var left = Directory.EnumerateFiles(prefix, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith("icon-theme.cache") && !Path.GetFileName(f).EndsWith(".cache")).ToList();
        Assert.True(left.Count == 0, "left behind:\n" + string.Join("\n", left));
        Assert.Equal(-1, before);
    }

    [PackageFact]
    public void TheWindowsPackageIsOneExecutableWithIconVersionRaylibAndContent()
    {
        using var zip = ZipFile.OpenRead(Dist.Archive("win-x64"));
        var exe = Assert.Single(zip.Entries, e => e.FullName.EndsWith(".exe"));
        Assert.Equal($"jianghu-{Dist.Version}-win-x64/Jianghu.exe", exe.FullName);
        // Length is the unpacked size, and ReadExactly throws if the entry ends early. The
        // searches below run over this one array.
        var bytes = new byte[exe.Length];
        using (var s = exe.Open()) s.ReadExactly(bytes);

        Assert.Equal("MZ", Encoding.ASCII.GetString(bytes, 0, 2));
        // The version block and the icon group sit in the executable's resources.
        Assert.True(Find(bytes, Encoding.Unicode.GetBytes("VS_VERSION_INFO")) > 0, "no version resource");
        // Strings in the version block are UTF-16, and the value follows its key's closing zero
        // after padding to four bytes. None is needed here: 6 header bytes plus 15 characters of 2
        // bytes make 36.
        Assert.True(Find(bytes, Encoding.Unicode.GetBytes("ProductVersion\0" + Dist.Version)) > 0, "the version resource lacks the version");
        // An icon group starts with three little-endian 16-bit numbers: 0, then 1 for icons, then
        // the count. Adding or dropping a size changes the 6.
        Assert.True(Find(bytes, [0, 0, 1, 0, 6, 0]) > 0, "no icon group of six sizes");
        // The single-file bundle's manifest names what it carries.
        foreach (var carried in new[] { "raylib.dll", "content/fonts/NotoSansCJKtc-subset.otf", "content/icon.png", "Jianghu.Game.dll" })
            Assert.True(Find(bytes, Encoding.UTF8.GetBytes(carried)) > 0, $"the bundle lacks {carried}");
    }

    [PackageFact]
    public void TheMacPackageIsAnAppBundleWithItsPlistIconExecutableAndContent()
    {
        var into = Path.Combine(temp, "mac");
        ZipFile.ExtractToDirectory(Dist.Archive("osx-arm64"), into);
        var contents = Path.Combine(into, "Jianghu.app", "Contents");

        var plist = XDocument.Load(Path.Combine(contents, "Info.plist")).Root!.Element("dict")!.Elements().ToList();
        // A plist's dict lists each key followed by its value, hence the + 1. For a missing key
        // FindIndex gives -1, so the result is the first element's text, which the checks that use
        // it then turn down.
        string Key(string k) => plist[plist.FindIndex(e => e.Name == "key" && e.Value == k) + 1].Value;
        Assert.Equal(AppId, Key("CFBundleIdentifier"));
        Assert.Equal(Dist.Version, Key("CFBundleShortVersionString"));
        Assert.Equal("APPL", Key("CFBundlePackageType"));
        // The name comes from the plist, so the plist and the file on disk have to agree.
        var exe = Path.Combine(contents, "MacOS", Key("CFBundleExecutable"));
        Assert.True(File.Exists(Path.Combine(contents, "Resources", Key("CFBundleIconFile"))), "no icon file");
        Assert.Equal("icns", Encoding.ASCII.GetString(File.ReadAllBytes(Path.Combine(contents, "Resources", Key("CFBundleIconFile"))), 0, 4));

        // An arm64 Mach-O executable, executable once unpacked by the Finder, with raylib beside it.
        var macho = File.ReadAllBytes(exe);
        // The first four bytes mark a 64-bit little-endian Mach-O file, the next four its
        // processor type, arm64.
        Assert.Equal(new byte[] { 0xCF, 0xFA, 0xED, 0xFE, 0x0C, 0x00, 0x00, 0x01 }, macho.AsSpan(0, 8).ToArray());
        // Signed (ad hoc at least): Apple silicon kills an unsigned executable at start.
        var commands = BitConverter.ToInt32(macho, 16);
        var signed = false;
        // Commands start after the 32-byte header, and each opens with its type and then its size,
        // both 4 bytes. The step adds the size of the command just looked at: one of 72 bytes at
        // 32 puts the next at 104.
        for (int i = 0, at = 32; i < commands; i++, at += BitConverter.ToInt32(macho, at + 4))
            signed |= BitConverter.ToInt32(macho, at) == 0x1d; // LC_CODE_SIGNATURE
        Assert.True(signed, "the executable carries no code signature");
        using (var zip = ZipFile.OpenRead(Dist.Archive("osx-arm64")))
        {
            // Zip keeps the Unix mode in the upper 16 bits; the mask leaves the nine permission
            // bits and drops the file type. 0x40 is the owner's execute bit: octal 755 has it, 644
            // does not.
            var mode = (zip.GetEntry("Jianghu.app/Contents/MacOS/Jianghu")!.ExternalAttributes >> 16) & 0x1ff;
            Assert.True((mode & 0x40) != 0, $"the executable is not executable in the archive (mode {Convert.ToString(mode, 8)})");
        }
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "libraylib.dylib")));
        // The game finds its content in the bundle's Resources from beside the executable.
        var root = HostPaths.ContentRoot(Path.Combine(contents, "MacOS"));
        Assert.Equal(Path.GetFullPath(Path.Combine(contents, "Resources", "content")), root);
        Assert.True(File.Exists(Path.Combine(root, "fonts", "NotoSansCJKtc-subset.otf")));
    }

    [WineFact]
    public void TheWindowsPackageRunsUnderWineAndItsPictureFillsTheWindow()
    {
        // Whoever sets JIANGHU_WINE has asked for this test, so a missing Wine throws instead of
        // skipping.
        var wine = Which("wine") ?? throw new InvalidOperationException("wine is not installed (JIANGHU_WINE=1 bash .ci/run installs it)");
        var into = Path.Combine(temp, "下載 win");
        ZipFile.ExtractToDirectory(Dist.Archive("win-x64"), into);
        // Where the executable unpacks itself: a player's profile named in Chinese, which raylib cannot open by path.
        var unpack = Path.Combine(temp, "使用者 暫存");
        var exe = Path.Combine(into, $"jianghu-{Dist.Version}-win-x64", "Jianghu.exe");
        var shot = Path.Combine(temp, "wine.png");
        // A screen exactly the window's size, where a window with a frame does not fit: the case that cut the picture.
        var args = new List<string> { exe, "--frames", "60", "--screenshot", "Z:" + shot.Replace('/', '\\'), "--data-dir", "Z:" + Path.Combine(temp, "data").Replace('/', '\\') };
        // The prefix lies in temp, so each run starts from a fresh Wine setup and leaves the
        // user's own alone.
        var r = Run(wine, args, screen: "1280x720", env: new Dictionary<string, string>
        {
            ["WINEPREFIX"] = Path.Combine(temp, "wineprefix"), ["WINEDEBUG"] = "-all",
            // No browser engine to install, and no debugger waiting on a crash for a person to come.
            ["WINEDLLOVERRIDES"] = "mshtml=;winedbg.exe=d",
            ["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = "Z:" + unpack.Replace('/', '\\'),
        });

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        // Without this, a run that ignored the variable and unpacked elsewhere would pass without
        // having tried the Chinese path.
        Assert.True(Directory.Exists(unpack), "the executable did not unpack where it was told");
        AssertPictureFillsTheWindow(shot);
    }

    /// <summary>
    /// Gives the first position or -1. Callers ask for more than 0, as position 0 of an executable
    /// belongs to its "MZ" mark.
    /// </summary>
    private static int Find(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);

    /// <summary>
    /// Takes the first match in PATH order, as a shell would, and gives null when no folder has the
    /// file.
    /// </summary>
    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
