using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Graphics;

/// <summary>Text drawn in the world (floating numbers), centred on its object.</summary>
public sealed class WorldText : Behaviour
{
    public string Text = "";

    /// <summary>Height of a line in world units before the object's scale.</summary>
    public float Size = 0.5f;

    public Color Fill = Color.White;
    public Color? Outline = Color.Black;
}
