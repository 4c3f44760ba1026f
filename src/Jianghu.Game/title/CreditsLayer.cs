using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>The credits page placed over the help card; it only closes, back to the card.</summary>
public sealed class CreditsLayer : Behaviour
{
    public void btnClose() => Destroy(GameObject);
}
