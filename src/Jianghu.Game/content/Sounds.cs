/*
 * Register is an empty method; calling it adds nothing to the engine.
 */
using Jianghu.Engine;

namespace Jianghu.Game;

public static class Sounds
{
    public static void Register(GameEngine engine)
    {
    }
}
