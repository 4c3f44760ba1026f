using System.Numerics;
using Jianghu.Desktop.Text;
using Jianghu.Engine.Input;
using Jianghu.Engine.UI;
using Raylib_cs;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// Draws the UI over the world in the engine's draw order (canvases by sort order, each depth first,
/// later siblings on top): images, texts, buttons (pressed: darker and a little smaller; disabled:
/// grey; focused by keys or a pad: a little larger in a gold glow) and the on-screen joystick, then the
/// hints of the keys or pad buttons that press the topmost panel's buttons. Canvas units are the picture's pixels.
/// </summary>
internal sealed class UiRenderer(TextureCache textures, FontAtlas font)
{
    private const float PressedScale = 0.94f;
    private const float PressedShade = 0.72f;
    private const float ButtonRoundness = 0.35f;
    private const int RoundSegments = 8;

    // The stick's pictures, when the game brings them; drawn circles otherwise.
    public const string JoystickBaseSprite = "joy_base";
    public const string JoystickKnobSprite = "joy_knob";
    private const float KnobRatio = 0.45f;

    private const float FocusScale = 1.07f;
    private const float FocusPulseSpeed = 5f;
    private static readonly Color FocusGold = new(255, 214, 102, 255);
    // A button narrower than this carries its hint on its corner, not inside its right end.
    private const float SmallButton = 130f;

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
        var focused = ui.FocusShown ? ui.FocusedButton : null;
        foreach (var e in elements)
        {
            switch (e)
            {
                case UiImage img: DrawImage(img); break;
                case UiText txt: DrawText(txt); break;
                case UiButton btn: DrawButton(btn, ReferenceEquals(btn, focused)); break;
            }
        }
        if (ui.KeysNavigate) DrawHints(ui, focused);
    }

    /// <summary>
    /// The key or pad button beside each button of the topmost panel that one presses: the confirm key on
    /// the focused button (on the main one while the focus is hidden), the back key on the close button.
    /// </summary>
    private void DrawHints(UiSystem ui, UiButton? focused)
    {
        var pad = ui.HintDevice == InputDevice.Gamepad;
        var scope = ui.FocusScope;
        for (var i = 0; i < scope.Count; i++)
        {
            var b = scope[i];
            if (!b.IsLive || b.DrawnAlpha < 0.5f) continue;
            var confirm = focused != null ? ReferenceEquals(b, focused) : b.IsMainButton;
            if (!confirm && !b.IsCloseButton) continue;
            var size = b.CanvasSize * (ReferenceEquals(b, focused) ? FocusScale : 1f);
            var r = PictureRect(b.CanvasCentre, size);
            // A button drawn by the picture under it (a switch) has its hint beside it, not over it.
            var beside = b.Tint.A == 0;
            if (pad) DrawPadHint(r, confirm, beside);
            else DrawKeyHint(r, confirm ? "Enter" : "Esc", beside);
        }
    }

    private void DrawKeyHint(Rectangle button, string key, bool beside)
    {
        var half = KeyHints.KeyHalfWidth(font, key);
        KeyHints.Key(font, OnPicture(HintCentre(button, half, beside), half, KeyHints.TextSize), key);
    }

    private void DrawPadHint(Rectangle button, bool confirm, bool beside) =>
        KeyHints.Pad(font, OnPicture(HintCentre(button, KeyHints.PadRadius, beside), KeyHints.PadRadius, KeyHints.PadRadius), confirm);

    /// <summary>A hint by a button at the picture's edge (the gear in its corner) stays on the picture.</summary>
    private static Vector2 OnPicture(Vector2 centre, float halfWidth, float halfHeight) => new(
        Math.Clamp(centre.X, halfWidth + 4f, Letterbox.CanvasWidth - halfWidth - 4f),
        Math.Clamp(centre.Y, halfHeight + 4f, Letterbox.CanvasHeight - halfHeight - 4f));

    /// <summary>Inside the right end of a wide button, on the lower right corner of a small one, or right beside it.</summary>
    private static Vector2 HintCentre(Rectangle button, float halfWidth, bool beside) =>
        beside ? new Vector2(button.X + button.Width + halfWidth + 10f, button.Y + button.Height / 2f)
        : button.Width < SmallButton
            ? new Vector2(button.X + button.Width - 4f, button.Y + button.Height - 4f)
            : new Vector2(button.X + button.Width - halfWidth - 12f, button.Y + button.Height / 2f);

    /// <summary>A soft gold glow round the focused button, breathing slowly, and a bright rim.</summary>
    private static void DrawFocusGlow(Rectangle r, float alpha)
    {
        var pulse = 0.8f + 0.2f * MathF.Sin((float)Raylib.GetTime() * FocusPulseSpeed);
        for (var k = 3; k >= 1; k--)
        {
            var grow = k * 5f;
            var glow = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2f * grow, r.Height + 2f * grow);
            var a = (byte)(255 * alpha * pulse * (0.5f / k));
            Raylib.DrawRectangleRoundedLinesEx(glow, 0.3f, RoundSegments, 5f, new Color(FocusGold.R, FocusGold.G, FocusGold.B, a));
        }
    }

    private static void DrawFocusRim(Rectangle r, float alpha)
    {
        var rim = new Rectangle(r.X - 3f, r.Y - 3f, r.Width + 6f, r.Height + 6f);
        Raylib.DrawRectangleRoundedLinesEx(rim, 0.25f, RoundSegments, 3f, new Color(FocusGold.R, FocusGold.G, FocusGold.B, (byte)(255 * alpha)));
    }

    private static Rectangle PictureRect(Vector2 centre, Vector2 size)
    {
        var p = Letterbox.CanvasToPicture(centre);
        return new Rectangle(p.X - size.X / 2f, p.Y - size.Y / 2f, size.X, size.Y);
    }

    private void DrawImage(UiImage img)
    {
        var tint = Faded(Painter.ToRaylib(img.Tint), img.DrawnAlpha);
        if (tint.A == 0) return;
        DrawPanel(PictureRect(img.CanvasCentre, img.CanvasSize), img.Sprite, tint, img.Roundness);
    }

    /// <summary>A sprite stretched over the rectangle, or a (rounded) rectangle of the tint.</summary>
    private void DrawPanel(Rectangle r, string sprite, Color tint, float roundness)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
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

    private void DrawButton(UiButton btn, bool focused)
    {
        var size = btn.CanvasSize;
        if (focused && !btn.IsPressed) size *= FocusScale;
        var tint = Painter.ToRaylib(btn.Tint);
        var label = Painter.ToRaylib(btn.LabelFill);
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
        if (focused) DrawFocusGlow(r, alpha);
        if (tint.A > 0) DrawPanel(r, btn.Sprite, tint, string.IsNullOrEmpty(btn.Sprite) ? ButtonRoundness : 0f);
        if (focused) DrawFocusRim(r, alpha);
        if (!string.IsNullOrEmpty(btn.Label) && label.A > 0)
        {
            var textSize = btn.LabelSize * MathF.Abs(btn.Transform.LossyScale.Y) * (btn.IsPressed && btn.Interactable ? PressedScale : focused ? FocusScale : 1f);
            var layout = font.Layout(btn.Label, textSize, r.Width);
            font.Draw(layout, textSize, r.X, r.Width, r.Y + r.Height / 2f, HorizontalAlign.Centre, label, Painter.Scale(tint, 0.45f, 0.8f));
        }
    }

    private static Color Faded(Color c, float alpha) => alpha >= 1f ? c : new Color(c.R, c.G, c.B, (byte)(c.A * alpha));

    private static Color Grey(Color c)
    {
        var l = (byte)Math.Clamp(0.3f * c.R + 0.59f * c.G + 0.11f * c.B, 0, 255);
        var g = (byte)(l * 0.6f + 50);
        return new Color(g, g, g, (byte)(c.A * 0.8f));
    }

    private void DrawJoystick(VirtualJoystick j)
    {
        if (!j.IsOn) return;
        var centreCanvas = j.IsDragged && j.PointerOwned ? j.GrabCentre : j.RestPosition;
        var centre = Letterbox.CanvasToPicture(centreCanvas);
        var knob = Letterbox.CanvasToPicture(centreCanvas + new Vector2(j.Horizontal, j.Vertical) * j.Radius);
        var alpha = j.IsDragged ? 1f : 0.75f;
        var knobRadius = j.Radius * KnobRatio;
        var shade = new Color(255, 255, 255, (int)(255 * alpha));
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
