namespace Jianghu.Desktop.Tests;

/// <summary>Where tools/package wrote the archives under test: $JIANGHU_DIST (CI sets it after packaging).</summary>
internal static class Dist
{
    public static string? Folder => Environment.GetEnvironmentVariable("JIANGHU_DIST") is { Length: > 0 } d ? Path.GetFullPath(d, RepoPaths.Root) : null; // a relative path is taken from the repository

    public static string Version => Jianghu.Game.GameVersion.Current;

    public static string Archive(string rid) =>
        Path.Combine(Folder ?? throw new InvalidOperationException("JIANGHU_DIST is not set: run tools/package and point it at dist/"),
            $"jianghu-{Version}-{rid}" + (rid == "linux-x64" ? ".tar.gz" : ".zip"));
}

/// <summary>
/// A test of the built packages: skipped unless JIANGHU_DIST names the folder tools/package wrote,
/// except under CI, where it runs and fails so that a package step left out cannot pass unnoticed.
/// </summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public PackageFactAttribute()
    {
        if (Dist.Folder == null && !HostProcess.InCi) Skip = "no packages: run tools/package and set JIANGHU_DIST=dist";
    }
}

/// <summary>As <see cref="PackageFactAttribute"/>, for a table of cases.</summary>
public sealed class PackageTheoryAttribute : TheoryAttribute
{
    public PackageTheoryAttribute()
    {
        if (Dist.Folder == null && !HostProcess.InCi) Skip = "no packages: run tools/package and set JIANGHU_DIST=dist";
    }
}

/// <summary>The Windows package under Wine: opt-in (JIANGHU_WINE=1, which bash .ci/run passes on), since Wine is a large install.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("JIANGHU_WINE") != "1") Skip = "Wine is opt-in: JIANGHU_WINE=1 (README: Run the tests)";
        else if (Dist.Folder == null) Skip = "no packages: run tools/package and set JIANGHU_DIST=dist";
    }
}
