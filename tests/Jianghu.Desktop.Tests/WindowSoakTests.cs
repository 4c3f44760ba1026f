using System.Globalization;
using System.Text.RegularExpressions;

namespace Jianghu.Desktop.Tests;

/// <summary>
/// The real window left to the bot for a long time (an hour by default): no error, and resident memory
/// flat within 10 % of what it was after the first minute. Opt-in, as it takes that long:
/// <c>JIANGHU_SOAK_MINUTES=60 dotnet test tests/Jianghu.Desktop.Tests --filter WindowSoak</c>.
/// </summary>
public sealed class WindowSoakTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-soak-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private static readonly Regex Sample = new(@"^soak: (\d+) s rss_mb=([0-9.]+) heap_mb=([0-9.]+) runs=(\d+) pictures=(\d+)/(\d+)$", RegexOptions.Multiline);

    [SoakFact]
    public void TheWindowPlaysOnWithoutAnErrorAndWithFlatMemory()
    {
        var minutes = SoakFactAttribute.Minutes;
        var r = HostProcess.Run(["--soak", minutes.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--mute", "--data-dir", Path.Combine(temp, "data")],
            Path.Combine(temp, "config"), window: true, timeout: TimeSpan.FromMinutes(minutes + 5));

        // The samples go into the test's log, passed or failed, for comparing one soak with another.
        output.WriteLine(r.Stdout);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotMatch("(?m)^error: ", r.Stderr);
        Assert.Contains("soak: done", r.Stdout);
        var samples = Sample.Matches(r.Stdout)
            .Select(m => (Seconds: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Mb: double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                Pictures: (Resident: int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture), Of: int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture))))
            .ToList();
        // One sample every 30 s, the first at the start.
        Assert.True(samples.Count >= minutes * 2, $"{samples.Count} samples in {minutes} minutes");
        var first = samples.First(s => s.Seconds >= 60);
        // Every picture is loaded by then, so a section met late in the hour adds nothing to the memory.
        Assert.True(first.Pictures.Of > 0 && first.Pictures.Resident == first.Pictures.Of,
            $"{first.Pictures.Resident} of {first.Pictures.Of} pictures loaded after the first minute");
        var baseline = first.Mb;
        var worst = samples.Where(s => s.Seconds >= 60).MaxBy(s => s.Mb);
        Assert.True(worst.Mb <= baseline * 1.10,
            $"resident memory grew from {baseline:F1} MB after the first minute to {worst.Mb:F1} MB at {worst.Seconds} s:\n{string.Join('\n', samples)}");
    }
}

/// <summary>A test that runs only when JIANGHU_SOAK_MINUTES is set (to at least 2), and needs a screen.</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public static int Minutes =>
        int.TryParse(Environment.GetEnvironmentVariable("JIANGHU_SOAK_MINUTES"), NumberStyles.None, CultureInfo.InvariantCulture, out var m) ? m : 0;

    public SoakFactAttribute()
    {
        if (Minutes < 2) Skip = "a soak of the window: set JIANGHU_SOAK_MINUTES (60 for the full hour) to run it";
        else if (!HostProcess.ScreenAvailable) Skip = "no display and no Xvfb on this machine";
    }
}
