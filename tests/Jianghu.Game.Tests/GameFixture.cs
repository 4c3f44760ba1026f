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

    /// <summary>
    /// Lets the real time pass for which a button that has just appeared ignores presses, with the game
    /// clock standing still meanwhile, so that a test's tap counts and nothing else moves on.
    /// </summary>
    public void LetPressGuardPass() => LetPressGuardPass(Engine);

    public static void LetPressGuardPass(GameEngine engine)
    {
        var scale = engine.Time.TimeScale;
        engine.Time.TimeScale = 0f;
        for (var waited = 0f; waited < engine.Ui.PressGuardSeconds + 0.05f; waited += 0.1f) engine.RunFrame(0.1f);
        engine.Time.TimeScale = scale;
    }

    /// <summary>
    /// Loads the stage scene for map section <paramref name="gkIndex"/> and starts it (no fixed step
    /// yet). The profile is left as the test set it.
    /// </summary>
    public Game StartStage(int gkIndex = 0)
    {
        Logo.gk_index = gkIndex;
        LoadScene("Game");
        Engine.RunFrame(0f);
        return Game.share();
    }

    /// <summary>The hero of the loaded stage.</summary>
    public Role Hero => Game.share().sp_role.GetRequiredBehaviour<Role>();

    public void AssertNoExceptions()
    {
        var thrown = Log.Exceptions;
        Assert.True(thrown.Count == 0, "behaviours threw:\n" + string.Join("\n", thrown.Select(e => e.Message + "\n" + e.Exception)));
    }

    public virtual void Dispose()
    {
        // The advert services run a notification thread of their own.
        if (Engine.Services.TryGetValue(typeof(Jianghu.Engine.Adverts.AdServices), out var ads)) ((IDisposable)ads).Dispose();
        AssertNoExceptions();
        GC.SuppressFinalize(this);
    }
}
