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
/// button is Esc.
/// </summary>
internal sealed class InputMapper
{
    private const float StickDeadZone = 0.22f;
    private const int Pad = 0;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyTable = BuildKeyTable();

    private readonly HashSet<Key> padHeld = new();
    private VirtualJoystick? joystick;
    private Scene? joystickScene;
    private bool drivingJoystick;
    private bool pointerSuppressed;

    /// <summary>Keyboard or gamepad deflection of this frame (x right, y up), for tests and the demo.</summary>
    public Vector2 Direction { get; private set; }

    public void Update(GameEngine engine, Letterbox box, KeyboardFrame keys, bool altHeld)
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
            if (input.GetKey(key) && !Raylib.IsKeyDown(rk) && !padHeld.Contains(key)) input.ReleaseKey(key);
        }

        var padOn = Raylib.IsGamepadAvailable(Pad);
        PadButton(input, padOn, GamepadButton.RightFaceDown, Key.Space);
        PadButton(input, padOn, GamepadButton.RightFaceRight, Key.Escape);

        // Pointer: on desktop touch point 0 is the mouse, so a real touch wins when there is one.
        var touching = Raylib.GetTouchPointCount() > 0;
        var windowPos = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        // After a pause the pointer counts again only once it has been let go.
        if (pointerSuppressed && !held) pointerSuppressed = false;
        input.SetPointer(box.WindowToCanvas(windowPos), held && !pointerSuppressed);

        Direction = KeyboardDirection();
        if (Direction == Vector2.Zero && padOn) Direction = StickDirection();
        DriveJoystick(engine.Scene);
    }

    /// <summary>
    /// After frames the game did not see (an advert on screen): keys let go meanwhile are released,
    /// and a press still held is ignored until it ends.
    /// </summary>
    public void Resync(GameEngine engine)
    {
        foreach (var (key, rk) in KeyTable)
            if (!Raylib.IsKeyDown(rk)) engine.Input.ReleaseKey(key);
        padHeld.Clear();
        pointerSuppressed = true;
    }

    private void PadButton(InputState input, bool padOn, GamepadButton button, Key key)
    {
        if (padOn && Raylib.IsGamepadButtonPressed(Pad, button))
        {
            input.PressKey(key);
            padHeld.Add(key);
        }
        else if (padHeld.Contains(key) && (!padOn || !Raylib.IsGamepadButtonDown(Pad, button)))
        {
            padHeld.Remove(key);
            if (!Raylib.IsKeyDown(key == Key.Space ? KeyboardKey.Space : KeyboardKey.Escape)) input.ReleaseKey(key);
        }
    }

    private static Vector2 KeyboardDirection()
    {
        static float Axis(KeyboardKey neg1, KeyboardKey neg2, KeyboardKey pos1, KeyboardKey pos2) =>
            (Raylib.IsKeyDown(pos1) || Raylib.IsKeyDown(pos2) ? 1f : 0f) - (Raylib.IsKeyDown(neg1) || Raylib.IsKeyDown(neg2) ? 1f : 0f);
        return new Vector2(
            Axis(KeyboardKey.A, KeyboardKey.Left, KeyboardKey.D, KeyboardKey.Right),
            Axis(KeyboardKey.S, KeyboardKey.Down, KeyboardKey.W, KeyboardKey.Up));
    }

    private static Vector2 StickDirection()
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        return ApplyDeadZone(v, StickDeadZone);
    }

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
        foreach (var root in scene.Roots)
            if (root.GetBehaviourInChildren<VirtualJoystick>() is { } j) return j;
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
