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

    public static GamepadFrame Poll()
    {
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            var held = PadButtons.None;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)) held |= PadButtons.South;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight)) held |= PadButtons.East;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight)) held |= PadButtons.Start;
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            return new GamepadFrame(true, stick, held);
        }
        return None;
    }

    public bool IsHeld(PadButtons b) => Available && (Held & b) != 0;
}
