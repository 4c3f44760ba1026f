using System.Numerics;
using Jianghu.Engine.Time;

namespace Jianghu.Engine.Input;

/// <summary>
/// Keys and the pointer as the host reported them this frame. A key press is latched until a fixed
/// step reads the keys, so each press is seen by exactly one fixed step, even when a frame runs none;
/// a press made while time stands still, or taken by the UI, is seen by none.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] latched = new bool[KeyCount];
    private readonly bool[] stepDown = new bool[KeyCount];
    private readonly bool[] frameDown = new bool[KeyCount];
    private readonly GameTime time;

    internal InputState(GameTime time) => this.time = time;

    /// <summary>
    /// The kind of device the player last used, as the host tells it: the UI shows its focus and the
    /// hints of that device. It only changes what is drawn, never what a key does, so replays need not hold it.
    /// </summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Pointer;

    /// <summary>Told of every key, pointer and button input as it arrives (a replay recorder); null: nobody.</summary>
    public IInputObserver? Observer { get; set; }

    /// <summary>The host reports a key going down.</summary>
    public void PressKey(Key key)
    {
        Observer?.KeyPressed(key);
        held[(int)key] = true;
        latched[(int)key] = true;
        frameDown[(int)key] = true;
    }

    public void ReleaseKey(Key key)
    {
        Observer?.KeyReleased(key);
        held[(int)key] = false;
    }

    /// <summary>A press and release within one frame (an on-screen button standing in for a key).</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>The UI took this press (a panel's button): no fixed step and no later frame callback sees it.</summary>
    public void Consume(Key key)
    {
        latched[(int)key] = false;
        frameDown[(int)key] = false;
    }

    /// <summary>Presses waiting for a fixed step are dropped: they were made while time stood still, for the panels.</summary>
    internal void DropLatched() => Array.Clear(latched);

    /// <summary>Inside a fixed step: the key went down since the previous fixed step. In a frame: this frame.</summary>
    public bool GetKeyDown(Key key) => time.InFixedStep ? stepDown[(int)key] : frameDown[(int)key];

    public bool GetKey(Key key) => held[(int)key];

    // Pointer, in reference-canvas coordinates (1280 × 720, origin at the centre, y up).
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>A press and release that both fell within this frame (a touchpad tap): a click where it lands.</summary>
    public void TapPointer(Vector2 canvasPosition)
    {
        SetPointer(canvasPosition, held: true);
        SetPointer(canvasPosition, held: false);
    }

    /// <summary>The host reports the pointer (mouse or first touch) once per frame.</summary>
    public void SetPointer(Vector2 canvasPosition, bool held)
    {
        Observer?.PointerSet(canvasPosition, held);
        PointerPosition = canvasPosition;
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    internal void BeginFixedStep()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            stepDown[i] = latched[i];
            latched[i] = false;
        }
    }

    internal void EndFixedStep() => Array.Clear(stepDown);

    internal void EndFrame()
    {
        Array.Clear(frameDown);
        PointerPressed = false;
        PointerReleased = false;
    }
}
