using System.Numerics;
using Jianghu.Desktop.Rendering;
using Jianghu.Engine;
using Jianghu.Engine.Input;
using Jianghu.Engine.Platform;
using Jianghu.Engine.Scenes;
using Raylib_cs;

namespace Jianghu.Desktop.Input;

/// <summary>
/// Hands the frame's keyboard, pointer and gamepad to the engine: the mouse or first touch as the
/// canvas pointer, keys and pad buttons as engine keys through the player's bindings, and the walk
/// keys, the arrows, the D-pad and the left stick as joystick deflection while no pointer drag owns
/// the stick. The walk keys and the D-pad are also the arrow keys, which move the UI's focus; the
/// strike key and pad button are Space; the pause key, Esc, the pad's east button and its pause button
/// are Esc; Space, when strike is elsewhere, and the pad's south are Enter. A left stick held over is
/// an arrow key pressed again and again, as a held key repeats. It also tells the engine which kind of
/// device was used last, and takes the next press for a rebind. It reads only the frames it is given,
/// so tests feed it recorded ones.
/// </summary>
internal sealed class InputMapper
{
    public const float StickDeadZone = 0.22f;
    // The stick moves the focus once it is pushed this far, and again once let back under the lower mark.
    private const float StickNavOn = 0.6f;
    private const float StickNavOff = 0.35f;
    private const double StickRepeatFirst = 0.4;
    private const double StickRepeatNext = 0.15;
    // A pointer that moves less than this (window pixels) between frames is a hand resting on the mouse.
    private const float PointerMoved = 3f;

    private static readonly (KeyboardKey Raylib, Key Key)[] PlainKeys = BuildPlainKeys();

    private (KeyboardKey Raw, Key Key)[] keyMap = [];
    private (PadButtons Button, Key Key)[] padMap = [];
    private KeyboardKey[] walkKeys = [];

    private VirtualJoystick? joystick;
    private Scene? joystickScene;
    private bool drivingJoystick;
    private bool pointerSuppressed;
    private PadButtons padBefore;
    // Buttons held since before the game last saw the pad (plugged in held, or held across an advert) count only once let go.
    private PadButtons padIgnored;
    private bool padWasAvailable;
    private Key? stickKey;
    private double stickRepeatAt;
    private Vector2? lastPointer;

    public InputMapper(ControlBindings? bindings = null)
    {
        Bindings = bindings ?? new ControlBindings();
        Bindings.Changed += Rebuild;
        Rebuild();
    }

    public ControlBindings Bindings { get; }

    /// <summary>The action whose next press is taken as its new key or button; null: none.</summary>
    public ControlAction? Capturing { get; private set; }

    /// <summary>Raised when a capture ends: the action, and the outcome (null: cancelled).</summary>
    public event Action<ControlAction, string, (bool Accepted, ControlAction? TakenBy, FixedControl Fixed)?>? CaptureEnded;

    /// <summary>Keyboard or gamepad deflection of this frame (x right, y up), for tests and the demo.</summary>
    public Vector2 Direction { get; private set; }

    public void BeginCapture(ControlAction action) => Capturing = action;

    public void CancelCapture()
    {
        if (Capturing is not { } action) return;
        Capturing = null;
        CaptureEnded?.Invoke(action, "", null);
    }

    public void Update(GameEngine engine, Letterbox box, KeyboardFrame keys, GamepadFrame pad, PointerFrame pointer, bool altHeld)
    {
        var input = engine.Input;
        NoteDevice(input, keys, pad, pointer);
        // A pad just plugged in reports what is held as it stands, not as presses.
        if (pad.Available && !padWasAvailable) padIgnored = pad.Held;
        padWasAvailable = pad.Available;
        var padNow = pad.Available ? pad.Held : PadButtons.None;
        padIgnored &= padNow;
        var padLive = padNow & ~padIgnored;

        if (Capturing is { } capturing && TakeCapture(capturing, keys, padLive & ~padBefore, pointer))
        {
            // The press that was taken, and this frame's others, are not the game's.
            padBefore = padLive;
            MapPointer(input, box, pointer);
            return;
        }

        foreach (var (raw, key) in keyMap)
        {
            // Alt+Enter belongs to the window (fullscreen), not to the game.
            if (keys.Pressed(raw) && !(raw == KeyboardKey.Enter && altHeld)) input.PressKey(key);
        }
        foreach (var (button, key) in padMap)
            if ((padLive & button) != 0 && (padBefore & button) == 0) input.PressKey(key);
        padBefore = padLive;

        // A tap may come and go within one frame: the press above is latched, the release follows at once.
        foreach (var (_, key) in keyMap) ReleaseIfFree(input, key, keys);
        foreach (var (_, key) in padMap) ReleaseIfFree(input, key, keys);

        MapPointer(input, box, pointer);

        Direction = KeyboardDirection(keys);
        if (Direction == Vector2.Zero && pad.Available) Direction = DpadDirection(padLive);
        var stick = pad.Available ? StickDirection(pad) : Vector2.Zero;
        if (Direction == Vector2.Zero) Direction = stick;
        StickNavigation(input, engine.Time.RealTime, stick);
        DriveJoystick(engine.Scene);
    }

