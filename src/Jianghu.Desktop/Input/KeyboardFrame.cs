using Raylib_cs;

namespace Jianghu.Desktop.Input;

/// <summary>
/// The keyboard of one frame: the keys that went down and the keys held. raylib's per-key state misses
/// a key pressed and released between two frames (a quick tap, a slow frame); its queue of pressed keys
/// does not, so both are read. Tests make frames of their own with <see cref="Recorded"/>.
/// </summary>
internal sealed class KeyboardFrame
{
    private readonly HashSet<KeyboardKey> pressed = new();
    private readonly HashSet<KeyboardKey> held = new();
    private readonly bool live;

    public KeyboardFrame() => live = true;

    private KeyboardFrame(IEnumerable<KeyboardKey> pressed, IEnumerable<KeyboardKey> held)
    {
        this.pressed.UnionWith(pressed);
        this.held.UnionWith(held);
    }

    /// <summary>A frame as a test describes it: these keys went down, these are held at its end.</summary>
    public static KeyboardFrame Recorded(IEnumerable<KeyboardKey> pressed, IEnumerable<KeyboardKey> held) => new(pressed, held);

    /// <summary>Once per frame, before anything asks: empties raylib's queue of pressed keys.</summary>
    public void Poll()
    {
        pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressed.Add((KeyboardKey)k);
    }

    public bool Pressed(KeyboardKey key) => pressed.Contains(key) || (live && Raylib.IsKeyPressed(key));

    public bool Down(KeyboardKey key) => live ? Raylib.IsKeyDown(key) : held.Contains(key);
}
