using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Audio;

/// <summary>Sound clips by name over the host's backend.</summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, AudioClip> clips = new();

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    public void Register(AudioClip clip) => clips[clip.Name] = clip;

    public bool Contains(string name) => clips.ContainsKey(name);

    public AudioClip Get(string name) =>
        clips.TryGetValue(name, out var c) ? c : throw new ContentException($"unknown sound \"{name}\"");

    public IAudioVoice? Play(string clip, bool loop = false, float volume = 1f) =>
        clips.TryGetValue(clip, out var c) ? Backend.Play(c, loop, volume) : null;
}
