using Jianghu.Engine;
using Jianghu.Engine.Time;

namespace Jianghu.Game;

/// <summary>
/// The one rule for "the stage stands still": whatever waits for the player (an open panel, an advert
/// on screen, the pause menu) holds the stage here under a reason of its own, and no fixed step runs
/// while any reason is held. This is the only game code that writes the engine's time scale.
/// </summary>
public sealed class StagePause
{
    private readonly GameTime time;
    private readonly HashSet<object> reasons = new();

    private StagePause(GameTime time) => this.time = time;

    /// <summary>The engine's pause, made on first use.</summary>
    public static StagePause Of(GameEngine engine)
    {
        if (engine.Services.TryGetValue(typeof(StagePause), out var found)) return (StagePause)found;
        var pause = new StagePause(engine.Time);
        engine.SetService(pause);
        return pause;
    }

    /// <summary>
    /// The stage's second freeze, beside the pause: while the hero lies dead or waits for its revival
    /// (<c>Game.in_dead_state</c>, <c>Game.in_relive_state</c>), the controller, the hero, the followers
    /// and the enemies do nothing in their fixed steps, though the steps still run.
    /// </summary>
    public static bool Frozen => Game.in_relive_state || Game.in_dead_state;

    /// <summary>True while at least one reason holds the stage.</summary>
    public bool IsStill => reasons.Count > 0;

    /// <summary>A panel that the stage's panels take in turn holds the stage now (the next waits for it).</summary>
    public bool PanelInTurnShown
    {
        get
        {
            foreach (var reason in reasons)
                if (reason is HoldsStage { in_turn: true }) return true;
            return false;
        }
    }

    /// <summary>How many reasons hold the stage now.</summary>
    public int Reasons => reasons.Count;

    /// <summary>Raised when the stage stops (true) or goes on (false); not when a reason joins or leaves others.</summary>
    public event Action<bool>? Changed;

    /// <summary>Holds the stage for <paramref name="reason"/>; holding twice for one reason counts once.</summary>
    public void Hold(object reason) => Set(reason, true);

    /// <summary>Lets go for <paramref name="reason"/>; the stage goes on when the last reason is let go.</summary>
    public void Release(object reason) => Set(reason, false);

    public void Set(object reason, bool hold)
    {
        var was = IsStill;
        if (hold ? reasons.Add(reason) : reasons.Remove(reason)) Apply(was);
    }

    /// <summary>A new stage starts running, whatever the last one left behind.</summary>
    public void Clear()
    {
        var was = IsStill;
        reasons.Clear();
        Apply(was);
    }

    private void Apply(bool was)
    {
        time.TimeScale = IsStill ? 0f : 1f;
        if (was != IsStill) Changed?.Invoke(IsStill);
    }
}
