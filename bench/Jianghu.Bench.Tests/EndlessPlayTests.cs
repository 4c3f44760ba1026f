using Jianghu.Game;

namespace Jianghu.Bench.Tests;

/// <summary>
/// The bench's endless run: under its grace the bot comes through wave after wave and never falls, so
/// the run that the figures come from keeps no score and raises no best to be kept as a replay.
/// </summary>
public class EndlessPlayTests
{
    [Fact]
    public void The_bench_comes_through_the_waves_without_a_fall_and_keeps_no_best()
    {
        var bests = 0;
        void Count(string _) => bests++;
        EndlessRun.BestRun += Count;
        try
        {
            using var play = new EndlessPlay();
            // Past the waves where the bot falls in play (the fourth or fifth), a boss among them.
            for (var i = 0; i < 20_000 && (play.Run?.wave ?? 0) < 7; i++) play.Frame();

            Assert.Equal(7, play.Run?.wave);
            Assert.False(play.Pilot.Finished);
            Assert.Empty(play.Log.Exceptions);
            Assert.Equal(0, bests);
            Assert.Equal(0, play.Engine.Store.GetInt("endless_wave0", 0));
        }
        finally
        {
            EndlessRun.BestRun -= Count;
        }
    }
}
