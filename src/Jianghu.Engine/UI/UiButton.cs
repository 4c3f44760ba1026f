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

    /// <summary>Esc presses the close button of the topmost panel the player sees.</summary>
    public bool IsCloseButton;

    /// <summary>Enter and Space press the main button of the topmost panel the player sees.</summary>
    public bool IsMainButton;

    public string Sprite = "";
    public Color Tint = Color.White;
    public string Label = "";
    public float LabelSize = 28f;
    public Color LabelFill = Color.White;

    /// <summary>True while the pointer holds this button down (the host draws it pressed).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Real time at which the UI last saw this button appear (or was told it did).</summary>
    internal double ShownAt { get; set; }

    /// <summary>The UI frame in which the button was last seen live; a gap means it appeared again.</summary>
    internal long SeenFrame { get; set; } = -1;

    /// <summary>Runs the handler at once, as a press would, past the guard on fresh buttons: nothing if it is inactive or not interactable.</summary>
    public bool Click()
    {
        if (!IsLive || !Interactable) return false;
        var observer = Engine.Input.Observer;
        observer?.ButtonClicking(this);
        try { OnClick?.Invoke(Argument); }
        finally { observer?.ButtonClicked(this); }
        return true;
    }
}
