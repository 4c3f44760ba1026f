using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>The tutorial panel placed in a scene; it only closes.</summary>
public sealed class TeachLayer : Behaviour
{
    public int teach_index;

    public void btnClose() => Destroy(GameObject);
}
