using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Audio;

/// <summary>A sound source on an object: plays its clip once or looped, and stops.</summary>
public sealed class AudioSource : Behaviour
{
    public string Clip = "";
    public bool Loop;
    public float Volume = 1f;

    private IAudioVoice? voice;

    /// <summary>How many times <see cref="Play"/> has started the clip (tests read it).</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => voice?.IsPlaying ?? false;

    public void Play()
    {
        voice?.Stop();
        PlayCount++;
        voice = Engine.Audio.Play(Clip, Loop, Volume);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    protected internal override void OnDestroyed() => Stop();
}
