using Raylib_cs;

namespace Jianghu.Desktop.Input;

/// <summary>
/// The keyboard of one frame: the keys that went down and the keys held. raylib's per-key state misses
/// a key pressed and released between two frames (a quick tap, a slow frame); its queue of pressed keys
/// does not, so both are read. Tests make frames of their own with <see cref="Recorded"/>.
/// Keys are kept as flags by key code, not in sets: a set of an enum made the runtime build its
/// comparer in the middle of play, the one allocation left in a steady frame.
/// </summary>
internal sealed class KeyboardFrame
{
    // raylib's key codes run up to 348 (the menu key).
    private const int KeyCodes = 400;

    // How often each key went down in the frame: a slow frame can hold several quick presses of one key.
    private readonly int[] pressed = new int[KeyCodes];
    private readonly bool[] held = new bool[KeyCodes];
    private readonly int[] pressedList = new int[KeyCodes];
    private int pressedCount;
    private readonly bool live;

    public KeyboardFrame() => live = true;

    private KeyboardFrame(IEnumerable<KeyboardKey> pressed, IEnumerable<KeyboardKey> held)
    {
        foreach (var k in pressed) MarkPressed((int)k);
        foreach (var k in held) if (InRange((int)k)) this.held[(int)k] = true;
    }

    /// <summary>A frame as a test describes it: these keys went down, these are held at its end.</summary>
    public static KeyboardFrame Recorded(IEnumerable<KeyboardKey> pressed, IEnumerable<KeyboardKey> held) => new(pressed, held);

    /// <summary>Once per frame, before anything asks: empties raylib's queue of pressed keys.</summary>
    public void Poll()
    {
        for (var i = 0; i < pressedCount; i++) pressed[pressedList[i]] = 0;
        pressedCount = 0;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) MarkPressed(k);
    }

    public bool Pressed(KeyboardKey key) => Presses(key) > 0;

    /// <summary>How many times <paramref name="key"/> went down in this frame.</summary>
    public int Presses(KeyboardKey key)
    {
        var n = InRange((int)key) ? pressed[(int)key] : 0;
        return n == 0 && live && Raylib.IsKeyPressed(key) ? 1 : n;
    }

    /// <summary>Some key went down this frame.</summary>
    public bool AnyPressed => pressedCount > 0;

    /// <summary>The first key that went down this frame, if any (a rebind takes it).</summary>
    public KeyboardKey? FirstPressed() => pressedCount > 0 ? (KeyboardKey)pressedList[0] : null;

    public bool Down(KeyboardKey key) => live ? Raylib.IsKeyDown(key) : InRange((int)key) && held[(int)key];

    private static bool InRange(int code) => code > 0 && code < KeyCodes;

    private void MarkPressed(int code)
    {
        if (!InRange(code)) return;
        if (pressed[code]++ == 0) pressedList[pressedCount++] = code;
    }
}
