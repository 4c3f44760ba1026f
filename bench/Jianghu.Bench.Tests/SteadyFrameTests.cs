using Jianghu.Game;

namespace Jianghu.Bench.Tests;

/// <summary>
/// A whole run of the game as the window plays it, bot at the controls, allocates nothing in any
/// steady frame: the title, the sections' walks and fights with the health and counters changing,
/// the story panels and the pause menu. Counted on the frame's own thread, so the figure is exact.
/// </summary>
public class SteadyFrameTests
{
    private const int MaxFrames = 20000;

    [Fact]
    public void No_steady_frame_of_a_played_run_allocates()
    {
        using var run = new PlayRun(seed: 1);
        // The first run fills what grows to its high-water mark once (lists, the physics' contact pool) and is not counted.
        while (!run.Finished && run.Frames < MaxFrames) run.Frame();
        Assert.True(run.Pilot.Won, "the bot should win the run it plays");
        run.PlayAgain();
        var offenders = new List<string>();
        var seen = new Dictionary<string, int>();
        var steady = 0;
        while (!run.Finished && run.Frames < 2 * MaxFrames)
        {
            var (bytes, isSteady) = run.Frame();
            if (!isSteady) continue;
            steady++;
            var what = Showing(run);
            seen[what] = seen.GetValueOrDefault(what) + 1;
            if (bytes != 0 && offenders.Count < 20) offenders.Add($"frame {run.Frames} ({what}): {bytes} B ({run.LastParts})");
        }

        Assert.Empty(run.Log.Exceptions);
        Assert.True(run.Pilot.Won, "the bot should win the run it plays");
        Assert.True(offenders.Count == 0, "steady frames allocated:\n" + string.Join("\n", offenders));
        // The run went through every kind of screen, each for a good stretch of steady frames.
        foreach (var kind in new[] { "title", "stage", "fight", "story", "pause" })
            Assert.True(seen.GetValueOrDefault(kind) >= 10, $"only {seen.GetValueOrDefault(kind)} steady frames of {kind} in {steady}");
    }

    private static string Showing(PlayRun run)
    {
        if (run.Engine.Scene.Name == TitleScene.Name) return "title";
        var game = Game.Game.share();
        if (game.ui_pause.ActiveInHierarchy) return "pause";
        if (game.ui_talk.ActiveInHierarchy) return "story";
        // Hurt enemies about: the fight, with its numbers flying and the health going down.
        foreach (var e in run.Engine.Scene.FindByTag("enemy"))
            if (e.GetBehaviour<Enemy>() is { can_atk: true }) return "fight";
        return "stage";
    }
}
