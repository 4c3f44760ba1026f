/*
 * Drives the settings panel and the notice panels of the running title and stage scenes by tapping
 * their buttons. The sound switch is checked in three places at once: the static Logo.is_sound,
 * the stored "is_sound" value and the sprite on show. A test builds a TitleScreen, opens the panel
 * through OpenSettings or Game.btnMain(2), and compares state before and after each tap. Logo's
 * state is static, so each test disposes its TitleScreen, which resets it. SeekingBackend replaces
 * the audio backend where a test must see from which position a voice was started.
 */
using Jianghu.Engine.Scenes;
using Jianghu.Engine.Storage;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

public class PanelsTests
{
    /// <summary>
    /// The image and the button sit on the same object, so the sprite read here belongs to the very
    /// thing that SwitchButton taps.
    /// </summary>
    private static UiImage Switch(GameObject panel) => panel.FindRequired("btn_press").GetRequiredBehaviour<UiImage>();
    private static UiButton SwitchButton(GameObject panel) => panel.FindRequired("btn_press").GetRequiredBehaviour<UiButton>();

    /// <summary>
    /// Registers both switch sprites before a panel opens. A given store must already be filled,
    /// because the TitleScreen constructor loads and starts the title; null means a fresh, empty
    /// store.
    /// </summary>
    private static TitleScreen TitleWithSwitchArt(MemorySettingsStore? store = null)
    {
        var t = new TitleScreen(store);
        t.Engine.Sprites.Register("btn_on", 140, 64);
        t.Engine.Sprites.Register("btn_off", 140, 64);
        return t;
    }

    /// <summary>
    /// Expects other_layer to be empty beforehand: with another panel already in it, Assert.Single
    /// fails here.
    /// </summary>
    private static GameObject OpenSettings(TitleScreen t)
    {
        t.Tap(t.Button("btn_set"));
        return Assert.Single(t.Logo.other_layer.Children);
    }

    /// <summary>
    /// For first = 0 the value runs 0, 1, 0 and the sprite btn_off, btn_on, btn_off. 1 - first
    /// gives the flipped value only because first is 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(0, "btn_off", "btn_on")]
    [InlineData(1, "btn_on", "btn_off")]
    public void Switch_pressed_twice_returns_to_the_first_value_and_writes_is_sound_each_time(int first, string shown, string flipped)
    {
        var store = new MemorySettingsStore();
        store.SetInt("is_sound", first);
        using var t = TitleWithSwitchArt(store);
        var panel = OpenSettings(t);
        Assert.Equal(shown, Switch(panel).Sprite);
        // Counted only after the title has started and the panel is open, since the start writes
        // to the store too (the daily reset saves its day).
        var writes = store.Writes;

        t.Tap(SwitchButton(panel));
        // The default of -1 can't be mistaken for 0 or 1, so a missing key would fail the
        // comparison.
        Assert.Equal((1 - first, 1 - first, flipped), (Logo.is_sound, store.GetInt("is_sound", -1), Switch(panel).Sprite));

        t.Tap(SwitchButton(panel));
        Assert.Equal((first, first, shown), (Logo.is_sound, store.GetInt("is_sound", -1), Switch(panel).Sprite));
        Assert.Equal(writes + 2, store.Writes);
    }

    [Fact]
    public void A_stored_sound_of_5_shows_off_and_one_press_turns_it_on_and_starts_the_title_music()
    {
        var store = new MemorySettingsStore();
        // 5 is neither 0 nor 1. It counts as off, and the press must lead to 1, not to 1 - 5 = -4.
        store.SetInt("is_sound", 5);
        using var t = TitleWithSwitchArt(store);
        Assert.False(t.Logo.as_bg.IsPlaying);
        var panel = OpenSettings(t);
        Assert.Equal("btn_off", Switch(panel).Sprite);

        t.Tap(SwitchButton(panel));

        Assert.Equal((1, 1), (Logo.is_sound, store.GetInt("is_sound", -1)));
        Assert.Equal("btn_on", Switch(panel).Sprite);
        Assert.True(t.Logo.as_bg.IsPlaying);
    }

