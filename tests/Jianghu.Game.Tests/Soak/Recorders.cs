using System.Collections.Concurrent;
using Jianghu.Engine.Audio;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Storage;

namespace Jianghu.Game.Tests.Soak;

/// <summary>Something a handler did that the outside can see, with the thread it did it on.</summary>
public sealed record Trace(int Thread, string What);

/// <summary>
/// One ordered trail of what the game did through its log, its sounds and its store, each with the
/// thread it ran on, so a test can see both the order of effects and where they ran.
/// </summary>
public sealed class EffectTrail
{
    private readonly ConcurrentQueue<Trace> traces = new();

    public void Add(string what) => traces.Enqueue(new Trace(Environment.CurrentManagedThreadId, what));

    public IReadOnlyList<Trace> All => traces.ToArray();

    public void Clear() => traces.Clear();
}

/// <summary>A log that keeps every line and puts it on the trail.</summary>
public sealed class TrailLog(EffectTrail trail) : ILog
{
    private readonly ConcurrentQueue<LogEntry> entries = new();
    private int exceptions;

    public int ExceptionCount => Volatile.Read(ref exceptions);

    public IReadOnlyList<LogEntry> Exceptions => entries.Where(e => e.Exception != null).ToArray();

    public IEnumerable<string> Lines(LogLevel level) => entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Write(LogLevel level, string message, Exception? exception = null)
    {
        entries.Enqueue(new LogEntry(level, message, exception));
        if (exception != null) Interlocked.Increment(ref exceptions);
        trail.Add($"log:{level}:{message}");
    }
}

/// <summary>Plays nothing and puts every sound started on the trail.</summary>
public sealed class TrailAudio(EffectTrail trail) : IAudioBackend
{
    private sealed class Voice(bool loop) : IAudioVoice
    {
        public bool IsPlaying { get; private set; } = loop;
        public void Stop() => IsPlaying = false;
    }

    public IAudioVoice Play(AudioClip clip, bool loop, float volume)
    {
        trail.Add("play:" + clip.Name);
        return new Voice(loop);
    }
}

/// <summary>A memory store that puts every write on the trail.</summary>
public sealed class TrailStore(EffectTrail trail) : ISettingsStore
{
    private readonly MemorySettingsStore inner = new();

    public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        trail.Add($"store:{key}={value}");
    }

    public bool HasKey(string key) => inner.HasKey(key);
}
