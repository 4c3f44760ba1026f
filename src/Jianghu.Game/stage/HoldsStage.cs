using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// Put on a panel that waits for the player: while the panel is shown in the stage, the stage stands
/// still (<see cref="StagePause"/>). Shared panels (settings, notice) carry it too; on the title it does nothing.
/// </summary>
public sealed class HoldsStage : Behaviour
{
    /// <summary>One of the stage's panels in turn (tutorial, story, tip, offer, end panels): while it shows, the next waits.</summary>
    public bool in_turn;

    protected override void OnActiveChanged(bool active)
    {
        if (GameObject.Scene.Name != StageScene.Name) return;
        StagePause.Of(Engine).Set(this, active);
    }

    protected override void OnDestroyed() => StagePause.Of(Engine).Release(this);
}
