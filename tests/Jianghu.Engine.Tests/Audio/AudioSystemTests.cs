using Jianghu.Engine.Audio;

namespace Jianghu.Engine.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>A backend whose voices play until stopped, as sounds still ringing do.</summary>
    private sealed class RingingBackend : IAudioBackend
    {
        public sealed class Voice : IAudioVoice
        {
            public bool IsPlaying { get; set; } = true;
            public void Stop() => IsPlaying = false;
        }

        public IAudioVoice Play(AudioClip clip, bool loop, float volume) => new Voice();
    }

    [Fact]
    public void Stop_all_silences_music_and_effects_still_playing_and_a_source_can_play_again_after()
    {
        var engine = new GameEngine();
        engine.Audio.Backend = new RingingBackend();
        engine.Audio.Register(new AudioClip("music", new float[10], 10));
        engine.Audio.Register(new AudioClip("effect", new float[10], 10));
        var source = engine.Scene.CreateObject("music").AddBehaviour<AudioSource>();
        source.Clip = "music";
        source.Loop = true;

        source.Play();
        // ToList makes the three Play calls happen here, once; a lazy sequence would start new
        // effects each time it was read.
        var effects = Enumerable.Range(0, 3).Select(_ => engine.Audio.Play("effect")!).ToList();
        // A sound that had ended already is left alone.
        effects[0].Stop();

        engine.Audio.StopAll();

        Assert.False(source.IsPlaying);
        Assert.All(effects, v => Assert.False(v.IsPlaying));
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Null(engine.Audio.Play("no such clip"));
    }
}
