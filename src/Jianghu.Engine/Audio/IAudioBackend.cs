namespace Jianghu.Engine.Audio;

/// <summary>A playing sound that can be stopped.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    void Stop();
}

/// <summary>What the host gives the engine to make sound.</summary>
public interface IAudioBackend
{
    IAudioVoice Play(AudioClip clip, bool loop, float volume);
}

/// <summary>Plays nothing but remembers what was asked, so tests can check which sounds started.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private sealed class Voice : IAudioVoice
    {
        public bool IsPlaying { get; set; } = true;
        public void Stop() => IsPlaying = false;
    }

    public List<string> Played { get; } = new();

    public IAudioVoice Play(AudioClip clip, bool loop, float volume)
    {
        Played.Add(clip.Name);
        // A one-shot counts as finished at once; a loop plays until stopped.
        return new Voice { IsPlaying = loop };
    }
}
