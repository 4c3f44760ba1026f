using System.Numerics;
using Jianghu.Desktop.Rendering;
using Jianghu.Desktop.Text;
using Jianghu.Engine.Adverts;
using Raylib_cs;

namespace Jianghu.Desktop.Adverts;

/// <summary>
/// The simulated advert on screen, as a phone shows one: a full-screen panel over the game marked
/// "廣告", a countdown, a progress bar and a close button. Closing early (the button or Esc) ends it
/// without a reward.
/// </summary>
internal sealed class AdvertOverlay(FontAtlas font)
{
    // Texts.
    private const string Badge = "廣告";
    private const string Headline = "模擬廣告";
    private const string RewardedLine = "獎勵影片：看完即可領取獎勵";
    private const string InterstitialLine = "插頁廣告";
    private const string SecondaryLine = "合作影片";
    private const string RemainingFormat = "剩餘 {0} 秒";
    private const string EarlyCloseHint = "提前關閉將無法獲得獎勵";
    private const string CloseMark = "×";

    private static readonly Vector2 CloseCentre = new(588f, 308f);
    private const float CloseRadius = 34f;

    private static readonly Color Ink = new(20, 16, 12, 255);
    private static readonly Color Cream = new(244, 227, 181, 255);
    private static readonly Color Gold = new(232, 184, 77, 255);

    private bool closePressed;

    /// <summary>Whether a canvas point lies on the close button.</summary>
    public static bool OnClose(Vector2 canvas) => Vector2.Distance(canvas, CloseCentre) <= CloseRadius;

    /// <summary>
    /// The pointer and Esc while the advert shows: a press and release on the close button, or Esc,
    /// closes it early.
    /// </summary>
    public void HandleInput(AdServices ads, Vector2 pointer, bool pressed, bool released, bool escape)
    {
        if (pressed) closePressed = OnClose(pointer);
        if (released)
        {
            var close = closePressed && OnClose(pointer);
            closePressed = false;
            if (close) ads.CloseEarly();
        }
        if (escape) ads.CloseEarly();
    }

    public void Reset() => closePressed = false;

    public void Draw(ShowingAdvert ad, Vector2 pointer, bool pad = false)
    {
        const int w = Letterbox.CanvasWidth, h = Letterbox.CanvasHeight;
        Raylib.DrawRectangleGradientV(0, 0, w, h, new Color(28, 42, 58, 255), new Color(10, 13, 18, 255));

        // The "creative": a warm card in the middle.
        var card = new Rectangle(w / 2f - 400f, h / 2f - 200f, 800f, 380f);
        Raylib.DrawRectangleRounded(card, 0.12f, 10, new Color(179, 65, 46, 255));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.12f, 10, 4f, Gold);
        Text(Headline, 72f, card.X, card.Width, card.Y + 130f, Cream, Ink);
        var line = ad.Kind switch
        {
            AdKind.RewardedVideo => RewardedLine,
            AdKind.Interstitial => InterstitialLine,
            _ => SecondaryLine,
        };
        Text(line, 32f, card.X, card.Width, card.Y + 250f, Cream, Ink);

        // The badge that says what this is.
        var badge = new Rectangle(24f, 22f, 104f, 50f);
        Raylib.DrawRectangleRounded(badge, 0.4f, 8, Gold);
        Text(Badge, 30f, badge.X, badge.Width, badge.Y + badge.Height / 2f, Ink, null);

        // Countdown, then the close button.
        var left = (int)MathF.Ceiling(ad.Remaining);
        Text(RemainingText(left), 28f, w - 420f, 320f, 52f, Cream, Ink, HorizontalAlign.Right);
        if (ad.Rewarded) Text(EarlyCloseHint, 22f, w - 520f, 420f, 94f, new Color(220, 200, 170, 255), Ink, HorizontalAlign.Right);
        var close = Letterbox.CanvasToPicture(CloseCentre);
        var hover = OnClose(pointer);
        Raylib.DrawCircleV(close, CloseRadius, hover ? new Color(90, 90, 96, 230) : new Color(50, 50, 56, 220));
        Raylib.DrawRing(close, CloseRadius - 3f, CloseRadius, 0f, 360f, 40, Cream);
        Text(CloseMark, 44f, close.X - CloseRadius, CloseRadius * 2f, close.Y, Cream, null);
        // Esc or the pad's east button closes it too.
        var hint = close + new Vector2(0f, CloseRadius + 18f);
        if (pad) KeyHints.Pad(font, hint, confirm: false);
        else KeyHints.Key(font, hint, "Esc");

        // Progress along the bottom.
        var done = ad.Duration > 0f ? Math.Clamp(1f - ad.Remaining / ad.Duration, 0f, 1f) : 1f;
        Raylib.DrawRectangle(0, h - 10, w, 10, new Color(255, 255, 255, 40));
        Raylib.DrawRectangle(0, h - 10, (int)(w * done), 10, Gold);
    }

    // The countdown's texts, made once for each second shown rather than in every frame.
    private readonly Dictionary<int, string> remainingTexts = new();

    private string RemainingText(int seconds)
    {
        if (!remainingTexts.TryGetValue(seconds, out var text))
            remainingTexts[seconds] = text = string.Format(System.Globalization.CultureInfo.InvariantCulture, RemainingFormat, seconds);
        return text;
    }

    private void Text(string s, float size, float left, float width, float centreY, Color fill, Color? outline,
        HorizontalAlign align = HorizontalAlign.Centre)
    {
        font.Draw(font.Layout(s, size, 0f), size, left, width, centreY, align, fill, outline);
    }
}
