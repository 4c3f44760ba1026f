/*
 * Register has no statements, so calling it registers no scene.
 */
using Jianghu.Engine;

namespace Jianghu.Game;

public static class StageScene
{
    public static void Register(GameEngine engine)
    {
    }
}
