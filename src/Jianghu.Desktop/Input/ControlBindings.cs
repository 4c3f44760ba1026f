using Jianghu.Engine.Platform;
using Raylib_cs;

namespace Jianghu.Desktop.Input;

/// <summary>
/// Which keyboard key and pad button each rebindable action is on: walk (four directions), strike and
/// pause on the keyboard, strike and pause on the pad. The arrows, Tab, Enter, Esc, M, the window's keys,
/// the pad's east button and its D-pad keep their fixed uses and cannot be taken. Kept in the host's
/// preferences by name; a name that is unknown or clashes falls back to the default.
/// </summary>
internal sealed class ControlBindings
{
    public const int KeyboardActions = (int)ControlAction.Pause + 1;

    private static readonly KeyboardKey[] DefaultKeys =
        [KeyboardKey.W, KeyboardKey.S, KeyboardKey.A, KeyboardKey.D, KeyboardKey.Space, KeyboardKey.Escape];
    private static readonly PadButtons[] DefaultPad = [PadButtons.South, PadButtons.Start];

    /// <summary>The keys a player may bind, by the names the preferences keep and the panel shows.</summary>
    private static readonly (string Name, KeyboardKey Key)[] KeyNames = BuildKeyNames();

    private static readonly (string Name, PadButtons Button)[] PadNames =
    [
        ("A", PadButtons.South), ("X", PadButtons.West), ("Y", PadButtons.North),
        ("LB", PadButtons.LeftShoulder), ("RB", PadButtons.RightShoulder),
        ("LT", PadButtons.LeftTrigger), ("RT", PadButtons.RightTrigger),
        ("Start", PadButtons.Start), ("Back", PadButtons.Back), ("B", PadButtons.East),
    ];

    private readonly KeyboardKey[] keys = (KeyboardKey[])DefaultKeys.Clone();
    private readonly PadButtons[] pad = (PadButtons[])DefaultPad.Clone();

    /// <summary>Raised after any change, so the mapper rebuilds its tables and the host keeps the preferences.</summary>
    public event Action? Changed;

    public KeyboardKey Key(ControlAction action) => keys[(int)action];

    public PadButtons Pad(ControlAction action) => pad[(int)action - KeyboardActions];

    public static bool IsPadAction(ControlAction action) => (int)action >= KeyboardActions;

    public string NameOf(ControlAction action) => IsPadAction(action) ? PadName(Pad(action)) : KeyName(Key(action));

    public static string KeyName(KeyboardKey key)
    {
        foreach (var (name, k) in KeyNames) if (k == key) return name;
        return key == KeyboardKey.Escape ? "Esc" : key.ToString();
    }

    public static string PadName(PadButtons button)
    {
        foreach (var (name, b) in PadNames) if (b == button) return name;
        return button.ToString();
    }

    /// <summary>What a key is fixed to, if it is not the player's to bind.</summary>
    public static FixedControl FixedUse(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => FixedControl.Back,
        KeyboardKey.Enter or KeyboardKey.KpEnter => FixedControl.Confirm,
        KeyboardKey.Tab or KeyboardKey.Up or KeyboardKey.Down or KeyboardKey.Left or KeyboardKey.Right => FixedControl.Navigate,
        KeyboardKey.M => FixedControl.Sound,
        _ => KeyNames.Any(n => n.Key == key) ? FixedControl.None : FixedControl.Window,
    };

    public static FixedControl FixedUse(PadButtons button) => button switch
    {
        PadButtons.East => FixedControl.Back,
        PadButtons.DpadUp or PadButtons.DpadDown or PadButtons.DpadLeft or PadButtons.DpadRight => FixedControl.Navigate,
        _ => PadNames.Any(n => n.Button == button) ? FixedControl.None : FixedControl.Window,
    };

    /// <summary>Binds <paramref name="key"/> to keyboard action <paramref name="action"/> unless something else holds it.</summary>
    public (bool Accepted, ControlAction? TakenBy, FixedControl Fixed) TryBind(ControlAction action, KeyboardKey key)
    {
        if (IsPadAction(action)) throw new ArgumentException($"{action} is a pad action", nameof(action));
        // Pause keeps Esc as well; binding it back there is the default.
        var fixedUse = action == ControlAction.Pause && key == KeyboardKey.Escape ? FixedControl.None : FixedUse(key);
        if (fixedUse != FixedControl.None) return (false, null, fixedUse);
        for (var i = 0; i < keys.Length; i++)
            if (i != (int)action && keys[i] == key) return (false, (ControlAction)i, FixedControl.None);
        keys[(int)action] = key;
        Changed?.Invoke();
        return (true, null, FixedControl.None);
    }

