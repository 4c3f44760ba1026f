using Jianghu.Engine.Audio;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// The settings panel: the sound switch, saved at once, the music and effects volumes (heard as they
/// move), fullscreen, the controls page and where the save is kept, and a close button. The volumes,
/// fullscreen and controls are the host's and are kept by it.
/// </summary>
public sealed class SetLayer : Behaviour
{
    public const string SpriteOn = "btn_on";
    public const string SpriteOff = "btn_off";
    private const string EffectsSample = "click";
    public const string FullOn = "開";
    public const string FullOff = "關";
    public const string FullOnSprite = "btn_green";
    public const string FullOffSprite = "btn_red";

    /// <summary>Music that the switch starts and stops; empty unless the opener sets it.</summary>
    public AudioSource? target_as;

    public SliderControl music = null!;
    public SliderControl effects = null!;

    /// <summary>Where the controls page opens, over the panel.</summary>
    public GameObject page_layer = null!;

    // The switch states the pictures show; the M and F11 keys may turn them while the panel is open.
    private int shown_sound;
    private bool shown_full;

    protected override void OnCreate() => refrushUI();

    protected override void OnFrame()
    {
        if (Logo.is_sound != shown_sound || GamePlatform.HostSettings.Fullscreen != shown_full) refrushUI();
    }

    /// <summary>Shows the switches as on or off.</summary>
    public void refrushUI()
    {
        shown_sound = Logo.is_sound;
        shown_full = GamePlatform.HostSettings.Fullscreen;
        var image = GameObject.FindRequired("btn_press").GetRequiredBehaviour<UiImage>();
        // A missing sprite leaves the switch without a picture.
        image.SetSprite(Logo.is_sound == 1 ? SpriteOn : SpriteOff);
        var full = GameObject.FindRequired("btn_full").GetRequiredBehaviour<UiButton>();
        full.Sprite = shown_full ? FullOnSprite : FullOffSprite;
        full.Label = shown_full ? FullOn : FullOff;
    }

    /// <summary>Turns the sound over, with <see cref="target_as"/>.</summary>
    public void btnPress()
    {
        SoundSwitch.toggle(target_as);
        refrushUI();
    }

    /// <summary>Fullscreen on or off, as F11 does.</summary>
    public void btnFull()
    {
        var host = GamePlatform.HostSettings;
        host.Fullscreen = !host.Fullscreen;
        refrushUI();
    }

    public void musicChanged(float volume) => GamePlatform.HostSettings.MusicVolume = volume;

    /// <summary>A new effects volume, with an effect to hear it by.</summary>
    public void effectsChanged(float volume)
    {
        GamePlatform.HostSettings.EffectsVolume = volume;
        GameSound.Play(Engine.Audio, EffectsSample);
    }

    /// <summary>Opens the controls page over the panel.</summary>
    public void btnControls()
    {
        if (page_layer.Children.Count > 0) return;
        Engine.Instantiate(ControlsLayer.Path, System.Numerics.Vector3.Zero, 0f, page_layer);
    }

    public void btnClose()
    {
        GamePlatform.HostSettings.CancelRebind();
        Destroy(GameObject);
    }
}
