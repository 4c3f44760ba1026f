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

    private static readonly MemoryHostSettings NoHostSettings = new();

    /// <summary>The host's kept replays of the best runs; none without a host.</summary>
    public static IReplayShelf? ReplayShelf =>
        Engine.Services.TryGetValue(typeof(IReplayShelf), out var s) ? (IReplayShelf)s : null;

    /// <summary>The host's volumes, fullscreen and controls; a game without a host (tests) keeps them in memory.</summary>
    public static IHostSettings HostSettings =>
        Engine.Services.TryGetValue(typeof(IHostSettings), out var s) ? (IHostSettings)s : NoHostSettings;

    internal static void Attach(GameEngine e) => engine = e;
}
