/*
 * Register does nothing with the engine it is given; calling it has no effect.
 */
using Jianghu.Engine;

namespace Jianghu.Game;

public static class HeroTemplates
{
    public static void Register(GameEngine engine)
    {
    }
}
