using Jianghu.Engine.Audio;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>The keyboard's way to the sound switch: M turns it, in either scene and under any panel.</summary>
public sealed class SoundKey : Behaviour
{
    public const Key ToggleKey = Key.M;

    /// <summary>The scene's music, started and stopped with the switch.</summary>
    public AudioSource? music;

    // Frames go on while the stage stands still, so the key works under a panel too.
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(ToggleKey)) SoundSwitch.toggle(music);
    }
}
