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

    public NotificationWorker(ILog? log)
    {
        this.log = log;
        thread = new Thread(Run) { IsBackground = true, Name = "advert notifications" };
        thread.Start();
    }

    public int ThreadId => thread.ManagedThreadId;

    public void Post(Action notify)
    {
        try { queue.Add(notify); }
        catch (InvalidOperationException) { } // disposed: the app is closing
    }

    /// <summary>Waits until everything queued so far has been raised.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (Environment.CurrentManagedThreadId == ThreadId) return true; // a handler asking; waiting would hang
        if (queue.IsAddingCompleted) return true;
        var done = new ManualResetEventSlim();
        Post(done.Set);
        return done.Wait(timeout);
    }

    private void Run()
    {
        foreach (var notify in queue.GetConsumingEnumerable())
        {
            try { notify(); }
            catch (Exception ex) { log?.Exception("advert notification handler", ex); }
        }
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(2));
    }
}
