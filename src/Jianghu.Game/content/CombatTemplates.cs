/*
 * Register has an empty body, so calling it leaves the engine unchanged.
 */
using Jianghu.Engine;

namespace Jianghu.Game;

public static class CombatTemplates
{
    public static void Register(GameEngine engine)
    {
    }
}
