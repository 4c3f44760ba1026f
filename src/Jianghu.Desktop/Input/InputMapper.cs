using System.Numerics;
using Jianghu.Desktop.Rendering;
using Jianghu.Engine;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;
using Raylib_cs;

namespace Jianghu.Desktop.Input;

/// <summary>
/// Hands the frame's keyboard, pointer and gamepad to the engine: keys as engine keys, the mouse or
/// first touch as the canvas pointer, and WASD / arrows / the left stick as joystick deflection while
/// no pointer drag owns the stick. Space and the gamepad's south button are the Space key; its east
/// and start buttons are Esc. It reads only the frames it is given, so tests feed it recorded ones.
/// </summary>
internal sealed class InputMapper
{
    public const float StickDeadZone = 0.22f;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyTable = BuildKeyTable();

    private static readonly (PadButtons Button, Key Key, KeyboardKey Same)[] PadTable =
    [
        (PadButtons.South, Key.Space, KeyboardKey.Space),
        (PadButtons.East, Key.Escape, KeyboardKey.Escape),
        (PadButtons.Start, Key.Escape, KeyboardKey.Escape),
    ];

    private VirtualJoystick? joystick;
    private Scene? joystickScene;
    private bool drivingJoystick;
    private bool pointerSuppressed;
    private PadButtons padBefore;
    // Buttons held since before the game last saw the pad (plugged in held, or held across an advert) count only once let go.
    private PadButtons padIgnored;
    private bool padWasAvailable;

    /// <summary>Keyboard or gamepad deflection of this frame (x right, y up), for tests and the demo.</summary>
    public Vector2 Direction { get; private set; }

    public void Update(GameEngine engine, Letterbox box, KeyboardFrame keys, GamepadFrame pad, PointerFrame pointer, bool altHeld)
    {
        var input = engine.Input;
        foreach (var (key, rk) in KeyTable)
        {
            if (keys.Pressed(rk))
            {
                // Alt+Enter belongs to the window (fullscreen), not to the game.
                if (key == Key.Enter && altHeld) continue;
                input.PressKey(key);
            }
            // A tap may come and go within one frame: the press above is latched, the release follows at once.
            if (input.GetKey(key) && !keys.Down(rk) && !PadHolds(pad, key)) input.ReleaseKey(key);
        }
        MapPad(input, keys, pad);

        var held = pointer.Held;
        // After a pause the pointer counts again only once it has been let go.
        if (pointerSuppressed && !held) pointerSuppressed = false;
        var at = box.WindowToCanvas(pointer.Window);
        if (pointer.Tapped && !pointerSuppressed) input.TapPointer(at);
        else input.SetPointer(at, held && !pointerSuppressed);

        Direction = KeyboardDirection(keys);
        if (Direction == Vector2.Zero && pad.Available) Direction = StickDirection(pad);
        DriveJoystick(engine.Scene);
    }

    /// <summary>
    /// After frames the game did not see (an advert on screen): keys let go meanwhile are released,
    /// and a press still held is ignored until it ends.
    /// </summary>
    public void Resync(GameEngine engine, KeyboardFrame keys, GamepadFrame pad)
    {
        foreach (var (key, rk) in KeyTable)
            if (!keys.Down(rk)) engine.Input.ReleaseKey(key);
        padIgnored = pad.Available ? pad.Held : PadButtons.None;
        padBefore = PadButtons.None;
        pointerSuppressed = true;
    }

    private void MapPad(InputState input, KeyboardFrame keys, GamepadFrame pad)
    {
        // A pad just plugged in reports what is held as it stands, not as presses.
        if (pad.Available && !padWasAvailable) padIgnored = pad.Held;
        padWasAvailable = pad.Available;
        var now = pad.Available ? pad.Held : PadButtons.None;
        padIgnored &= now;
        foreach (var (button, key, same) in PadTable)
        {
            var down = (now & button) != 0 && (padIgnored & button) == 0;
            var before = (padBefore & button) != 0;
            if (down && !before) input.PressKey(key);
            // Unplugging lets go too; the keyboard's own key or another button for the same key may still hold it.
            else if (!down && before && !keys.Down(same) && !PadHolds(pad, key)) input.ReleaseKey(key);
        }
        padBefore = now & ~padIgnored;
    }

    private bool PadHolds(GamepadFrame pad, Key key)
    {
        foreach (var (button, k, _) in PadTable)
            if (k == key && pad.IsHeld(button) && (padIgnored & button) == 0) return true;
        return false;
    }

    private static Vector2 KeyboardDirection(KeyboardFrame keys)
    {
        float Axis(KeyboardKey neg1, KeyboardKey neg2, KeyboardKey pos1, KeyboardKey pos2) =>
            (keys.Down(pos1) || keys.Down(pos2) ? 1f : 0f) - (keys.Down(neg1) || keys.Down(neg2) ? 1f : 0f);
        return new Vector2(
            Axis(KeyboardKey.A, KeyboardKey.Left, KeyboardKey.D, KeyboardKey.Right),
            Axis(KeyboardKey.S, KeyboardKey.Down, KeyboardKey.W, KeyboardKey.Up));
    }

    // raylib's stick y grows downwards; the joystick's grows upwards.
    private static Vector2 StickDirection(GamepadFrame pad) =>
        ApplyDeadZone(new Vector2(pad.LeftStick.X, -pad.LeftStick.Y), StickDeadZone);
    /// <summary>Zero inside the dead zone, then rescaled so the edge of the zone is 0 and full tilt is 1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 v, float deadZone)
    {
        var len = v.Length();
        if (len <= deadZone) return Vector2.Zero;
        var scaled = MathF.Min(1f, (len - deadZone) / (1f - deadZone));
        return v / len * scaled;
    }

    private void DriveJoystick(Scene scene)
    {
        if (joystickScene != scene || joystick is null || joystick.GameObject.IsDestroyed)
        {
            joystick = FindJoystick(scene);
            joystickScene = scene;
            drivingJoystick = false;
        }
        if (joystick is null || joystick.PointerOwned) { drivingJoystick = false; return; }
        if (Direction != Vector2.Zero && joystick.IsLive)
        {
            joystick.Drag(Direction.X, Direction.Y);
            drivingJoystick = true;
        }
        else if (drivingJoystick)
        {
            joystick.Release();
            drivingJoystick = false;
        }
    }

    private static VirtualJoystick? FindJoystick(Scene scene)
    {
        // Looked for every frame while a scene has none: an index loop boxes no enumerator.
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].GetBehaviourInChildren<VirtualJoystick>() is { } j) return j;
        return null;
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        };
        for (var i = 0; i < 26; i++) table.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) table.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return table.ToArray();
    }
}
