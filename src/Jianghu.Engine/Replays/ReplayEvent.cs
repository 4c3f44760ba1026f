using System.Numerics;
using Jianghu.Engine.Input;

namespace Jianghu.Engine.Replays;

public enum ReplayEventKind
{
    KeyPress,
    KeyRelease,
    /// <summary>The pointer at <see cref="ReplayEvent.At"/>, held or not.</summary>
    Pointer,
    /// <summary>The on-screen stick's state as the host or a bot left it.</summary>
    Joystick,
    /// <summary>A button clicked from outside the loop, found by its place in the scene's tree.</summary>
    Click,
}

/// <summary>One input handed to the game between two frames.</summary>
public readonly record struct ReplayEvent(ReplayEventKind Kind, Key Key = default, Vector2 At = default, bool Held = false,
    Vector2 Grab = default, bool PointerOwned = false, string Path = "");
