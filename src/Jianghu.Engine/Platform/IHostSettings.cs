namespace Jianghu.Engine.Platform;

/// <summary>
/// The host's own settings, kept apart from the game's save, that the game's settings panel shows and
/// changes: the two volumes (heard at once), fullscreen, and the controls. Each change is kept by the
/// host at once. A control is rebound by asking for it and letting the host take the player's next key
/// or button press; the answer comes as <see cref="LastRebind"/>.
/// </summary>
public interface IHostSettings
{
    /// <summary>0..1.</summary>
    float MusicVolume { get; set; }

    /// <summary>0..1.</summary>
    float EffectsVolume { get; set; }

    bool Fullscreen { get; set; }

    /// <summary>The folder the save is kept in, as the player would look for it.</summary>
    string SaveFolder { get; }

    /// <summary>The name of the key or pad button <paramref name="action"/> is bound to, as shown ("W", "Space", "A").</summary>
    string BindingOf(ControlAction action);

    /// <summary>The host takes the next press of a key (or a pad button, for a pad action) for <paramref name="action"/>.</summary>
    void BeginRebind(ControlAction action);

    /// <summary>The action waiting for its new key, if any.</summary>
    ControlAction? Rebinding { get; }

    /// <summary>How the last rebind ended; counts up with each one, so a panel sees a new answer.</summary>
    RebindResult? LastRebind { get; }

    void CancelRebind();

    /// <summary>Every control back to its default.</summary>
    void ResetControls();
}

/// <summary>What the player can rebind: the keyboard's walk, strike and pause, the pad's strike and pause.</summary>
public enum ControlAction
{
    WalkUp,
    WalkDown,
    WalkLeft,
    WalkRight,
    Strike,
    Pause,
    PadStrike,
    PadPause,
}

/// <summary>Uses of keys and pad buttons that are not the player's to move elsewhere.</summary>
public enum FixedControl
{
    None,
    /// <summary>Esc, the pad's east button: back out of a panel.</summary>
    Back,
    /// <summary>Enter: press the chosen button.</summary>
    Confirm,
    /// <summary>The arrows, Tab and the D-pad: walk and move between buttons.</summary>
    Navigate,
    /// <summary>M: the sound switch.</summary>
    Sound,
    /// <summary>F9, F11, F12 and the like: the window's own keys.</summary>
    Window,
}

/// <summary>
/// The end of a rebind: the key or button <paramref name="Pressed"/> (empty: cancelled) became the
/// action's (<paramref name="Accepted"/>), or was refused because <paramref name="TakenBy"/> another
/// action or <paramref name="TakenByFixed"/> a fixed use holds it. <paramref name="Sequence"/> counts rebinds.
/// </summary>
public sealed record RebindResult(int Sequence, ControlAction Action, bool Accepted, string Pressed, ControlAction? TakenBy, FixedControl TakenByFixed);

/// <summary>Host settings held in memory only, for a game without a host (tests, tools): rebinds are refused as no key comes.</summary>
public sealed class MemoryHostSettings : IHostSettings
{
    private static readonly string[] Defaults = ["W", "S", "A", "D", "Space", "Esc", "A", "Start"];
    private readonly string[] bindings = (string[])Defaults.Clone();

    public float MusicVolume { get; set; } = 0.8f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Fullscreen { get; set; }
    public string SaveFolder { get; set; } = "";
    public ControlAction? Rebinding { get; private set; }
    public RebindResult? LastRebind { get; private set; }

    public string BindingOf(ControlAction action) => bindings[(int)action];

    public void BeginRebind(ControlAction action) => Rebinding = action;

    public void CancelRebind() => Rebinding = null;

    /// <summary>As a host would on the player's next press: binds it unless another action holds it.</summary>
    public void Press(string key)
    {
        if (Rebinding is not { } action) return;
        Rebinding = null;
        var pad = action >= ControlAction.PadStrike;
        for (var i = 0; i < bindings.Length; i++)
        {
            if (i == (int)action || (i >= (int)ControlAction.PadStrike) != pad || bindings[i] != key) continue;
            LastRebind = new RebindResult((LastRebind?.Sequence ?? 0) + 1, action, false, key, (ControlAction)i, FixedControl.None);
            return;
        }
        bindings[(int)action] = key;
        LastRebind = new RebindResult((LastRebind?.Sequence ?? 0) + 1, action, true, key, null, FixedControl.None);
    }

    public void ResetControls() => Defaults.CopyTo(bindings, 0);
}