    /// <summary>
    /// After frames the game did not see (an advert on screen): keys let go meanwhile are released,
    /// and a press still held is ignored until it ends.
    /// </summary>
    public void Resync(GameEngine engine, KeyboardFrame keys, GamepadFrame pad)
    {
        padIgnored = pad.Available ? pad.Held : PadButtons.None;
        padBefore = PadButtons.None;
        foreach (var (_, key) in keyMap) ReleaseIfFree(engine.Input, key, keys);
        foreach (var (_, key) in padMap) ReleaseIfFree(engine.Input, key, keys);
        pointerSuppressed = true;
    }

    /// <summary>Whether the pad's buttons that stand for the advert's close were pressed this frame (east, or the pause button).</summary>
    public static bool PadBackPressed(GamepadFrame now, GamepadFrame before, ControlBindings bindings)
    {
        var back = PadButtons.East | bindings.Pad(ControlAction.PadPause);
        return now.Available && (now.Held & back & ~(before.Available ? before.Held : PadButtons.None)) != 0;
    }

    private void MapPointer(InputState input, Letterbox box, PointerFrame pointer)
    {
        var held = pointer.Held;
        // After a pause the pointer counts again only once it has been let go.
        if (pointerSuppressed && !held) pointerSuppressed = false;
        var at = box.WindowToCanvas(pointer.Window);
        if (pointer.Tapped && !pointerSuppressed) input.TapPointer(at);
        else input.SetPointer(at, held && !pointerSuppressed);
    }

    private void NoteDevice(InputState input, KeyboardFrame keys, GamepadFrame pad, PointerFrame pointer)
    {
        var moved = lastPointer is { } before && Vector2.Distance(before, pointer.Window) >= PointerMoved;
        lastPointer = pointer.Window;
        if (moved || pointer.Tapped || (pointer.Held && !input.PointerHeld)) input.LastDevice = InputDevice.Pointer;
        if (keys.AnyPressed && PlayKeyPressed(keys)) input.LastDevice = InputDevice.Keyboard;
        if (pad.Available && ((pad.Held & ~padBefore & ~padIgnored) != 0 || StickDirection(pad) != Vector2.Zero))
            input.LastDevice = InputDevice.Gamepad;
    }

    /// <summary>A key of the game's went down: the window's own (a screenshot, fullscreen) do not make a keyboard player.</summary>
    private bool PlayKeyPressed(KeyboardFrame keys)
    {
        foreach (var (raw, key) in keyMap)
            if ((key < Key.F1 || key > Key.F12) && keys.Pressed(raw)) return true;
        return false;
    }

    /// <summary>The press a rebind waits for: Esc or the pad's east cancels, a pointer press too. True when this frame's input went to it.</summary>
    private bool TakeCapture(ControlAction action, KeyboardFrame keys, PadButtons padPressed, PointerFrame pointer)
    {
        if (pointer.Tapped || pointer.Held)
        {
            CancelCapture();
            return false;
        }
        if (keys.Pressed(KeyboardKey.Escape) || (padPressed & PadButtons.East) != 0)
        {
            CancelCapture();
            return true;
        }
        string pressed;
        (bool, ControlAction?, FixedControl) outcome;
        if (ControlBindings.IsPadAction(action))
        {
            if (padPressed == PadButtons.None) return keys.AnyPressed;
            var button = LowestButton(padPressed);
            pressed = ControlBindings.PadName(button);
            outcome = Bindings.TryBind(action, button);
        }
        else
        {
            if (keys.FirstPressed() is not { } raw) return padPressed != PadButtons.None;
            pressed = ControlBindings.KeyName(raw);
            outcome = Bindings.TryBind(action, raw);
        }
        Capturing = null;
        CaptureEnded?.Invoke(action, pressed, outcome);
        return true;
    }

    private static PadButtons LowestButton(PadButtons set) => (PadButtons)((int)set & -(int)set);

