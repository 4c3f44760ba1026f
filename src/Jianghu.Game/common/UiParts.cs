using System.Numerics;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>Small builders for the title scene and the overlay panels: images, texts, buttons, shades.</summary>
internal static class UiParts
{
    public static readonly Color Gold = Color.Hex("#ffe08a");
    public static readonly Color Ink = Color.Hex("#3b2412");
    public static readonly Color Paper = Color.Hex("#fdf3dc");
    public static readonly Color Shade = new(8, 6, 4, 150);

    public static UiImage Image(Scene scene, GameObject parent, string name, Vector2 at, Vector2 size, string sprite)
    {
        var image = Place(scene, parent, name, at).AddBehaviour<UiImage>();
        image.Sprite = sprite;
        image.Size = size;
        return image;
    }

    /// <summary>
    /// A null outline is handed on as it is, not replaced by a default colour.
    /// </summary>
    public static UiText Text(Scene scene, GameObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color fill, Color? outline)
    {
        var t = Place(scene, parent, name, at).AddBehaviour<UiText>();
        t.Text = text;
        t.Size = size;
        t.FontSize = fontSize;
        t.Fill = fill;
        t.Outline = outline;
        return t;
    }

    public static UiButton Button(Scene scene, GameObject parent, string name, Vector2 at, Vector2 size, string sprite, string label, int argument, Action<int>? onClick)
    {
        var b = Place(scene, parent, name, at).AddBehaviour<UiButton>();
        b.Size = size;
        b.Sprite = sprite;
        b.Label = label;
        b.Argument = argument;
        b.OnClick = onClick;
        return b;
    }

    /// <summary>
    /// Every panel's skeleton: an object (under <paramref name="parent"/>, or a root for a template)
    /// whose full-screen shade keeps presses from reaching what lies beneath.
    /// </summary>
    public static GameObject Panel(Scene scene, GameObject? parent, string name, Color shade)
    {
        var panel = scene.CreateObject(name, parent);
        FullShade(panel, shade);
        return panel;
    }

    /// <summary>A full-screen shade that keeps presses from reaching what lies beneath.</summary>
    public static UiImage FullShade(GameObject obj, Color tint)
    {
        var shade = obj.AddBehaviour<UiImage>();
        // Only the size is set; the object's position stays as the caller left it, so it must
        // already be placed to cover the screen.
        shade.Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        shade.Tint = tint;
        shade.BlocksPointer = true;
        return shade;
    }

    private static GameObject Place(Scene scene, GameObject parent, string name, Vector2 at)
    {
        var obj = scene.CreateObject(name, parent);
        // Relative to the parent: under an unscaled, unturned parent at (100, 50), an offset of
        // (10, -5) lands at (110, 45). Zero z keeps the child in its parent's plane.
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        return obj;
    }
}