    [Fact]
    public void Settings_opened_from_the_title_stop_and_restart_the_title_music_at_once()
    {
        using var t = TitleWithSwitchArt();
        var panel = OpenSettings(t);
        Assert.Same(t.Logo.as_bg, panel.GetRequiredBehaviour<SetLayer>().target_as);
        Assert.True(t.Logo.as_bg.IsPlaying);
        // Taken as a base because the title's start has already played the music; only the restart
        // after the second press may add to it.
        var plays = t.Logo.as_bg.PlayCount;

        t.Tap(SwitchButton(panel));
        Assert.False(t.Logo.as_bg.IsPlaying);

        t.Tap(SwitchButton(panel));
        Assert.True(t.Logo.as_bg.IsPlaying);
        Assert.Equal(plays + 1, t.Logo.as_bg.PlayCount);

        t.Tap(panel.FindRequired("btn_close").GetRequiredBehaviour<UiButton>());
        Assert.True(panel.IsDestroyed);
        Assert.Empty(t.Logo.other_layer.Children);
        Assert.True(t.Logo.as_bg.IsPlaying);
    }

    [Theory]
    [InlineData(TitleScene.Name, "switch")]
    [InlineData(TitleScene.Name, "M")]
    [InlineData(StageScene.Name, "switch")]
    [InlineData(StageScene.Name, "M")]
    public void The_one_sound_switch_stops_the_scenes_music_and_effects_and_resumes_the_music_where_it_stopped(string scene, string means)
    {
        using var t = TitleWithSwitchArt();
        var backend = new SeekingBackend();
        // Set before the stage is entered, so that the stage's music gets its voice from this
        // backend.
        t.Engine.Audio.Backend = backend;
        if (scene == StageScene.Name)
        {
            t.Logo.btnSelect(0);
            t.Settle();
        }
        var music = scene == StageScene.Name ? Game.share().as_bg : t.Logo.as_bg;
        // The settings panel open over the scene, as the player would have it when pressing either.
        GameObject panel;
        if (scene == StageScene.Name)
        {
            Game.share().btnMain(2);
            panel = Assert.Single(Game.share().other_layer.Children);
        }
        else panel = OpenSettings(t);
        // Flips the sound by the case's means and returns only when the panel's sprite has caught
        // up, so the asserts can follow directly.
        void Turn()
        {
            if (means == "switch") t.Tap(SwitchButton(panel));
            else
            {
                t.Engine.Input.TapKey(Jianghu.Engine.Input.Key.M);
                t.Engine.RunFrame(0f);
                t.Engine.RunFrame(0f); // the panel shows what the key did on its next frame
            }
        }
        // In the title case the music began on the earlier backend. Stopping and playing it again
        // gives it a voice from this one, which is then the last in Voices.
        music.Stop();
        music.Play();
        Assert.True(music.IsPlaying);
        // The music has played 37.5 s into its loop when the switch goes off.
        backend.Voices[^1].Position = 37.5f;
        // Played only after the position is set: it adds a voice of its own, and Voices[^1] would
        // then no longer be the music's.
        var effect = t.Engine.Audio.Play("music_title", loop: true)!; // stands in for an effect still ringing

        Turn();
        Assert.Equal((0, 0, false, false, "btn_off"), (Logo.is_sound, t.Store.GetInt("is_sound", -1), music.IsPlaying, effect.IsPlaying, Switch(panel).Sprite));

        Turn();
        Assert.Equal((1, 1, true, "btn_on"), (Logo.is_sound, t.Store.GetInt("is_sound", -1), music.IsPlaying, Switch(panel).Sprite));
        Assert.False(effect.IsPlaying);
        // The last voice is now the one made when the music resumed. A start at 37.5 and not 0
        // shows that the position was kept over the silence and handed to the backend.
        Assert.Equal(37.5f, backend.Voices[^1].StartedAt);
    }

    /// <summary>Voices that start where they are asked to and whose place the test moves on.</summary>
    private sealed class SeekingBackend : Jianghu.Engine.Audio.IAudioBackend
    {
        /// <summary>
        /// StartedAt keeps the offset that was asked for, while Position begins there and moves
        /// only when a test sets it.
        /// </summary>
        public sealed class Voice(float at) : Jianghu.Engine.Audio.IAudioVoice
        {
            public bool IsPlaying { get; private set; } = true;
            public void Stop() => IsPlaying = false;
            public float StartedAt { get; } = at;
            public float Position { get; set; } = at;
        }

        /// <summary>
        /// In order of starting, so Voices[^1] is the newest; a stopped voice stays in the list.
        /// </summary>
        public readonly List<Voice> Voices = new();

