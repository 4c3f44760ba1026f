using Jianghu.Engine.Graphics;

namespace Jianghu.Engine.UI;

/// <summary>A picture (or a plain coloured rectangle when it has no sprite) on the canvas.</summary>
public sealed class UiImage : UiElement
{
    /// <summary>Sprite resource name; empty draws a plain rectangle of <see cref="Tint"/>.</summary>
    public string Sprite = "";

    public Color Tint = Color.White;

    /// <summary>Corner rounding of a plain rectangle, 0..1.</summary>
    public float Roundness;

    /// <summary>Sets the sprite by name; an unknown name leaves the image without a picture.</summary>
    public void SetSprite(string name) => Sprite = Engine.Sprites.Contains(name) ? name : "";

    /// <summary>Resizes the image to its sprite's own size in pixels.</summary>
    public void SetNativeSize()
    {
        if (Engine.Sprites.TryGet(Sprite) is { } s) Size = new System.Numerics.Vector2(s.Width, s.Height);
    }
}
