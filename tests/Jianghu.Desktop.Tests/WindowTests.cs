namespace Jianghu.Desktop.Tests;

/// <summary>The real executable: it opens its window, draws, saves a screenshot and quits cleanly.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-host-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [ScreenFact]
    public void RunsFramesThenWritesAScreenshotOfTheWindow()
    {
        var data = Path.Combine(temp, "data");

        // A relative path is taken from the folder the game was started in, and its folders are made.
        var r = HostProcess.Run(["--frames", "90", "--screenshot", Path.Combine("shots", "frame.png"), "--data-dir", data],
            Path.Combine(temp, "config"), window: true, workingDirectory: temp);
        var shot = Path.Combine(temp, "shots", "frame.png");

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        // A behaviour that throws is logged as an error line; a clean run has none.
        Assert.DoesNotMatch("(?m)^error: ", r.Stderr);
        Assert.True(Directory.Exists(data), "the data folder was not created");
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.Pixels.Distinct().Count() > 1, "the screenshot is a single colour");
    }

    public static TheoryData<string[], string> RefusedStarts => new()
    {
        { ["--no-such-option"], "Usage:" },
        { ["--ads", "sometimes"], "Usage:" },
        { ["--frames", "0"], "Usage:" },
        { ["--scene", "NoSuchScene"], "NoSuchScene" },
    };

    [Theory]
    [MemberData(nameof(RefusedStarts))]
    public void RefusesBadStartsWithExitCode2BeforeOpeningAWindow(string[] args, string expected)
    {
        var r = HostProcess.Run([.. args, "--data-dir", Path.Combine(temp, "data")], Path.Combine(temp, "config"), window: false);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(expected, r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr); // no stack trace
    }

    [Fact]
    public void AReplayOfAnotherVersionIsRefusedWithOneClearLine()
    {
        var file = Path.Combine(temp, "old.jsonl.gz");
        var header = new Jianghu.Engine.Replays.ReplayHeader("0.0.1", 1, new DateTime(2026, 1, 1), new Dictionary<string, int>(), new Dictionary<string, string>());
        Jianghu.Engine.Replays.ReplayFile.Save(file, header, [], 0, "00");

        var r = HostProcess.Run(["--replay", file, "--data-dir", Path.Combine(temp, "data")], Path.Combine(temp, "config"), window: false);

        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"was recorded by Jianghu 0.0.1; this is Jianghu {Jianghu.Game.GameVersion.Current}", line);
    }

    [Fact]
    public void ADataFolderThatCannotBeCreatedIsOneClearLine()
    {
        var blocker = Path.Combine(temp, "plain-file");
        File.WriteAllText(blocker, "");

        var r = HostProcess.Run(["--data-dir", Path.Combine(blocker, "save")], Path.Combine(temp, "config"), window: false);

        Assert.Equal(2, r.ExitCode);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("data folder", lines[0]);
        Assert.Contains(blocker, lines[0]);
    }
}
