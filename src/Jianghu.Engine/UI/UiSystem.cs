namespace Jianghu.Engine.UI;

/// <summary>Hands the frame's pointer input to the UI: buttons, then the joystick. (Being filled in.)</summary>
public sealed class UiSystem
{
    internal UiSystem(GameEngine engine) { }

    internal void ProcessInput() { }
}
