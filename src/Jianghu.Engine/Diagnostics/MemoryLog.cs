/*
 * Queues entries in a concurrent collection, so threads can write while another reads, then
 * forwards each to the inner log.
 */
using System.Collections.Concurrent;

namespace Jianghu.Engine.Diagnostics;

public sealed record LogEntry(LogLevel Level, string Message, Exception? Exception);

/// <summary>Keeps every line (tests read them) and passes each on to an inner log if given.</summary>
public sealed class MemoryLog(ILog? inner = null) : ILog
{
    private readonly ConcurrentQueue<LogEntry> entries = new();

    /// <summary>
    /// Copies the queue on each read, so a result already taken does not change with later writes.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => entries.ToArray();
    public IReadOnlyList<LogEntry> Exceptions => entries.Where(e => e.Exception != null).ToArray();
    public IEnumerable<string> Lines(LogLevel level) => entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Write(LogLevel level, string message, Exception? exception = null)
    {
        entries.Enqueue(new LogEntry(level, message, exception));
        inner?.Write(level, message, exception);
    }

    public void Clear() => entries.Clear();
}
