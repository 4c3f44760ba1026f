/*
 * Paints one frame of UI in 1280 × 720 picture pixels, which the scale set by Picture.Begin fits
 * to the window. Draw has the UiSystem fill two lists, paints the sticks, then sends each element
 * to the method for its type. Those methods turn a canvas centre and size into a top-left
 * rectangle, work the element's opacity into its colours, and draw through DrawPanel or the font.
 * Textures come from the shared cache, so drawing a sprite for the first time may load its file.
 */
using System.Numerics;
using Jianghu.Desktop.Text;
using Jianghu.Engine.Input;
using Jianghu.Engine.UI;
using Raylib_cs;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// Draws the UI over the world in the engine's draw order (canvases by sort order, each depth first,
/// later siblings on top): images, texts, buttons (pressed: darker and a little smaller; disabled:
/// grey) and the on-screen joystick. Canvas units are the picture's pixels.
/// </summary>
internal sealed class UiRenderer(TextureCache textures, FontAtlas font)
{
    /// <summary>
    /// Applied to the button's box and its label size alike, so both shrink together around the
    /// same centre.
    /// </summary>
    private const float PressedScale = 0.94f;
    private const float PressedShade = 0.72f;
    private const float ButtonRoundness = 0.35f;
    private const int RoundSegments = 8;

    // The stick's pictures, when the game brings them; drawn circles otherwise.
    public const string JoystickBaseSprite = "joy_base";
    public const string JoystickKnobSprite = "joy_knob";
    /// <summary>
    /// Share of the stick's radius: a radius of 100 gives a knob of radius 45.
    /// </summary>
    private const float KnobRatio = 0.45f;

    private readonly List<UiElement> elements = new();
    private readonly List<VirtualJoystick> joysticks = new();

    /// <summary>
    /// Draws the engine's UI draw list. The sticks go first, under the canvases, so panels that open
    /// over the stage cover them.
    /// </summary>
    public void Draw(UiSystem ui)
    {
        ui.CollectJoysticks(joysticks);
        foreach (var j in joysticks) DrawJoystick(j);
        ui.CollectDrawList(elements);
        foreach (var e in elements)
        {
            switch (e)
            {
                case UiImage img: DrawImage(img); break;
                case UiText txt: DrawText(txt); break;
                case UiButton btn: DrawButton(btn); break;
            }
        }
    }

    /// <summary>
    /// Canvas y points up and picture y down, so the centre is converted before half the size is
    /// taken off: centre (0, 0) with size 200 × 100 gives x 540, y 310.
    /// </summary>
    private static Rectangle PictureRect(Vector2 centre, Vector2 size)
    {
        var p = Letterbox.CanvasToPicture(centre);
        return new Rectangle(p.X - size.X / 2f, p.Y - size.Y / 2f, size.X, size.Y);
    }

    private void DrawImage(UiImage img)
    {
        var tint = Faded(Painter.ToRaylib(img.Tint), img.DrawnAlpha);
        // Returning before DrawPanel also keeps a fully transparent image from loading its
        // picture.
        if (tint.A == 0) return;
        DrawPanel(PictureRect(img.CanvasCentre, img.CanvasSize), img.Sprite, tint, img.Roundness);
    }

