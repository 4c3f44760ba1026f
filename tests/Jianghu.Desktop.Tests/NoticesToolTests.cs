namespace Jianghu.Desktop.Tests;

/// <summary>
/// tools/notices, which writes the archives' THIRD-PARTY-NOTICES from a build's deps.json: every
/// package the build ships gets its licence, its authors and the licence's whole text, and a package
/// it cannot give a notice for stops the packaging rather than shipping without one.
/// </summary>
public sealed class NoticesToolTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-notices-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private static RepoTool.Result Notices(string deps) => RepoTool.Run("notices", [deps]);

    private static bool CanRun => OperatingSystem.IsLinux() && File.Exists("/usr/bin/jq") || HostProcess.InCi;

    [Fact]
    public void TheGamesOwnBuildGetsANoticeForEveryPackageItShipsAndTheNativePieces()
    {
        if (!CanRun) return;
        var deps = Path.Combine(Path.GetDirectoryName(RepoPaths.DesktopDll)!, "Jianghu.Desktop.deps.json");

        var r = Notices(deps);

        Assert.True(r.Code == 0, r.Stderr);
        foreach (var (package, licence, text) in new[]
        {
            ("Aether.Physics2D 2.2.0", "MS-PL", "Microsoft Public License (Ms-PL)"),
            ("Raylib-cs 7.0.2", "Zlib", "This notice may not be removed or altered from any source distribution."),
            ("System.CommandLine 3.0.0", "MIT", "Permission is hereby granted, free of charge"),
            ("raylib", "Zlib", "Ramon Santamaria"),
            ("GLFW", "Zlib", "Camilla Löwy"),
            ("Noto Sans CJK TC (subset)", "OFL-1.1", "SIL OPEN FONT LICENSE Version 1.1"),
        })
        {
            var at = r.Stdout.IndexOf("\n" + package + "\n", StringComparison.Ordinal);
            Assert.True(at >= 0, $"no notice for {package}");
            var next = r.Stdout.IndexOf("\n=====", at, StringComparison.Ordinal);
            var notice = r.Stdout[at..(next < 0 ? r.Stdout.Length : next)];
            Assert.Contains("Licence: " + licence, notice);
            Assert.Contains(text, notice);
        }
        // The game's own projects are not third parties.
        Assert.DoesNotContain("Jianghu.Engine", r.Stdout);
    }

    /// <summary>Packages the tool cannot give a notice for: each stops it with one line naming the package.</summary>
    [Theory]
    [InlineData("No.Such.Package/1.2.3", "no metadata for No.Such.Package 1.2.3")]
    // A real package under a licence whose text the repository does not hold.
    [InlineData("xunit.core/2.9.3", "xunit.core 2.9.3 is under Apache-2.0, which has no text in packaging/licenses/Apache-2.0.txt")]
    public void APackageWithoutANoticeStopsThePackaging(string library, string message)
    {
        if (!CanRun) return;
        var deps = Path.Combine(temp, "broken.deps.json");
        File.WriteAllText(deps, $$"""
            { "runtimeTarget": { "name": ".NETCoreApp,Version=v10.0" },
              "libraries": {
                "Aether.Physics2D/2.2.0": { "type": "package" },
                "{{library}}": { "type": "package" },
                "Jianghu.Game/1.0.0": { "type": "project" } } }
            """);

        var r = Notices(deps);

        Assert.Equal(1, r.Code);
        Assert.StartsWith("notices: " + message, Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}

/// <summary>The credits page in the game names what the build ships, as the notices file does.</summary>
public sealed class CreditsTests
{
    [Fact]
    public void TheCreditsNameEveryPackageTheGameShipsAndTheNativePieces()
    {
        var deps = Path.Combine(Path.GetDirectoryName(RepoPaths.DesktopDll)!, "Jianghu.Desktop.deps.json");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(deps));
        var packages = json.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() == "package").Select(l => l.Name[..l.Name.IndexOf('/')]).ToList();
        Assert.NotEmpty(packages);

        var named = Jianghu.Game.CreditsPanel.Libraries.Select(l => l.Name).ToList();
        foreach (var package in packages.Concat(["raylib", "GLFW", ".NET"]))
            Assert.Contains(package, named);
    }
}
