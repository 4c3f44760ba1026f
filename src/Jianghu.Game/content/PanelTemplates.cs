using Jianghu.Engine;

namespace Jianghu.Game;

public static class PanelTemplates
{
    public static void Register(GameEngine engine)
    {
    }
}
