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

    protected override void OnCreate() => refrushUI();

    /// <summary>Shows the switch as on or off.</summary>
    public void refrushUI()
    {
        var image = GameObject.FindRequired("btn_press").GetRequiredBehaviour<UiImage>();
        // A missing sprite leaves the switch without a picture.
        image.SetSprite(Logo.is_sound == 1 ? SpriteOn : SpriteOff);
    }

    public void btnPress()
    {
        if (Logo.is_sound == 1)
        {
            Logo.is_sound = 0;
            GamePlatform.Store.SetInt("is_sound", 0);
            target_as?.Stop();
        }
        else
        {
            Logo.is_sound = 1;
            GamePlatform.Store.SetInt("is_sound", 1);
            target_as?.Play();
        }
        refrushUI();
    }

    public void btnClose() => Destroy(GameObject);
}
