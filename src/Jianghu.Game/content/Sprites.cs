/*
 * Register returns at once and leaves the engine as it was.
 */
using Jianghu.Engine;

namespace Jianghu.Game;

public static class Sprites
{
    public static void Register(GameEngine engine)
    {
    }
}
