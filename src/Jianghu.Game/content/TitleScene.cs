/*
 * Registers the scene "Logo" with a builder that creates no objects.
 */
using Jianghu.Engine;

namespace Jianghu.Game;

public static class TitleScene
{
    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register("Logo", scene => { });
    }
}
