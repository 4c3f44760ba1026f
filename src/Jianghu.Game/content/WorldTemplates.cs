using Jianghu.Engine;

namespace Jianghu.Game;

public static class WorldTemplates
{
    public static void Register(GameEngine engine)
    {
    }
}
