using System.Collections.Concurrent;
using Jianghu.Engine.Diagnostics;

namespace Jianghu.Engine.Adverts;

/// <summary>
/// One background thread that raises the services' notifications, in the order they were queued,
/// as a real network's callbacks arrive off the main thread.
/// </summary>
internal sealed class NotificationWorker : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly Thread thread;
    private readonly ILog? log;
    // Counted so that a flush with nothing outstanding, as in almost every frame, waits for nothing and makes nothing.
    private readonly object gate = new();
    private long posted;
    private long raised;

    public NotificationWorker(ILog? log)
    {
        this.log = log;
        thread = new Thread(Run) { IsBackground = true, Name = "advert notifications" };
        thread.Start();
    }

    public int ThreadId => thread.ManagedThreadId;

    public void Post(Action notify)
    {
        Interlocked.Increment(ref posted);
        try { queue.Add(notify); }
        catch (InvalidOperationException) { Interlocked.Decrement(ref posted); } // disposed: the app is closing
    }

    /// <summary>Waits until everything queued so far has been raised.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (Environment.CurrentManagedThreadId == ThreadId) return true; // a handler asking; waiting would hang
        var target = Interlocked.Read(ref posted);
        if (Interlocked.Read(ref raised) >= target) return true;
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (raised < target)
            {
                if (queue.IsAddingCompleted) return true;
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, TimeSpan.FromMilliseconds(left));
            }
        }
        return true;
    }

    private void Run()
    {
        foreach (var notify in queue.GetConsumingEnumerable())
        {
            try { notify(); }
            catch (Exception ex) { log?.Exception("advert notification handler", ex); }
            lock (gate)
            {
                raised++;
                Monitor.PulseAll(gate);
            }
        }
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        lock (gate) Monitor.PulseAll(gate);
        thread.Join(TimeSpan.FromSeconds(2));
    }
}
