using System.Diagnostics;

namespace Jianghu.Desktop.Tests;

/// <summary>
/// tools/package's refusals, which come before it builds anything: no metadata that points its
/// screenshots at an address nobody will publish them at.
/// </summary>
public sealed class PackageScriptTests
{
    private static (int Code, string Stdout, string Stderr) Package(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(RepoPaths.Root, "tools", "package"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("tools/package did not stop");
        }
        p.WaitForExit();
        return (p.ExitCode, o.Result, e.Result);
    }

    [Theory]
    [InlineData("--url https://jianghu.example/releases/1.0.0 --screenshots SHOTS", "is a placeholder")]
    [InlineData("--url https://example.com/shots --screenshots SHOTS", "is a placeholder")]
    [InlineData("--url http://jianghu.org/shots --screenshots SHOTS", "wants the https address")]
    [InlineData("--url https://jianghu.org/shots", "--screenshots DIR and --url URL go together")]
    [InlineData("--screenshots SHOTS", "--screenshots DIR and --url URL go together")]
    [InlineData("linux-x64 --bogus", "unknown argument --bogus")]
    public void AScreenshotAddressThatIsNoRealOneIsRefusedBeforeAnythingIsBuilt(string args, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var shots = Directory.CreateTempSubdirectory("jianghu-shots-").FullName;
        try
        {
            var r = Package(args.Split(' ').Select(a => a == "SHOTS" ? shots : a));

            Assert.Equal(2, r.Code);
            var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("package: ", line);
            Assert.Contains(message, line);
            Assert.Equal("", r.Stdout);
        }
        finally { Directory.Delete(shots, recursive: true); }
    }
}