    /// <summary>A sprite stretched over the rectangle, or a (rounded) rectangle of the tint.</summary>
    private void DrawPanel(Rectangle r, string sprite, Color tint, float roundness)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // Get gives null for an empty name as well as for a picture that did not load, so both end
        // in the plain shapes below. Roundness has no effect on a textured panel.
        if (textures.Get(sprite) is { } tex)
        {
            Painter.TexturedQuad(tex, new Vector2(r.X, r.Y), new Vector2(r.X, r.Y + r.Height),
                new Vector2(r.X + r.Width, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y), tint);
        }
        else if (roundness > 0f) Raylib.DrawRectangleRounded(r, Math.Clamp(roundness, 0f, 1f), RoundSegments, tint);
        else Raylib.DrawRectangleRec(r, tint);
    }

    private void DrawText(UiText txt)
    {
        if (string.IsNullOrEmpty(txt.Text) || txt.Fill.A == 0) return;
        // The absolute value keeps the size positive under a mirrored (negative) scale.
        var size = txt.FontSize * MathF.Abs(txt.Transform.LossyScale.Y);
        if (size < 1f) return;
        var box = txt.CanvasSize;
        var layout = font.Layout(txt.Text, size, box.X);
        var r = PictureRect(txt.CanvasCentre, box);
        var align = txt.Align switch
        {
            TextAlign.Left => HorizontalAlign.Left,
            TextAlign.Right => HorizontalAlign.Right,
            _ => HorizontalAlign.Centre,
        };
        var alpha = txt.DrawnAlpha;
        Color? outline = txt.Outline is { } o ? Faded(Painter.ToRaylib(o), alpha) : null;
        font.Draw(layout, size, r.X, r.Width, r.Y + r.Height / 2f, align, Faded(Painter.ToRaylib(txt.Fill), alpha), outline);
    }

    private void DrawButton(UiButton btn)
    {
        var size = btn.CanvasSize;
        var tint = Painter.ToRaylib(btn.Tint);
        var label = Painter.ToRaylib(btn.LabelFill);
        // Disabled is tested before pressed, so a disabled button stays full size even while
        // IsPressed is set; the label size below repeats the same condition to match.
        if (!btn.Interactable)
        {
            tint = Grey(tint);
            label = Grey(label);
        }
        else if (btn.IsPressed)
        {
            size *= PressedScale;
            tint = Painter.Scale(tint, PressedShade);
            label = Painter.Scale(label, 0.9f);
        }
        var alpha = btn.DrawnAlpha;
        tint = Faded(tint, alpha);
        label = Faded(label, alpha);
        var r = PictureRect(btn.CanvasCentre, size);
        // Only a button without a sprite name gets round corners; a named sprite that has no
        // texture falls back to a square-cornered rectangle.
        if (tint.A > 0) DrawPanel(r, btn.Sprite, tint, string.IsNullOrEmpty(btn.Sprite) ? ButtonRoundness : 0f);
        if (!string.IsNullOrEmpty(btn.Label) && label.A > 0)
        {
            var textSize = btn.LabelSize * MathF.Abs(btn.Transform.LossyScale.Y) * (btn.IsPressed && btn.Interactable ? PressedScale : 1f);
            var layout = font.Layout(btn.Label, textSize, r.Width);
            // The outline is a darker form of the already faded tint, so it fades with the button:
            // a tint alpha of 255 gives 204.
            font.Draw(layout, textSize, r.X, r.Width, r.Y + r.Height / 2f, HorizontalAlign.Centre, label, Painter.Scale(tint, 0.45f, 0.8f));
        }
    }

    /// <summary>
    /// Returning early at 1 or more keeps the product within a byte; below that, alpha 200 at 0.5
    /// becomes 100.
    /// </summary>
    private static Color Faded(Color c, float alpha) => alpha >= 1f ? c : new Color(c.R, c.G, c.B, (byte)(c.A * alpha));

    private static Color Grey(Color c)
    {
        var l = (byte)Math.Clamp(0.3f * c.R + 0.59f * c.G + 0.11f * c.B, 0, 255);
        // Squeezes brightness 0–255 into 50–203, so black turns dark grey, white turns dull, and
        // the sum cannot overflow the byte.
        var g = (byte)(l * 0.6f + 50);
        return new Color(g, g, g, (byte)(c.A * 0.8f));
    }

    private void DrawJoystick(VirtualJoystick j)
    {
        if (!j.IsOn) return;
        // The stick moves to the grab point only while a pointer owns the drag; a drag without one
        // keeps the rest position but is still drawn at full opacity.
        var centreCanvas = j.IsDragged && j.PointerOwned ? j.GrabCentre : j.RestPosition;
        var centre = Letterbox.CanvasToPicture(centreCanvas);
        // The offset is added in canvas space, before the y flip: Vertical 1 with radius 100 puts
        // the knob 100 pixels above the centre, where adding it afterwards would put it below.
        var knob = Letterbox.CanvasToPicture(centreCanvas + new Vector2(j.Horizontal, j.Vertical) * j.Radius);
        var alpha = j.IsDragged ? 1f : 0.75f;
        var knobRadius = j.Radius * KnobRatio;
        var shade = new Color(255, 255, 255, (int)(255 * alpha));
        // Checked here because DrawPanel would otherwise paint a plain rectangle instead of the
        // circles. Base and knob are tested separately, so one may be a picture and the other
        // drawn.
        if (textures.Get(JoystickBaseSprite) is not null)
            DrawPanel(Square(centre, j.Radius), JoystickBaseSprite, shade, 0f);
        else
        {
            Raylib.DrawCircleV(centre, j.Radius, new Color(20, 20, 28, (int)(90 * alpha)));
            Raylib.DrawRing(centre, j.Radius - 4f, j.Radius, 0f, 360f, 48, new Color(235, 230, 215, (int)(170 * alpha)));
        }
        if (textures.Get(JoystickKnobSprite) is not null)
            DrawPanel(Square(knob, knobRadius), JoystickKnobSprite, shade, 0f);
        else
        {
            Raylib.DrawCircleV(knob, knobRadius, new Color(235, 230, 215, (int)(200 * alpha)));
            Raylib.DrawRing(knob, knobRadius - 3f, knobRadius, 0f, 360f, 36, new Color(120, 100, 80, (int)(200 * alpha)));
        }
    }

    private static Rectangle Square(Vector2 centre, float radius) => new(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f);
}