        /// <summary>
        /// Recorded as a start at 0, so music resumed without its position would show up in
        /// StartedAt.
        /// </summary>
        public Jianghu.Engine.Audio.IAudioVoice Play(Jianghu.Engine.Audio.AudioClip clip, bool loop, float volume) => Play(clip, loop, volume, 0f);

        public Jianghu.Engine.Audio.IAudioVoice Play(Jianghu.Engine.Audio.AudioClip clip, bool loop, float volume, float startAt)
        {
            var v = new Voice(startAt);
            Voices.Add(v);
            return v;
        }
    }

    [Fact]
    public void With_the_sound_off_no_stage_effect_plays_and_after_an_advert_the_music_stays_off()
    {
        using var t = new TitleScreen();
        t.Logo.btnSelect(0);
        t.Settle();
        var g = Game.share();
        g.btnMain(2);
        t.Tap(SwitchButton(Assert.Single(g.other_layer.Children)));
        // The cast needs the fixture's own backend to be still in place. The list is cleared after
        // the switch has gone off, so it holds only what the two calls below start.
        var played = ((Jianghu.Engine.Audio.SilentAudioBackend)t.Engine.Audio.Backend).Played;
        played.Clear();

        g.role.makeAtk(0);
        g.videoSuccess(); // what every advert's end comes to in the stage

        Assert.Empty(played);
        Assert.False(g.as_bg.IsPlaying);
    }

    [Fact]
    public void Notices_stack_and_each_closes_by_its_own_buttons_including_the_video_button()
    {
        using var t = new TitleScreen();
        var layer = t.Logo.other_layer;
        // Each call adds a notice of its own and replaces none, so the later one comes last among
        // the children.
        Logo.makeTS(layer, "第一則");
        Logo.makeTS(layer, "第二則");
        Assert.Equal(2, layer.Children.Count);
        var (first, second) = (layer.Children[0], layer.Children[1]);
        Assert.Equal("第一則", first.FindRequired("txt").GetRequiredBehaviour<UiText>().Text);
        Assert.Equal("第二則", second.FindRequired("txt").GetRequiredBehaviour<UiText>().Text);
        // At the layer's own origin.
        Assert.Equal(System.Numerics.Vector3.Zero, second.Transform.LocalPosition);

        // The top one takes the press.
        t.Tap(second.FindRequired("btn_video").GetRequiredBehaviour<UiButton>());
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Equal(TitleScene.Name, t.SceneName);

        t.Tap(first.FindRequired("btn_ok").GetRequiredBehaviour<UiButton>());
        Assert.Empty(layer.Children);
    }

    /// <summary>
    /// The notice's scroll art (620 × 330 on the canvas) draws its red frame line 39 px in from the
    /// bottom edge and 52 px in from the sides; the buttons and the caption under the video button
    /// stay inside it (the texts' boxes are wider than their words, which the frame holds).
    /// </summary>
    [Theory]
    [InlineData("btn_video")]
    [InlineData("btn_video/txt_video")]
    [InlineData("btn_ok")]
    public void The_notices_buttons_and_their_caption_stay_inside_its_red_frame(string child)
    {
        using var t = new TitleScreen();
        Logo.makeTS(t.Logo.other_layer, Logo.LoadFailedText);
        var notice = Assert.Single(t.Logo.other_layer.Children);
        t.Engine.RunFrame(0f);
        var bg = notice.FindRequired("bg").GetRequiredBehaviour<UiElement>();
        // The frame's inner corners. For a 620 × 330 background centred on (0, 0), lo is (-310 +
        // 52, -165 + 39) = (-258, -126) and hi is (258, 126).
        var lo = bg.CanvasCentre - bg.CanvasSize / 2f + new System.Numerics.Vector2(52f, 39f);
        var hi = bg.CanvasCentre + bg.CanvasSize / 2f - new System.Numerics.Vector2(52f, 39f);

        var part = notice.FindRequired(child).GetRequiredBehaviour<UiElement>();
        var (a, b) = (part.CanvasCentre - part.CanvasSize / 2f, part.CanvasCentre + part.CanvasSize / 2f);

        // Both corners of the part must lie within the frame; touching the line still passes.
        Assert.True(a.X >= lo.X && a.Y >= lo.Y && b.X <= hi.X && b.Y <= hi.Y, $"{child} spans {a}..{b}, the frame {lo}..{hi}");
    }
}
