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
        // Named by the app id, as the menus and the stores look them up.
        var entry = Path.Combine(dir, "share", "applications", AppId + ".desktop");
        var lines = File.ReadAllLines(entry);
        foreach (var line in new[] { "Name[zh_TW]=江湖", "Categories=Game;ActionGame;", "Icon=" + AppId, "Type=Application", "StartupWMClass=" + AppId })
            Assert.Contains(line, lines);
        Assert.Contains(lines, l => l.StartsWith("Comment="));
        foreach (var size in new[] { 16, 32, 48, 64, 128, 256, 512 })
        {
            var png = PngImage.Read(Path.Combine(dir, "share", "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }
        Assert.StartsWith("<svg", File.ReadAllText(Path.Combine(dir, "share", "icons", "hicolor", "scalable", "apps", AppId + ".svg")));

        var metainfo = Path.Combine(dir, "share", "metainfo", AppId + ".metainfo.xml");
        var xml = XDocument.Load(metainfo).Root!;
        Assert.Equal(AppId, xml.Element("id")?.Value);
        Assert.Equal(AppId + ".desktop", xml.Element("launchable")?.Value);
        Assert.False(string.IsNullOrEmpty(xml.Element("developer")?.Attribute("id")?.Value), "no <developer id=…>");
        Assert.False(string.IsNullOrEmpty(xml.Element("developer")?.Element("name")?.Value), "the developer has no name");
        Assert.Equal(["keyboard", "pointing", "gamepad"], xml.Element("supports")!.Elements("control").Select(c => c.Value));
        // The release and its notes are the changelog's.
        var release = xml.Element("releases")?.Element("release");
        Assert.Equal(Dist.Version, release?.Attribute("version")?.Value);
        var changelog = File.ReadAllLines(Path.Combine(RepoPaths.Root, "CHANGELOG.md"));
        var heading = Assert.Single(changelog, l => l.StartsWith($"## {Dist.Version} ("));
        Assert.Equal(heading[^11..^1], release!.Attribute("date")?.Value);
        var notes = changelog.SkipWhile(l => l != heading).Skip(1).TakeWhile(l => !l.StartsWith("## ")).Where(l => l.StartsWith("- ")).Select(l => l[2..]);
        Assert.Equal(notes, release.Element("description")!.Element("ul")!.Elements("li").Select(li => li.Value));
        // No address made up for the screenshots: without a real one (tools/package --url) none are listed.
        Assert.DoesNotContain("example", File.ReadAllText(metainfo));
        Assert.NotNull(xml.Element("content_rating"));
        Assert.Contains("jianghu", Path.GetFileName(Dist.Archive("linux-x64")));
        if (!OperatingSystem.IsWindows())
            Assert.True((File.GetUnixFileMode(Path.Combine(dir, "jianghu")) & UnixFileMode.UserExecute) != 0, "the executable lost its x bit");

        // The validators, where the machine has them (CI installs both).
        foreach (var (tool, args) in new[] { ("desktop-file-validate", new[] { entry }), ("appstreamcli", new[] { "validate", "--no-net", "--pedantic", metainfo }) })
        {
            if (Which(tool) is not { } path)
            {
                Assert.False(HostProcess.InCi, $"{tool} is missing under CI (see .ci/run)");
                continue;
            }
            var r = Run(path, args);
            Assert.True(r.ExitCode == 0, $"{tool}: {r.Stdout}{r.Stderr}");
            Assert.DoesNotMatch("(?m)^[EW]: ", r.Stdout + r.Stderr);
        }
    }

    [PackageFact]
    public void TheLinuxWindowClassIsTheEntrysStartupWMClass()
    {
        var dir = UnpackLinux(Path.Combine(temp, "x"));
        var wmClass = File.ReadAllLines(Path.Combine(dir, "share", "applications", AppId + ".desktop"))
            .Single(l => l.StartsWith("StartupWMClass="))["StartupWMClass=".Length..];
        var script = $$"""
            "{{Path.Combine(dir, "jianghu")}}" --frames 600 --data-dir "{{temp}}/data" --mute > /dev/null 2>&1 &
            pid=$!
            for i in $(seq 120); do
              id=$(xwininfo -root -children 2>/dev/null | grep -m1 'Jianghu' | awk '{print $1}')
              [ -n "$id" ] && xprop -id "$id" WM_CLASS 2>/dev/null | grep -q '"' && break
              sleep 0.25
            done
            xprop -id "$id" WM_CLASS
            kill $pid
            """;
        var r = Run("bash", ["-c", script], env: new Dictionary<string, string> { ["HOME"] = temp, ["XDG_CONFIG_HOME"] = Path.Combine(temp, "config") }, screen: "1920x1080");

        // The instance and the class: the class is what docks match against StartupWMClass.
        Assert.True(r.Stdout.Contains($"WM_CLASS(STRING) = \"{wmClass}\", \"{wmClass}\""), r.Stdout + r.Stderr);
    }

    /// <summary>The third-party notices in each archive, where each system keeps them, naming every package its build ships and the native pieces.</summary>
    [PackageTheory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void EveryArchiveCarriesTheLicenceAndANoticeForEverythingItShips(string rid)
    {
        string notices, licence;
        byte[] depsHolder;
        if (rid == "linux-x64")
        {
            var dir = UnpackLinux(Path.Combine(temp, "x"));
            notices = File.ReadAllText(Path.Combine(dir, "share", "doc", "jianghu", "THIRD-PARTY-NOTICES.txt"));
            licence = File.ReadAllText(Path.Combine(dir, "share", "doc", "jianghu", "LICENSE.txt"));
            depsHolder = File.ReadAllBytes(Path.Combine(dir, "jianghu"));
        }
        else
        {
            using var zip = ZipFile.OpenRead(Dist.Archive(rid));
            var at = rid == "win-x64" ? $"jianghu-{Dist.Version}-win-x64/" : "Jianghu.app/Contents/Resources/";
            string Text(string name) { using var r = new StreamReader(zip.GetEntry(at + name)?.Open() ?? throw new Xunit.Sdk.XunitException($"no {at}{name}")); return r.ReadToEnd(); }
            notices = Text("THIRD-PARTY-NOTICES.txt");
            licence = Text("LICENSE.txt");
            var holder = zip.GetEntry(rid == "win-x64" ? at + "Jianghu.Desktop.deps.json" : "Jianghu.app/Contents/MacOS/Jianghu")!;
            using var s = holder.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            depsHolder = m.ToArray();
        }

        Assert.Equal(File.ReadAllText(Path.Combine(RepoPaths.Root, "LICENSE")), licence);
        var shipped = ShippedPackages(depsHolder);
        Assert.Contains(shipped, p => p.StartsWith("Microsoft.NETCore.App.Runtime."));
        foreach (var package in shipped.Concat(["raylib", "GLFW", "Noto Sans CJK"]))
            Assert.True(notices.Contains("\n" + package), $"the notices of the {rid} archive do not name {package}");
        // Aether's licence asks for its whole text with every copy.
        Assert.Contains("Microsoft Public License (Ms-PL)", notices);
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", notices);
    }

    /// <summary>
    /// The packages a build ships, from its deps.json: the file itself, or a single-file executable
    /// that carries it (its bundle stores it as it is). Project references are the game's own.
    /// </summary>
    private static List<string> ShippedPackages(byte[] holder)
    {
        var key = holder.AsSpan().IndexOf("\"runtimeTarget\""u8);
        Assert.True(key > 0, "no deps.json found");
        var start = holder.AsSpan(0, key).LastIndexOf((byte)'{');
        var reader = new System.Text.Json.Utf8JsonReader(holder.AsSpan(start));
        reader.Read();
        reader.Skip();
        using var deps = System.Text.Json.JsonDocument.Parse(holder.AsMemory(start, (int)reader.BytesConsumed));
        return deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() is "package" or "runtimepack")
            .Select(l => l.Name[..l.Name.IndexOf('/')].Replace("runtimepack.", "")).ToList();
    }

    /// <summary>
    /// The prefix as the player has it: a fresh one; one where a file of the player's own lies among the
    /// game's; one whose lib/jianghu is a link to a folder elsewhere. uninstall.sh takes away exactly what
    /// install.sh wrote, caches included, and names a folder it leaves because something else is in it.
    /// </summary>
    [PackageTheory]
    [InlineData("fresh")]
    [InlineData("own file")]
    [InlineData("linked folder")]
    public void InstallShPutsTheGameUnderAPrefix_AndUninstallShTakesExactlyThatAway(string prefixCase)
    {
        var dir = UnpackLinux(Path.Combine(temp, "x"));
        var prefix = Path.Combine(temp, "前綴 dir");
        var app = Path.Combine(prefix, "lib", "jianghu");
        var elsewhere = Path.Combine(temp, "elsewhere 別處");
        if (prefixCase == "linked folder")
        {
            Directory.CreateDirectory(elsewhere);
            Directory.CreateDirectory(Path.Combine(prefix, "lib"));
            Directory.CreateSymbolicLink(app, elsewhere);
        }
        var env = new Dictionary<string, string> { ["HOME"] = temp };

        var r = Run("sh", [Path.Combine(dir, "install.sh"), prefix], env: env);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);

        Assert.True(File.Exists(Path.Combine(app, "jianghu")));
        Assert.True(File.Exists(Path.Combine(app, "content", "fonts", "NotoSansCJKtc-subset.otf")));
        Assert.Equal(Path.Combine(app, "jianghu"), new FileInfo(Path.Combine(prefix, "bin", "jianghu")).LinkTarget);
        Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", "256x256", "apps", AppId + ".png")));
        Assert.True(File.Exists(Path.Combine(prefix, "share", "metainfo", AppId + ".metainfo.xml")));
        Assert.True(File.Exists(Path.Combine(prefix, "share", "doc", "jianghu", "THIRD-PARTY-NOTICES.txt")));
        // The menu entry starts the installed executable by its full path, quoted for the space in it.
        var entryFile = Path.Combine(prefix, "share", "applications", AppId + ".desktop");
        Assert.Contains($"Exec=\"{Path.Combine(app, "jianghu")}\"", File.ReadAllLines(entryFile));
        if (Which("desktop-file-validate") is { } validate) Assert.Equal(0, Run(validate, [entryFile]).ExitCode);
        var own = Path.Combine(app, "my notes.txt");
        if (prefixCase == "own file") File.WriteAllText(own, "mine");

        r = Run("sh", [Path.Combine(app, "uninstall.sh"), prefix], env: env);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);

        var left = Directory.Exists(prefix) ? Directory.EnumerateFileSystemEntries(prefix, "*", SearchOption.AllDirectories).ToList() : [];
        switch (prefixCase)
        {
            case "fresh":
                // The prefix was made by the install, so it goes too, with the menu and icon caches it made.
                Assert.True(!Directory.Exists(prefix), "left behind:\n" + string.Join("\n", left));
                break;
            case "own file":
                Assert.Equal("mine", File.ReadAllText(own));
                Assert.Equal([Path.Combine(prefix, "lib"), app, own], left.Order());
                Assert.Contains($"left {app}", r.Stdout + r.Stderr);
                break;
            case "linked folder":
                // Emptied through the link; the link and its folder are the player's and stay.
                Assert.Equal(elsewhere, new DirectoryInfo(app).LinkTarget);
                Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
                Assert.Equal([Path.Combine(prefix, "lib"), app], left.Order());
                break;
        }
    }

    [PackageFact]
    public void TheWindowsPackageIsAWindowedExecutableWithItsRuntimeVersionManifestRaylibAndContentBesideIt()
    {
        using var zip = ZipFile.OpenRead(Dist.Archive("win-x64"));
        var folder = $"jianghu-{Dist.Version}-win-x64/";
        var exe = Assert.Single(zip.Entries, e => e.FullName.EndsWith(".exe") && !e.FullName.EndsWith("createdump.exe"));
        Assert.Equal(folder + "Jianghu.exe", exe.FullName);
        var bytes = new byte[exe.Length];
        using (var s = exe.Open()) s.ReadExactly(bytes);

        Assert.Equal("MZ", Encoding.ASCII.GetString(bytes, 0, 2));
        // The PE optional header's subsystem: 2 is a windowed program, 3 one that opens a console.
        var pe = BitConverter.ToInt32(bytes, 0x3c);
        Assert.Equal("PE\0\0", Encoding.ASCII.GetString(bytes, pe, 4));
        Assert.Equal(2, BitConverter.ToUInt16(bytes, pe + 24 + 68));
        // The version block as Explorer shows it.
        foreach (var (field, value) in new[]
        {
            ("OriginalFilename", "Jianghu.exe"), ("FileDescription", "江湖 Jianghu"), ("ProductName", "Jianghu"),
            ("ProductVersion", Dist.Version), ("LegalCopyright", "Copyright (c) 2027 the Jianghu developers"),
        })
            Assert.Equal(value, VersionString(bytes, field));
        Assert.True(Find(bytes, [0, 0, 1, 0, 6, 0]) > 0, "no icon group of six sizes");
        Assert.True(Find(bytes, Encoding.UTF8.GetBytes("<dpiAwareness xmlns=\"http://schemas.microsoft.com/SMI/2016/WindowsSettings\">PerMonitorV2</dpiAwareness>")) > 0,
            "the manifest asks for no per-monitor DPI awareness");
        // Nothing to unpack at a start: the runtime, the game, raylib and the content lie beside it.
        foreach (var beside in new[] { "hostfxr.dll", "coreclr.dll", "Jianghu.Desktop.dll", "Jianghu.Game.dll", "raylib.dll", "content/fonts/NotoSansCJKtc-subset.otf", "content/icon.png" })
            Assert.True(zip.GetEntry(folder + beside) != null, $"no {beside} beside the executable");
        Assert.True(Find(bytes, Encoding.UTF8.GetBytes("content/fonts/NotoSansCJKtc-subset.otf")) < 0, "the executable carries a bundle of its own");
    }

    /// <summary>A string of the executable's version resource: the value after its key, up to its NUL.</summary>
    private static string? VersionString(byte[] exe, string field)
    {
        var key = Encoding.Unicode.GetBytes(field + "\0");
        var at = Find(exe, key);
        if (at < 0) return null;
        var v = at + key.Length;
        while (exe[v] == 0 && exe[v + 1] == 0) v += 2;
        var end = v;
        while (exe[end] != 0 || exe[end + 1] != 0) end += 2;
        return Encoding.Unicode.GetString(exe, v, end - v);
    }

    [PackageFact]
    public void TheMacPackageIsAnAppBundleWithItsPlistIconExecutableAndContent()
    {
        var into = Path.Combine(temp, "mac");
        ZipFile.ExtractToDirectory(Dist.Archive("osx-arm64"), into);
        var contents = Path.Combine(into, "Jianghu.app", "Contents");

        var plist = XDocument.Load(Path.Combine(contents, "Info.plist")).Root!.Element("dict")!.Elements().ToList();
        string Key(string k) => plist[plist.FindIndex(e => e.Name == "key" && e.Value == k) + 1].Value;
        Assert.Equal(AppId, Key("CFBundleIdentifier"));
        Assert.Equal(Dist.Version, Key("CFBundleShortVersionString"));
        Assert.Equal("APPL", Key("CFBundlePackageType"));
        var exe = Path.Combine(contents, "MacOS", Key("CFBundleExecutable"));
        Assert.True(File.Exists(Path.Combine(contents, "Resources", Key("CFBundleIconFile"))), "no icon file");
        Assert.Equal("icns", Encoding.ASCII.GetString(File.ReadAllBytes(Path.Combine(contents, "Resources", Key("CFBundleIconFile"))), 0, 4));

        // An arm64 Mach-O executable, executable once unpacked by the Finder, with raylib beside it.
        var macho = File.ReadAllBytes(exe);
        Assert.Equal(new byte[] { 0xCF, 0xFA, 0xED, 0xFE, 0x0C, 0x00, 0x00, 0x01 }, macho.AsSpan(0, 8).ToArray());
        // Signed (ad hoc at least): Apple silicon kills an unsigned executable at start.
        var commands = BitConverter.ToInt32(macho, 16);
        var signed = false;
        for (int i = 0, at = 32; i < commands; i++, at += BitConverter.ToInt32(macho, at + 4))
            signed |= BitConverter.ToInt32(macho, at) == 0x1d; // LC_CODE_SIGNATURE
        Assert.True(signed, "the executable carries no code signature");
        using (var zip = ZipFile.OpenRead(Dist.Archive("osx-arm64")))
        {
            var mode = (zip.GetEntry("Jianghu.app/Contents/MacOS/Jianghu")!.ExternalAttributes >> 16) & 0x1ff;
            Assert.True((mode & 0x40) != 0, $"the executable is not executable in the archive (mode {Convert.ToString(mode, 8)})");
        }
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "libraylib.dylib")));
        // macOS refuses to load a binary built for a newer system than it is: the bundle claims no
        // system older than the newest its binaries ask for (read from their load commands here).
        var wanted = Directory.GetFiles(Path.Combine(contents, "MacOS")).Select(MinimumMacOS).Max()!;
        Assert.Equal(wanted, Version.Parse(Key("LSMinimumSystemVersion")));
        // The game finds its content in the bundle's Resources from beside the executable.
        var root = HostPaths.ContentRoot(Path.Combine(contents, "MacOS"));
        Assert.Equal(Path.GetFullPath(Path.Combine(contents, "Resources", "content")), root);
        Assert.True(File.Exists(Path.Combine(root, "fonts", "NotoSansCJKtc-subset.otf")));
    }

    [WineFact]
    public void TheWindowsPackageRunsUnderWineWithNoConsoleAndItsPictureFillsTheWindow()
    {
        var wine = Which("wine") ?? throw new InvalidOperationException("wine is not installed (JIANGHU_WINE=1 bash .ci/run installs it)");
        var into = Path.Combine(temp, "下載 win");
        ZipFile.ExtractToDirectory(Dist.Archive("win-x64"), into);
        // A player's temporary folder named in Chinese: nothing of the game may be unpacked into it.
        var temporary = Path.Combine(temp, "使用者 暫存");
        Directory.CreateDirectory(temporary);
        var exe = Path.Combine(into, $"jianghu-{Dist.Version}-win-x64", "Jianghu.exe");
        var shot = Path.Combine(temp, "wine.png");
        // A screen exactly the window's size, where a window with a frame does not fit: the case that cut the picture.
        var args = new List<string> { exe, "--frames", "60", "--screenshot", "Z:" + shot.Replace('/', '\\'), "--data-dir", "Z:" + Path.Combine(temp, "data").Replace('/', '\\') };
        var r = Run(wine, args, screen: "1280x720", env: new Dictionary<string, string>
        {
            ["WINEPREFIX"] = Path.Combine(temp, "wineprefix"), ["WINEDEBUG"] = "-all",
            // No browser engine to install, and no debugger waiting on a crash for a person to come.
            ["WINEDLLOVERRIDES"] = "mshtml=;winedbg.exe=d",
            ["TEMP"] = "Z:" + temporary.Replace('/', '\\'), ["TMP"] = "Z:" + temporary.Replace('/', '\\'),
        });

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.False(Directory.Exists(Path.Combine(temporary, ".net")), "the executable unpacked itself into the temporary folder");
        AssertPictureFillsTheWindow(shot);

        // A windowed program still answers on the streams it was given, and in UTF-8, so the Chinese reads.
        var wineEnv = new Dictionary<string, string>
        {
            ["WINEPREFIX"] = Path.Combine(temp, "wineprefix"), ["WINEDEBUG"] = "-all", ["WINEDLLOVERRIDES"] = "mshtml=;winedbg.exe=d",
        };
        r = Run(wine, [exe, "--version"], env: wineEnv);
        Assert.Equal((0, Dist.Version), (r.ExitCode, r.Stdout.Trim()));
        r = Run(wine, [exe, "--help"], env: wineEnv);
        Assert.True(r.ExitCode == 0 && r.Stdout.Contains("江湖 (Jianghu)"), r.Stdout + r.Stderr);

        // Started as a menu or Explorer starts it: a console program would get a console window (Wine's
        // conhost) beside the game; the windows on the screen are listed while the game's is up.
        var script = $$"""
            wine start /wait /unix "{{exe}}" --frames 200 --data-dir "Z:{{Path.Combine(temp, "data").Replace('/', '\\')}}" > /dev/null 2>&1 &
            pid=$!
            for i in $(seq 120); do xwininfo -root -children 2>/dev/null | grep -q 'Jianghu' && break; sleep 0.25; done
            sleep 0.5
            xwininfo -root -children
            wait $pid
            echo "exit=$?"
            """;
        r = Run("bash", ["-c", script], screen: "1280x720", env: wineEnv);
        Assert.True(r.Stdout.Contains("exit=0") && r.Stdout.Contains("\"江湖 Jianghu " + Dist.Version + "\""), r.Stdout + r.Stderr);
        Assert.DoesNotContain("conhost.exe", r.Stdout);
    }

    /// <summary>
    /// Gives the first position or -1. Callers ask for more than 0, as position 0 of an executable
    /// belongs to its "MZ" mark.
    /// </summary>
    private static int Find(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);

    /// <summary>The minimum macOS of a 64-bit Mach-O file: LC_BUILD_VERSION's minos, or LC_VERSION_MIN_MACOSX's version.</summary>
    private static Version MinimumMacOS(string file)
    {
        var b = File.ReadAllBytes(file);
        Assert.Equal(0xFEEDFACFu, BitConverter.ToUInt32(b, 0));
        Version? found = null;
        for (int i = 0, n = BitConverter.ToInt32(b, 16), at = 32; i < n; i++, at += BitConverter.ToInt32(b, at + 4))
        {
            var cmd = BitConverter.ToUInt32(b, at);
            var v = cmd switch { 0x32 => BitConverter.ToUInt32(b, at + 12), 0x24 => BitConverter.ToUInt32(b, at + 8), _ => 0u };
            if (v != 0) found = new Version((int)(v >> 16), (int)((v >> 8) & 0xff));
        }
        return found ?? throw new Xunit.Sdk.XunitException($"{file} names no minimum macOS");
    }

    /// <summary>
    /// Takes the first match in PATH order, as a shell would, and gives null when no folder has the
    /// file.
    /// </summary>
    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
