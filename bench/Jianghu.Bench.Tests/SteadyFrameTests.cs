using System.Globalization;

namespace Jianghu.Bench.Tests;

/// <summary>
/// A whole run of the game as the window plays it, bot at the controls, allocates nothing in any
/// steady frame: the title, the sections' walks and fights with the health and counters changing,
/// the story panels and the pause menu. Counted on the frame's own thread, so the figure is exact;
/// run in a process of its own, since the game's profile is process-wide.
/// </summary>
public class SteadyFrameTests
{
    [Fact]
    public void No_steady_frame_of_a_played_run_allocates()
    {
        var line = ChildProcess.Run(["--steady-frames"], null, TimeSpan.FromMinutes(5));
        Assert.NotNull(line);
        var figures = line.Split(';')[0].Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        Assert.True(figures["allocating"] == 0, "steady frames allocated: " + line);
        Assert.Equal(1, figures["won"]);
        Assert.Equal(0, figures["errors"]);
        // The run went through every kind of screen, each for a good stretch of steady frames.
        foreach (var kind in new[] { "title", "stage", "fight", "story", "pause" })
            Assert.True(figures[kind] >= 10, $"only {figures[kind]} steady frames of {kind}: {line}");
    }
}