    /// <summary>Binds pad <paramref name="button"/> to pad action <paramref name="action"/> unless something else holds it.</summary>
    public (bool Accepted, ControlAction? TakenBy, FixedControl Fixed) TryBind(ControlAction action, PadButtons button)
    {
        if (!IsPadAction(action)) throw new ArgumentException($"{action} is a keyboard action", nameof(action));
        var fixedUse = FixedUse(button);
        if (fixedUse != FixedControl.None) return (false, null, fixedUse);
        for (var i = 0; i < pad.Length; i++)
            if (i + KeyboardActions != (int)action && pad[i] == button) return (false, (ControlAction)(i + KeyboardActions), FixedControl.None);
        pad[(int)action - KeyboardActions] = button;
        Changed?.Invoke();
        return (true, null, FixedControl.None);
    }

    public void Reset()
    {
        DefaultKeys.CopyTo(keys, 0);
        DefaultPad.CopyTo(pad, 0);
        Changed?.Invoke();
    }

    /// <summary>The bindings by name, as the preferences keep them.</summary>
    public Dictionary<string, string> ToNames()
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var action in Enum.GetValues<ControlAction>()) names[PrefName(action)] = NameOf(action);
        return names;
    }

    /// <summary>
    /// Takes the bindings from the preferences: an entry missing, unknown or clashing with another keeps
    /// its default, and each problem is returned as a line for the log.
    /// </summary>
    public List<string> FromNames(IReadOnlyDictionary<string, string>? names)
    {
        var problems = new List<string>();
        DefaultKeys.CopyTo(keys, 0);
        DefaultPad.CopyTo(pad, 0);
        if (names == null) return problems;
        foreach (var action in Enum.GetValues<ControlAction>())
        {
            if (!names.TryGetValue(PrefName(action), out var name) || name == null) continue;
            var (accepted, taken, fixedUse) = IsPadAction(action)
                ? (PadByName(name) is { } b ? TryBind(action, b) : (false, null, FixedControl.Window))
                : (KeyByName(name) is { } k ? TryBind(action, k) : (false, null, FixedControl.Window));
            if (accepted) continue;
            var why = taken is { } other ? $"already taken by {PrefName(other)}" : fixedUse == FixedControl.Window ? "not a key that can be bound" : $"kept for {fixedUse}";
            problems.Add($"control {PrefName(action)} = \"{Printable(name)}\": {why}; the default {NameOf(action)} is used");
        }
        return problems;
    }

    private static string PrefName(ControlAction action)
    {
        var s = action.ToString();
        return char.ToLowerInvariant(s[0]) + s[1..];
    }

    private static KeyboardKey? KeyByName(string name)
    {
        if (name == "Esc") return KeyboardKey.Escape;
        foreach (var (n, k) in KeyNames) if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return k;
        return null;
    }

    private static PadButtons? PadByName(string name)
    {
        foreach (var (n, b) in PadNames) if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return b;
        return null;
    }

    // A name from a file reaches the log only as plain, short text.
    private static string Printable(string s)
    {
        var clean = new string(s.Take(24).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return s.Length > 24 ? clean + "…" : clean;
    }

    private static (string, KeyboardKey)[] BuildKeyNames()
    {
        var list = new List<(string, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            var k = KeyboardKey.A + i;
            if (k != KeyboardKey.M) list.Add((((char)('A' + i)).ToString(), k));
        }
        for (var i = 0; i < 10; i++) list.Add((i.ToString(System.Globalization.CultureInfo.InvariantCulture), KeyboardKey.Zero + i));
        list.Add(("Space", KeyboardKey.Space));
        list.Add(("Shift", KeyboardKey.LeftShift));
        list.Add(("RShift", KeyboardKey.RightShift));
        list.Add(("Ctrl", KeyboardKey.LeftControl));
        list.Add(("RCtrl", KeyboardKey.RightControl));
        list.Add(("Backspace", KeyboardKey.Backspace));
        return list.ToArray();
    }
}
