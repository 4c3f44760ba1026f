namespace Jianghu.Engine.Audio;

/// <summary>A playing sound that can be stopped.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    void Stop();

    /// <summary>Seconds into its clip it has reached (within the loop); 0 where the backend cannot tell.</summary>
    float Position => 0f;
}

/// <summary>What the host gives the engine to make sound.</summary>
public interface IAudioBackend
{
    IAudioVoice Play(AudioClip clip, bool loop, float volume);

    /// <summary>Plays from <paramref name="startAt"/> seconds into the clip; a backend that cannot seek starts it from its beginning.</summary>
    IAudioVoice Play(AudioClip clip, bool loop, float volume, float startAt) => Play(clip, loop, volume);
}

/// <summary>Plays nothing but remembers what was asked, so tests can check which sounds started.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private sealed class Voice : IAudioVoice
    {
        public bool IsPlaying { get; set; } = true;
        public void Stop() => IsPlaying = false;
        // Silence does not move on: a loop stands where it was started.
        public float Position { get; init; }
    }

    // A one-shot counts as finished at once, so one finished voice stands for them all.
    private static readonly Voice Finished = new() { IsPlaying = false };

    /// <summary>The most recent sounds started, oldest first: a game without an audio device runs on this backend for hours, so older ones are let go.</summary>
    public List<string> Played { get; } = new(PlayedKept);

    public const int PlayedKept = 1024;

    public IAudioVoice Play(AudioClip clip, bool loop, float volume) => Play(clip, loop, volume, 0f);

    public IAudioVoice Play(AudioClip clip, bool loop, float volume, float startAt)
    {
        if (Played.Count >= PlayedKept) Played.RemoveRange(0, PlayedKept / 2);
        Played.Add(clip.Name);
        // A loop plays until stopped.
        return loop ? new Voice { Position = startAt } : Finished;
    }
}
