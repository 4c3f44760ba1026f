using Jianghu.Engine.Audio;

namespace Jianghu.Game;

/// <summary>
/// The game's one sound switch, `Logo.is_sound`: the settings panel's 聲音 and the M key both turn it.
/// Off silences everything at once, the scene's music and any effect still ringing; on starts the
/// scene's music again. Effects check the switch each time they would play.
/// </summary>
public static class SoundSwitch
{
    /// <summary>Turns the sound over, saves it, and starts or stops <paramref name="music"/> with it.</summary>
    public static void toggle(AudioSource? music)
    {
        if (Logo.is_sound == 1)
        {
            Logo.is_sound = 0;
            GamePlatform.Store.SetInt("is_sound", 0);
            music?.Stop();
            GamePlatform.Engine.Audio.StopAll();
        }
        else
        {
            // Any other stored value counts as off, so the press turns the sound on.
            Logo.is_sound = 1;
            GamePlatform.Store.SetInt("is_sound", 1);
            // The music goes on from where the switch stopped it.
            music?.Resume();
        }
    }
}
