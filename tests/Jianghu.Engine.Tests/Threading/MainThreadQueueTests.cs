/*
 * Checks the engine's main-thread queue through RunFrame, which drains it: any thread may Post
 * work, and the thread calling RunFrame runs it. The tests cover order and thread, an item that
 * throws, and work posted during a drain.
 */
using Jianghu.Engine.Diagnostics;

namespace Jianghu.Engine.Tests.Threading;

public class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_workers_runs_only_on_the_loop_thread_in_each_posters_order()
    {
        var engine = new GameEngine(new MemoryLog());
        const int Workers = 4, Each = 250;
        var ran = new List<(int Worker, int Seq, int Thread)>(); // touched only by the loop thread
        // Written by the loop thread and read here only after Join, which makes the value visible.
        var loopThread = 0;

        // The loop runs on a thread of its own, as the host's does.
        using var stop = new ManualResetEventSlim();
        var loop = new Thread(() =>
        {
            loopThread = Environment.CurrentManagedThreadId;
            while (!stop.IsSet) { engine.RunFrame(0.001f); Thread.Yield(); }
            engine.RunFrame(0.001f); // whatever was posted last
        });
        loop.Start();

        var posters = Enumerable.Range(0, Workers).Select(w => new Thread(() =>
        {
            for (var i = 0; i < Each; i++)
            {
                // The loop variable is shared by the closures made in the loop, so without this
                // copy a queued item could record a later number.
                var seq = i;
                engine.MainThread.Post(() => ran.Add((w, seq, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        foreach (var p in posters) p.Start();
        // Posters must finish before stop is set; only then is the loop's last frame sure to find
        // everything posted.
        foreach (var p in posters) Assert.True(p.Join(TimeSpan.FromSeconds(10)));
        stop.Set();
        Assert.True(loop.Join(TimeSpan.FromSeconds(10)));

        Assert.Equal(Workers * Each, ran.Count);
        Assert.All(ran, r => Assert.Equal(loopThread, r.Thread));
        // Items of different workers may interleave, so order is checked per worker.
        for (var w = 0; w < Workers; w++)
            Assert.Equal(Enumerable.Range(0, Each), ran.Where(r => r.Worker == w).Select(r => r.Seq));
        // The engine was built on the test thread, so the id must come from the thread running the
        // frames.
        Assert.Equal(loopThread, engine.MainThread.MainThreadId);
    }

    [Fact]
    public void A_throwing_item_is_logged_and_the_rest_still_run()
    {
        var log = new MemoryLog();
        var engine = new GameEngine(log);
        var ran = new List<int>();
        engine.MainThread.Post(() => ran.Add(1));
        engine.MainThread.Post(() => throw new InvalidOperationException("handler broke"));
        engine.MainThread.Post(() => ran.Add(3));

        engine.RunFrame(0.02f);

        Assert.Equal(new[] { 1, 3 }, ran);
        // The exception must not escape RunFrame or stop the third item.
        var e = Assert.Single(log.Exceptions);
        Assert.Contains("handler broke", e.Message);
        Assert.Contains("main-thread", e.Message);
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        var engine = new GameEngine(new MemoryLog());
        var ran = 0;
        // Each run posts itself again, so a drain that went on until the queue was empty would
        // never return.
        void Again() { ran++; engine.MainThread.Post(Again); }
        engine.MainThread.Post(Again);

        engine.RunFrame(0.02f);
        Assert.Equal(1, ran);
        engine.RunFrame(0.02f);
        Assert.Equal(2, ran);
        // The second run's own post is still waiting.
        Assert.Equal(1, engine.MainThread.Pending);
    }
}
