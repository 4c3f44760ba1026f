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

    /// <summary>The button a panel's focus starts on when no button is marked <see cref="IsDefaultFocus"/>.</summary>
    public bool IsMainButton;

    /// <summary>The choice most players want next: where the keyboard and pad focus goes when its panel opens.</summary>
    public bool IsDefaultFocus;

    /// <summary>Whether keys and the pad can bring the focus here (a full-screen catcher behind a panel's buttons cannot).</summary>
    public bool Focusable = true;

    /// <summary>
    /// Set on a control with a value (a slider): while it has the focus, Left and Right call this with −1
    /// and +1 instead of moving the focus.
    /// </summary>
    public Action<int>? OnAdjust;

    /// <summary>Tab goes through a panel's buttons by this number first, then top to bottom and left to right.</summary>
    public int FocusOrder;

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

    /// <summary>Under a panel's backdrop when last seen: a button that a closing panel uncovers is as good as new.</summary>
    internal bool Covered { get; set; }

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
