using Jianghu.Engine.Graphics;

namespace Jianghu.Engine.UI;

public enum TextAlign { Left, Centre, Right }

/// <summary>Text on the canvas, laid out inside the element's rectangle, wrapped to its width.</summary>
public sealed class UiText : UiElement
{
    public string Text = "";
    public float FontSize = 28f;
    public Color Fill = Color.White;
    public Color? Outline;
    public TextAlign Align = TextAlign.Centre;
}
