/*
 * Runs the package tool with bad argument lists and checks that each ends in exit code 2, one
 * error line and empty standard output.
 */
namespace Jianghu.Desktop.Tests;

/// <summary>
/// tools/package's refusals, which come before it builds anything: no metadata that points its
/// screenshots at an address nobody will publish them at.
/// </summary>
public sealed class PackageScriptTests
{
    [Theory]
    [InlineData("--url https://jianghu.example/releases/1.0.0 --screenshots SHOTS", "is a placeholder")]
    [InlineData("--url https://example.com/shots --screenshots SHOTS", "is a placeholder")]
    [InlineData("--url http://jianghu.org/shots --screenshots SHOTS", "wants the https address")]
    [InlineData("--url https://jianghu.org/shots", "--screenshots DIR and --url URL go together")]
    [InlineData("--screenshots SHOTS", "--screenshots DIR and --url URL go together")]
    [InlineData("linux-x64 --bogus", "unknown argument --bogus")]
    public void AScreenshotAddressThatIsNoRealOneIsRefusedBeforeAnythingIsBuilt(string args, string message)
    {
        // On other systems the case returns here and counts as passed, not skipped.
        if (!OperatingSystem.IsLinux()) return;
        var shots = Directory.CreateTempSubdirectory("jianghu-shots-").FullName;
        try
        {
            // SHOTS is swapped after the split, so a temp path with a space in it stays one
            // argument; the folder exists, so its absence cannot cause the refusal.
            var r = RepoTool.Run("package", args.Split(' ').Select(a => a == "SHOTS" ? shots : a));

            Assert.Equal(2, r.Code);
            // Single fails on no message as well as on a second one, such as usage text after the
            // error.
            var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("package: ", line);
            Assert.Contains(message, line);
            Assert.Equal("", r.Stdout);
        }
        finally { Directory.Delete(shots, recursive: true); }
    }
}
