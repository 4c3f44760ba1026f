namespace Jianghu.Engine.Tests;

/// <summary>Bytes a piece of work allocates on the calling thread, for tests that want none.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes a run allocated, over up to <paramref name="runs"/> runs (each is told which
    /// and says what it counted). While the runtime recompiles hot code it now and then books a few
    /// kilobytes to a thread at no line of ours; what the code itself allocates shows in every run,
    /// so each run must do the same work, not work that an earlier run has already done.
    /// </summary>
    public static long Fewest(Func<int, long> run, int runs = 3)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < runs && fewest > 0; i++) fewest = Math.Min(fewest, run(i));
        return fewest;
    }

    /// <summary>As <see cref="Fewest(Func{int, long}, int)"/>, each run counted whole.</summary>
    public static long Fewest(Action<int> work, int runs = 3) => Fewest(i => Of(() => work(i)), runs);

    /// <summary>Bytes <paramref name="work"/> allocated on this thread.</summary>
    public static long Of(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
