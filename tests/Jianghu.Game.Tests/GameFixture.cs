using Jianghu.Engine;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Platform;
using Jianghu.Engine.Storage;

namespace Jianghu.Game.Tests;

/// <summary>
/// A real engine with the game's content registered, a memory store, a fixed device and a log that
/// tests read. Dispose checks that no behaviour threw.
/// </summary>
public class GameFixture : IDisposable
{
    public GameFixture(int seed = 1, ISettingsStore? store = null)
    {
        Log = new MemoryLog();
        Device = new FixedDeviceInfo();
        Store = store ?? new MemorySettingsStore();
        Engine = new GameEngine(Log, Device, seed, Store);
        GameContent.Register(Engine);
    }

    public GameEngine Engine { get; }
    public MemoryLog Log { get; }
    public FixedDeviceInfo Device { get; }
    public ISettingsStore Store { get; }

    /// <summary>Runs <paramref name="n"/> frames of one fixed step each (none while the time scale is 0).</summary>
    public void Steps(int n) => Engine.Steps(n);

    public void LoadScene(string name) => Engine.Scenes.LoadNow(name);

    public void AssertNoExceptions()
    {
        var thrown = Log.Exceptions;
        Assert.True(thrown.Count == 0, "behaviours threw:\n" + string.Join("\n", thrown.Select(e => e.Message + "\n" + e.Exception)));
    }

    public virtual void Dispose()
    {
        AssertNoExceptions();
        GC.SuppressFinalize(this);
    }
}
