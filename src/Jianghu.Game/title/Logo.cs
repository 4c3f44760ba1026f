using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>The title controller; its static side is the player profile.</summary>
public partial class Logo : Behaviour
{
}
