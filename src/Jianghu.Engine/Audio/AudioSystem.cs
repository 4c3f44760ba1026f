using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Audio;

/// <summary>Sound clips by name over the host's backend.</summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, AudioClip> clips = new();
    // What is sounding now, so that it can all be silenced at once; finished voices are dropped as new ones start.
    private readonly List<IAudioVoice> voices = new();

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    public void Register(AudioClip clip) => clips[clip.Name] = clip;

    public bool Contains(string name) => clips.ContainsKey(name);

    public AudioClip Get(string name) =>
        clips.TryGetValue(name, out var c) ? c : throw new ContentException($"unknown sound \"{name}\"");

    /// <summary>Plays a clip by name, from <paramref name="startAt"/> seconds into it; null for a name without a clip.</summary>
    public IAudioVoice? Play(string clip, bool loop = false, float volume = 1f, float startAt = 0f)
    {
        if (!clips.TryGetValue(clip, out var c)) return null;
        voices.RemoveAll(static v => !v.IsPlaying);
        var voice = startAt > 0f ? Backend.Play(c, loop, volume, startAt) : Backend.Play(c, loop, volume);
        voices.Add(voice);
        return voice;
    }

    /// <summary>Stops every sound still playing, music and effects alike.</summary>
    public void StopAll()
    {
        foreach (var v in voices) v.Stop();
        voices.Clear();
    }
}
