using Jianghu.Engine;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Platform;
using Jianghu.Engine.Storage;

namespace Jianghu.Game;

/// <summary>
/// What the game asks of its host: the engine it runs on, the settings store, device facts, the log
/// and the random source. The profile is static, so its operations reach the platform through here.
/// </summary>
public static class GamePlatform
{
    private static GameEngine? engine;

    public static GameEngine Engine => engine ?? throw new InvalidOperationException("the game content has not been registered with an engine");

    public static ISettingsStore Store => Engine.Store;
    public static IDeviceInfo Device => Engine.Device;
    public static ILog Log => Engine.Log;
    public static GameRandom Random => Engine.Random;

    internal static void Attach(GameEngine e) => engine = e;
}
