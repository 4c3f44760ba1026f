using System.Runtime.InteropServices;
using Jianghu.Engine.Audio;
using Jianghu.Engine.Diagnostics;
using Raylib_cs;

namespace Jianghu.Desktop.Audio;

/// <summary>
/// Sound over raylib. One-shots play aliases of a sound made once per clip from its samples, so the
/// same clip can overlap itself; loops (music) are streams read from a WAV image in native memory,
/// which stays allocated, and so fixed in place, for the stream's whole life.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly List<Voice> voices = new();
    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private bool muted;

    private RaylibAudioBackend() { }

    /// <summary>Opens the audio device; null (after one warning) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(ILog log)
    {
        // raylib and the system's sound library report a missing device at length; one line of our own is enough.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        QuietNativeErrors.Run(Raylib.InitAudioDevice);
        var ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (ready) return new RaylibAudioBackend();
        log.Warning("no audio device: the game runs without sound");
        return null;
    }

    public float MusicVolume { get => musicVolume; set { musicVolume = Math.Clamp(value, 0f, 1f); ApplyVolumes(); } }
    public float EffectsVolume { get => effectsVolume; set { effectsVolume = Math.Clamp(value, 0f, 1f); ApplyVolumes(); } }

    public bool Muted
    {
        get => muted;
        set { muted = value; Raylib.SetMasterVolume(muted ? 0f : 1f); }
    }

    public IAudioVoice Play(AudioClip clip, bool loop, float volume) => Play(clip, loop, volume, 0f);

    /// <summary>Music (a loop) starts <paramref name="startAt"/> seconds in; a one-shot always from its beginning.</summary>
    public IAudioVoice Play(AudioClip clip, bool loop, float volume, float startAt)
    {
        Voice v = loop ? new MusicVoice(this, clip, volume, startAt) : new SoundVoice(this, BaseSound(clip), volume);
        voices.Add(v);
        return v;
    }

    /// <summary>Once per frame: feeds the music streams and lets go of finished one-shots.</summary>
    public void Update()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.Update()) { v.Release(); voices.RemoveAt(i); }
        }
    }

    private void ApplyVolumes()
    {
        foreach (var v in voices) v.ApplyVolume();
    }

    private Sound BaseSound(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        var n = clip.Samples.Length;
        var pcm = (byte*)NativeMemory.Alloc((nuint)Math.Max(2, n * 2));
        try
        {
            WavEncoder.WritePcm16(clip.Samples, new Span<byte>(pcm, n * 2));
            var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples into its own buffer
        }
        finally { NativeMemory.Free(pcm); }
        sounds[clip] = s;
        return s;
    }

    public void Dispose()
    {
        foreach (var v in voices) v.Release();
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private abstract class Voice(RaylibAudioBackend owner, float volume) : IAudioVoice
    {
        protected readonly RaylibAudioBackend Owner = owner;
        protected readonly float Volume = Math.Clamp(volume, 0f, 1f);
        protected bool Stopped;

        public abstract bool IsPlaying { get; }
        public void Stop() => Stopped = true;
        public virtual float Position => 0f;

        /// <summary>False once the voice is over and can be released.</summary>
        public abstract bool Update();
        public abstract void ApplyVolume();
        public abstract void Release();
    }

    private sealed class SoundVoice : Voice
    {
        private Sound alias;
        private bool released;

        public SoundVoice(RaylibAudioBackend owner, Sound sound, float volume) : base(owner, volume)
        {
            alias = Raylib.LoadSoundAlias(sound);
            ApplyVolume();
            Raylib.PlaySound(alias);
        }

        public override bool IsPlaying => !Stopped && !released && Raylib.IsSoundPlaying(alias);

        public override bool Update()
        {
            if (Stopped && !released) Raylib.StopSound(alias);
            return IsPlaying;
        }

        public override void ApplyVolume()
        {
            if (!released) Raylib.SetSoundVolume(alias, Volume * Owner.effectsVolume);
        }

        public override void Release()
        {
            if (released) return;
            released = true;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
    }

    private sealed class MusicVoice : Voice
    {
        private readonly byte* wav;
        private Music music;
        private bool released;

        public MusicVoice(RaylibAudioBackend owner, AudioClip clip, float volume, float startAt) : base(owner, volume)
        {
            var size = WavEncoder.WavSize(clip.Samples.Length);
            wav = (byte*)NativeMemory.Alloc((nuint)size);
            WavEncoder.WriteWav(clip.Samples, clip.SampleRate, new Span<byte>(wav, size));
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            music = Raylib.LoadMusicStreamFromMemory(type, wav, size);
            if (!Raylib.IsMusicValid(music))
            {
                released = true;
                NativeMemory.Free(wav);
                return;
            }
            music.Looping = true;
            ApplyVolume();
            Raylib.PlayMusicStream(music);
            var length = Raylib.GetMusicTimeLength(music);
            if (startAt > 0f && length > 0f) Raylib.SeekMusicStream(music, startAt % length);
        }

        public override bool IsPlaying => !Stopped && !released && Raylib.IsMusicStreamPlaying(music);

        public override float Position => released ? 0f : Raylib.GetMusicTimePlayed(music);

        public override bool Update()
        {
            if (!IsPlaying) return false;
            Raylib.UpdateMusicStream(music);
            return true;
        }

        public override void ApplyVolume()
        {
            if (!released) Raylib.SetMusicVolume(music, Volume * Owner.musicVolume);
        }

        public override void Release()
        {
            if (released) return;
            released = true;
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free(wav); // only now: the stream read from it until here
        }
    }
}
