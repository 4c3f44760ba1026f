using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>The tutorial panel placed in a scene; it closes, and on the title opens the credits over itself.</summary>
public sealed class TeachLayer : Behaviour
{
    public int teach_index;

    public void btnClose() => Destroy(GameObject);

    /// <summary>The credits page over the card, once: a second press while it is up does nothing.</summary>
    public void btnCredits()
    {
        if (GameObject.Find("ui_credits") is { IsDestroyed: false }) return;
        Engine.Instantiate(CreditsPanel.Path, Vector3.Zero, 0f, GameObject);
    }
}