    private void ReleaseIfFree(InputState input, Key key, KeyboardFrame keys)
    {
        if (!input.GetKey(key)) return;
        foreach (var (raw, k) in keyMap) if (k == key && keys.Down(raw)) return;
        foreach (var (button, k) in padMap) if (k == key && (padBefore & button) != 0) return;
        input.ReleaseKey(key);
    }

    /// <summary>A stick pushed over moves the focus as an arrow key would, and again while it stays over.</summary>
    private void StickNavigation(InputState input, double now, Vector2 stick)
    {
        Key? want = null;
        var (ax, ay) = (MathF.Abs(stick.X), MathF.Abs(stick.Y));
        var threshold = stickKey == null ? StickNavOn : StickNavOff;
        if (MathF.Max(ax, ay) >= threshold)
            want = ax >= ay ? (stick.X > 0 ? Key.Right : Key.Left) : (stick.Y > 0 ? Key.Up : Key.Down);
        if (want != stickKey)
        {
            stickKey = want;
            if (want is { } first) input.TapKey(first);
            stickRepeatAt = now + StickRepeatFirst;
            return;
        }
        if (stickKey is { } held && now >= stickRepeatAt)
        {
            input.TapKey(held);
            stickRepeatAt = now + StickRepeatNext;
        }
    }

    private void Rebuild()
    {
        var b = Bindings;
        var keyList = new List<(KeyboardKey, Key)>();
        var walk = new[]
        {
            (b.Key(ControlAction.WalkUp), Key.Up), (b.Key(ControlAction.WalkDown), Key.Down),
            (b.Key(ControlAction.WalkLeft), Key.Left), (b.Key(ControlAction.WalkRight), Key.Right),
        };
        var strike = b.Key(ControlAction.Strike);
        var pause = b.Key(ControlAction.Pause);
        var bound = new HashSet<KeyboardKey>(walk.Select(w => w.Item1)) { strike, pause };
        foreach (var (raw, key) in walk) keyList.Add((raw, key));
        keyList.Add((strike, Key.Space));
        keyList.Add((pause, Key.Escape));
        // Space is the confirm key in the menus even when strike is elsewhere.
        if (!bound.Contains(KeyboardKey.Space)) keyList.Add((KeyboardKey.Space, Key.Enter));
        foreach (var (raw, key) in PlainKeys)
            if (!bound.Contains(raw)) keyList.Add((raw, key));
        keyMap = keyList.Distinct().ToArray();
        walkKeys = walk.Select(w => w.Item1).ToArray();

        var strikePad = b.Pad(ControlAction.PadStrike);
        var pausePad = b.Pad(ControlAction.PadPause);
        var padList = new List<(PadButtons, Key)>
        {
            (strikePad, Key.Space), (pausePad, Key.Escape), (PadButtons.East, Key.Escape),
            (PadButtons.DpadUp, Key.Up), (PadButtons.DpadDown, Key.Down), (PadButtons.DpadLeft, Key.Left), (PadButtons.DpadRight, Key.Right),
        };
        if (strikePad != PadButtons.South && pausePad != PadButtons.South) padList.Add((PadButtons.South, Key.Enter));
        padMap = padList.Distinct().ToArray();
    }

    private Vector2 KeyboardDirection(KeyboardFrame keys)
    {
        float Axis(KeyboardKey neg1, KeyboardKey neg2, KeyboardKey pos1, KeyboardKey pos2) =>
            (keys.Down(pos1) || keys.Down(pos2) ? 1f : 0f) - (keys.Down(neg1) || keys.Down(neg2) ? 1f : 0f);
        return new Vector2(
            Axis(walkKeys[2], KeyboardKey.Left, walkKeys[3], KeyboardKey.Right),
            Axis(walkKeys[1], KeyboardKey.Down, walkKeys[0], KeyboardKey.Up));
    }

    private static Vector2 DpadDirection(PadButtons held)
    {
        float Axis(PadButtons neg, PadButtons pos) => ((held & pos) != 0 ? 1f : 0f) - ((held & neg) != 0 ? 1f : 0f);
        var d = new Vector2(Axis(PadButtons.DpadLeft, PadButtons.DpadRight), Axis(PadButtons.DpadDown, PadButtons.DpadUp));
        return d.LengthSquared() > 1f ? Vector2.Normalize(d) : d;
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

    /// <summary>Keys that reach the game as themselves unless a binding takes them.</summary>
    private static (KeyboardKey, Key)[] BuildPlainKeys()
    {
        var table = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
        };
        for (var i = 0; i < 26; i++) table.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) table.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 12; i++) table.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return table.ToArray();
    }
}
