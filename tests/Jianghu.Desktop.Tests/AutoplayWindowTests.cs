namespace Jianghu.Desktop.Tests;

/// <summary>The autoplay bot in the real window: it leaves the title on its own and starts the run.</summary>
public sealed class AutoplayWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-autoplay-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [ScreenFact]
    public void TheBotStartsARunFromTheTitleInTheWindow()
    {
        var r = HostProcess.Run(["--autoplay", "--ads", "fill", "--seed", "1", "--mute", "--frames", "240", "--data-dir", Path.Combine(temp, "data")],
            Path.Combine(temp, "config"), window: true, workingDirectory: temp);

        // Still playing when the frames run out: a clean quit.
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotMatch("(?m)^error: ", r.Stderr);
        Assert.Contains("autoplay: section 0", r.Stdout);
        Assert.DoesNotContain("autoplay: defeat", r.Stdout);
    }
}
