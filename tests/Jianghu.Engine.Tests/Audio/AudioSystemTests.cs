/*
 * Checks that stopping everything silences music and effects alike, and that a stopped source
 * resumes from its old place while a plain play starts over. No sound is made: fake backends hand
 * out voices whose state the tests set by hand. RingingBackend has voices that play until stopped,
 * and SeekingBackend also notes where each start was asked for, so a test can play, move the voice
 * on, stop, start again and read the last start.
 */
using Jianghu.Engine.Audio;

namespace Jianghu.Engine.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>A backend whose voices play until stopped, as sounds still ringing do.</summary>
    private sealed class RingingBackend : IAudioBackend
    {
        public sealed class Voice : IAudioVoice
        {
            /// <summary>
            /// Starts true and has no clock behind it, so it turns false here just when something
            /// stops the voice.
            /// </summary>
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
        // ToList makes the three plays happen now; left lazy, they would run during the later
        // check, after StopAll.
        var effects = Enumerable.Range(0, 3).Select(_ => engine.Audio.Play("effect")!).ToList();
        // A sound that had ended already is left alone.
        effects[0].Stop();

        engine.Audio.StopAll();

        Assert.False(source.IsPlaying);
        Assert.All(effects, v => Assert.False(v.IsPlaying));
        // StopAll must not leave the source unable to start a new voice.
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Null(engine.Audio.Play("no such clip"));
    }

    /// <summary>A backend that seeks: each voice starts where asked and its place can be moved on by hand.</summary>
    private sealed class SeekingBackend : IAudioBackend
    {
        public sealed class Voice(float at) : IAudioVoice
        {
            public bool IsPlaying { get; set; } = true;
            public void Stop() => IsPlaying = false;
            /// <summary>
            /// Does not advance with time: it stays at the start point until a test sets it.
            /// </summary>
            public float Position { get; set; } = at;
        }

        public readonly List<float> StartedAt = new();
        public Voice Last = null!;

        /// <summary>
        /// Forwards with a start of 0, so a start through either overload is recorded.
        /// </summary>
        public IAudioVoice Play(AudioClip clip, bool loop, float volume) => Play(clip, loop, volume, 0f);

        public IAudioVoice Play(AudioClip clip, bool loop, float volume, float startAt)
        {
            StartedAt.Add(startAt);
            return Last = new Voice(startAt);
        }
    }

    public static TheoryData<string, float> Resumes => new()
    {
        // What happens to music that has played to 12.5 s, then where it starts again.
        { "stop, resume", 12.5f },
        { "stop, play", 0f },
        { "resume while it plays", 0f }, // it plays on: no new start
        { "stop, resume, play on to 20 s, stop, resume", 20f },
        { "ends by itself, stop, resume", 0f },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void A_source_resumes_where_it_was_stopped_and_plays_from_its_beginning_otherwise(string what, float startsAt)
    {
        var engine = new GameEngine();
        var backend = new SeekingBackend();
        engine.Audio.Backend = backend;
        engine.Audio.Register(new AudioClip("music", new float[10], 10));
        var source = engine.Scene.CreateObject("music").AddBehaviour<AudioSource>();
        source.Clip = "music";
        source.Loop = true;
        source.Play();
        // Stands for 12.5 seconds of playing, the place a later stop has to remember.
        backend.Last.Position = 12.5f;

        switch (what)
        {
            case "stop, resume": source.Stop(); source.Resume(); break;
            case "stop, play": source.Stop(); source.Play(); break;
            case "resume while it plays":
                source.Resume();
                // A restart from 0 would also satisfy the final check on the start point, so the
                // count proves that the first voice was left playing.
                Assert.Single(backend.StartedAt);
                break;
            case "stop, resume, play on to 20 s, stop, resume":
                source.Stop(); source.Resume();
                // Last is now the second voice, begun at 12.5, so the second stop must replace the
                // remembered place with 20.
                backend.Last.Position = 20f;
                source.Stop(); source.Resume();
                break;
            case "ends by itself, stop, resume":
                // The voice still reports 12.5 although it has ended, so resuming must go by
                // whether it was playing when stopped and not by the position alone.
                backend.Last.IsPlaying = false;
                source.Stop(); source.Resume();
                break;
        }

        // The last start is the one that counts, as the first Play has already recorded a 0.
        Assert.Equal(startsAt, backend.StartedAt[^1]);
        Assert.True(source.IsPlaying);
    }
}
