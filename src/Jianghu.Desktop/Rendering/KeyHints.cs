using System.Numerics;
using Jianghu.Desktop.Text;
using Raylib_cs;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// The small marks that say which key or pad button presses a button: a dark key cap with the key's
/// name, or the pad's round face button in its colour (A green, B red).
/// </summary>
internal static class KeyHints
{
    public const float TextSize = 18f;
    public const float PadRadius = 14f;
    private const int RoundSegments = 8;
    private static readonly Color Ink = new(43, 26, 12, 235);
    private static readonly Color Cream = new(255, 246, 224, 255);
    private static readonly Color PadSouth = new(70, 160, 78, 255);
    private static readonly Color PadEast = new(196, 64, 52, 255);

    /// <summary>Half the width of a key cap for <paramref name="key"/>.</summary>
    public static float KeyHalfWidth(FontAtlas font, string key) => (font.Layout(key, TextSize, 0f).Width + 14f) / 2f;

    public static void Key(FontAtlas font, Vector2 centre, string key)
    {
        var layout = font.Layout(key, TextSize, 0f);
        var w = layout.Width + 14f;
        var h = TextSize + 9f;
        var cap = new Rectangle(centre.X - w / 2f, centre.Y - h / 2f, w, h);
        Raylib.DrawRectangleRounded(cap, 0.4f, RoundSegments, Ink);
        Raylib.DrawRectangleRoundedLinesEx(cap, 0.4f, RoundSegments, 1.5f, Cream);
        font.Draw(layout, TextSize, cap.X, cap.Width, centre.Y, HorizontalAlign.Centre, Cream, null);
    }

    /// <summary>The pad's south button (<paramref name="confirm"/>) or its east button.</summary>
    public static void Pad(FontAtlas font, Vector2 centre, bool confirm)
    {
        Raylib.DrawCircleV(centre, PadRadius + 1.5f, Cream);
        Raylib.DrawCircleV(centre, PadRadius, confirm ? PadSouth : PadEast);
        var letter = confirm ? "A" : "B";
        var layout = font.Layout(letter, TextSize + 2f, 0f);
        font.Draw(layout, TextSize + 2f, centre.X - PadRadius, PadRadius * 2f, centre.Y, HorizontalAlign.Centre, Cream, Ink);
    }
}
