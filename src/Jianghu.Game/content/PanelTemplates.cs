/*
 * Registers a factory for the settings panel under the name "Pre/set_layer"; no object exists
 * until that template is instantiated. Each build makes a fresh root with shade, card, title and
 * button beneath it, so destroying the root is how the button closes the whole panel.
 */
using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>Overlay panels created at run time under a scene's other_layer.</summary>
public static class PanelTemplates
{
    private const string SetTitle = "設定";
    private const string Close = "關閉";

    public static void Register(GameEngine engine)
    {
        // The settings panel: a shade, a card and a close button that removes it.
        engine.Templates.Register("Pre/set_layer", scene =>
        {
            var root = scene.CreateObject("set_layer");
            var shade = root.AddBehaviour<UiImage>();
            shade.Size = new Vector2(1280f, 720f);
            shade.Tint = new Color(8, 6, 4, 150);
            // Taps beside the card stop at the shade instead of reaching what lies under the
            // panel.
            shade.BlocksPointer = true;

            var card = scene.CreateObject("bg", root).AddBehaviour<UiImage>();
            card.Sprite = "panel_small";
            card.Size = new Vector2(560f, 320f);

            var title = scene.CreateObject("txt_title", root);
            // Measured from the panel's centre: the title spans y 70 to 130 and the button -126 to
            // -54, both inside the card's ±160.
            title.Transform.LocalPosition = new Vector3(0f, 100f, 0f);
            var text = title.AddBehaviour<UiText>();
            text.Text = SetTitle;
            text.Size = new Vector2(480f, 60f);
            text.FontSize = 40f;
            text.Fill = Color.Hex("#ffe08a");
            text.Outline = Color.Hex("#3b2412");

            var close = scene.CreateObject("btn_close", root);
            close.Transform.LocalPosition = new Vector3(0f, -90f, 0f);
            var button = close.AddBehaviour<UiButton>();
            button.Size = new Vector2(220f, 72f);
            button.Sprite = "btn_red";
            button.Label = Close;
            button.IsCloseButton = true;
            // The handler captures this build's own root, so with two panels open each button
            // removes only its own.
            button.OnClick = _ => engine.Destroy(root);
            return root;
        });
    }
}
