using Jianghu.Engine.Graphics;

namespace Jianghu.Engine.UI;

/// <summary>
/// A button: a rectangle with an optional sprite and label, an interactable flag and an integer
/// argument handed to its handler. Only the topmost interactable button under the pointer gets a press.
/// </summary>
public sealed class UiButton : UiElement
{
    public UiButton() => BlocksPointer = true;

    public bool Interactable = true;
    public int Argument;
    public Action<int>? OnClick;

    /// <summary>Esc presses the topmost visible button marked as a close button.</summary>
    public bool IsCloseButton;

    public string Sprite = "";
    public Color Tint = Color.White;
    public string Label = "";
    public float LabelSize = 28f;
    public Color LabelFill = Color.White;

    /// <summary>True while the pointer holds this button down (the host draws it pressed).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Presses the button as the player would: nothing if it is inactive or not interactable.</summary>
    public bool Click()
    {
        if (!IsLive || !Interactable) return false;
        OnClick?.Invoke(Argument);
        return true;
    }
}
