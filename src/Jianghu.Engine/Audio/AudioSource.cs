using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Audio;

/// <summary>A sound source on an object: plays its clip once or looped, stops, and resumes where it stopped.</summary>
public sealed class AudioSource : Behaviour
{
    public string Clip = "";
    public bool Loop;
    public float Volume = 1f;

    private IAudioVoice? voice;
    // Where the clip stood when it was last stopped while playing.
    private float stoppedAt;

    /// <summary>How many times <see cref="Play"/> has started the clip (tests read it).</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => voice?.IsPlaying ?? false;

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play() => PlayFrom(0f);

    /// <summary>Starts the clip again where the last <see cref="Stop"/> left it (its beginning if it never played); playing, it plays on.</summary>
    public void Resume()
    {
        if (!IsPlaying) PlayFrom(stoppedAt);
    }

    private void PlayFrom(float at)
    {
        voice?.Stop();
        PlayCount++;
        voice = Engine.Audio.Play(Clip, Loop, Volume, at);
    }

    public void Stop()
    {
        if (voice is { IsPlaying: true } playing) stoppedAt = playing.Position;
        voice?.Stop();
        voice = null;
    }

    protected internal override void OnDestroyed() => Stop();
}
