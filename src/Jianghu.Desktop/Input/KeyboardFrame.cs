using Raylib_cs;

namespace Jianghu.Desktop.Input;

/// <summary>
/// The keys that went down this frame. raylib's per-key state misses a key pressed and released
/// between two frames (a quick tap, a slow frame); its queue of pressed keys does not, so both are read.
/// </summary>
internal sealed class KeyboardFrame
{
    private readonly HashSet<KeyboardKey> pressed = new();

    /// <summary>Once per frame, before anything asks: empties raylib's queue of pressed keys.</summary>
    public void Poll()
    {
        pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressed.Add((KeyboardKey)k);
    }

    public bool Pressed(KeyboardKey key) => pressed.Contains(key) || Raylib.IsKeyPressed(key);
}
