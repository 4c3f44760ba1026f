using Jianghu.Engine.Audio;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>The settings panel: a sound switch, saved at once, and a close button.</summary>
public sealed class SetLayer : Behaviour
{
    public const string SpriteOn = "btn_on";
    public const string SpriteOff = "btn_off";

    /// <summary>Music that the switch starts and stops; empty unless the opener sets it.</summary>
    public AudioSource? target_as;

    // The switch state the picture shows; the M key may turn the sound while the panel is open.
    private int shown_sound;

    protected override void OnCreate() => refrushUI();

    protected override void OnFrame()
    {
        if (Logo.is_sound != shown_sound) refrushUI();
    }

    /// <summary>Shows the switch as on or off.</summary>
    public void refrushUI()
    {
        shown_sound = Logo.is_sound;
        var image = GameObject.FindRequired("btn_press").GetRequiredBehaviour<UiImage>();
        // A missing sprite leaves the switch without a picture.
        image.SetSprite(Logo.is_sound == 1 ? SpriteOn : SpriteOff);
    }

    /// <summary>Turns the sound over, with <see cref="target_as"/>.</summary>
    public void btnPress()
    {
        SoundSwitch.toggle(target_as);
        refrushUI();
    }

    public void btnClose() => Destroy(GameObject);
}
