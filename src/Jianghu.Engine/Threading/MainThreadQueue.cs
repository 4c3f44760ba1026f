using System.Collections.Concurrent;

namespace Jianghu.Engine.Threading;

/// <summary>Work posted from any thread, run on the loop's thread when the loop drains it once per frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The thread that drains the queue: the one that created it until a drain says otherwise.</summary>
    public int MainThreadId => mainThreadId;

    public int Pending => queue.Count;

    /// <summary>Pieces of posted work run so far: tells a frame that handled some (an advert's answer) from one that did not.</summary>
    public long RanCount { get; private set; }

    /// <summary>Error sink for a handler that throws; the drain goes on with the next one.</summary>
    public Action<Exception>? OnError { get; set; }

    /// <summary>
    /// Runs first in every drain: a host waits here for the workers that post work (the advert
    /// notifications), so what they were given before the drain is run in it, whatever the threads'
    /// timing, and a run can be replayed exactly.
    /// </summary>
    public Action? BeforeDrain { get; set; }

    public void Post(Action work) => queue.Enqueue(work);

    /// <summary>Runs everything posted so far, in order, on the calling (loop) thread.</summary>
    public int Drain()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        BeforeDrain?.Invoke();
        var n = queue.Count;
        var ran = 0;
        while (ran < n && queue.TryDequeue(out var work))
        {
            ran++;
            RanCount++;
            try { work(); }
            catch (Exception ex) { OnError?.Invoke(ex); }
        }
        return ran;
    }
}
