using Jianghu.Engine.Animation;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>A one-shot effect animation that removes itself when its clip completes.</summary>
public class Efx : Behaviour
{
    public SkeletonAnimation sp_efx = null!;
    public int efx_index;

    private Action<string>? handler;
    private Action<string> Handler => handler ??= anim_name => EventHandler("complete", anim_name);

    /// <summary>Plays the effect <paramref name="t_str"/> once and listens for its completion.</summary>
    public void initEfx(string t_str, int index)
    {
        efx_index = index;
        sp_efx.Play(t_str, 1);
        // One delegate per effect, so registering it again adds nothing.
        sp_efx.AddCompleteHandler(Handler);
    }

    /// <summary>Completion of the effect's animation: the four effect clips end the object.</summary>
    public void EventHandler(string type, string anim_name)
    {
        switch (anim_name)
        {
            case "efx_flash":
            case "hit_efx":
            case "efx_bmob":
            case "dead_efx":
                Destroy(GameObject);
                break;
        }
    }
}
