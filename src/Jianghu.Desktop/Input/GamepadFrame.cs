using System.Numerics;
using Raylib_cs;

namespace Jianghu.Desktop.Input;

/// <summary>The buttons of a pad that the game uses.</summary>
[Flags]
internal enum PadButtons
{
    None = 0,
    South = 1,
    East = 2,
    Start = 4,
    West = 8,
    North = 16,
    Back = 32,
    LeftShoulder = 64,
    RightShoulder = 128,
    LeftTrigger = 256,
    RightTrigger = 512,
    DpadUp = 1024,
    DpadDown = 2048,
    DpadLeft = 4096,
    DpadRight = 8192,
}

/// <summary>
/// The gamepad of one frame, as raylib reports it: whether one is plugged in, its left stick
/// (x right, y down, −1..1, raw) and the buttons held. Tests make frames of their own.
/// </summary>
internal readonly record struct GamepadFrame(bool Available, Vector2 LeftStick, PadButtons Held)
{
    // raylib numbers pads 0..3; the first one plugged in plays, so a pad plugged in second works alone too.
    private const int MaxPads = 4;

    public static readonly GamepadFrame None = new(false, Vector2.Zero, PadButtons.None);

    private static readonly (GamepadButton, PadButtons)[] ButtonTable =
    [
        (GamepadButton.RightFaceDown, PadButtons.South), (GamepadButton.RightFaceRight, PadButtons.East),
        (GamepadButton.RightFaceLeft, PadButtons.West), (GamepadButton.RightFaceUp, PadButtons.North),
        (GamepadButton.MiddleRight, PadButtons.Start), (GamepadButton.MiddleLeft, PadButtons.Back),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButtons.LeftTrigger), (GamepadButton.RightTrigger2, PadButtons.RightTrigger),
        (GamepadButton.LeftFaceUp, PadButtons.DpadUp), (GamepadButton.LeftFaceDown, PadButtons.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButtons.DpadLeft), (GamepadButton.LeftFaceRight, PadButtons.DpadRight),
    ];

    public static GamepadFrame Poll()
    {
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            var held = PadButtons.None;
            foreach (var (raylib, button) in ButtonTable)
                if (Raylib.IsGamepadButtonDown(pad, raylib)) held |= button;
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            return new GamepadFrame(true, stick, held);
        }
        return None;
    }

    public bool IsHeld(PadButtons b) => Available && (Held & b) != 0;
}
