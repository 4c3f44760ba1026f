using Jianghu.Engine.Platform;
using Jianghu.Engine.Audio;

namespace Jianghu.Game;

/// <summary>
/// Every effect and every start of music goes through here, so that nothing plays while the sound is
/// off (<c>Logo.is_sound</c> other than 1). The switch itself is <see cref="SoundSwitch"/>.
/// </summary>
internal static class GameSound
{
    public static bool On => Logo.is_sound == 1;

    /// <summary>Plays a sound source (an effect, or a scene's music) while the sound is on; true when it played.</summary>
    public static bool Play(AudioSource source)
    {
        if (!On) return false;
        source.Play();
        return true;
    }

    /// <summary>Plays a registered clip once while the sound is on; true when it played.</summary>
    public static bool Play(AudioSystem audio, string clip)
    {
        if (!On) return false;
        audio.Play(clip);
        return true;
    }

    /// <summary>
    /// Plays one of <paramref name="sources"/> chosen at random while the sound is on; with the sound
    /// off no number is drawn for it at all.
    /// </summary>
    public static void PlayOneOf(AudioSource[] sources, GameRandom random)
    {
        if (!On || sources.Length == 0) return;
        sources[random.Range(0, sources.Length)].Play();
    }
}
