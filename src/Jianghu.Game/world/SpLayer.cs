using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>Clears the enemies standing directly under a layer, once, when the stage freezes by death.</summary>
public class SpLayer : Behaviour
{
    public GameObject father_layer = null!;

    protected override void OnFixedStep()
    {
        if (!Game.in_dead_state || Game.in_dead_index != 0) return;
        Game.in_dead_index = 1;
        // Removals wait for the end of the step, so the scan sees every child.
        var children = father_layer.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Tag == "enemy") Destroy(children[i]);
    }
}
