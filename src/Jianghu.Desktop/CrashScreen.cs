using System.Numerics;
using Jianghu.Desktop.Rendering;
using Jianghu.Desktop.Text;
using Raylib_cs;

namespace Jianghu.Desktop;

/// <summary>
/// The window's last screen after an internal error: what happened in one line, where the crash log
/// is and that the save is whole, until the player presses a key or a button or clicks. A player who
/// started the game from a menu has no error stream to read the same from.
/// </summary>
internal static class CrashScreen
{
    // Texts.
    private const string Headline = "遊戲發生錯誤，必須結束";
    private const string LogLine = "錯誤紀錄：";
    private const string NoLogLine = "無法寫下錯誤紀錄：";
    private const string SaveLine = "存檔完好，沒有受損。";
    private const string LeaveLine = "按任意鍵或點一下滑鼠離開";

    // Longest piece of the error shown: the screen keeps it to one line.
    private const int SummaryLimit = 90;

    // A player who was pressing keys when the game stopped reads the screen before it goes.
    private const double InputAfterSeconds = 0.6;

    private static readonly Color Background = new(24, 20, 18, 255);
    private static readonly Color Gold = new(232, 184, 77, 255);
    private static readonly Color Cream = new(244, 227, 181, 255);
    private static readonly Color Grey = new(180, 172, 160, 255);
    private static readonly Color Bars = new(8, 8, 10, 255);

    /// <summary>
    /// Shows the screen until a key, button or click, the window's close, or frame <paramref name="lastFrame"/>
    /// (counted on from <paramref name="frame"/>) if given; <paramref name="screenshot"/> takes its first frame.
    /// </summary>
    public static void Show(CrashReport report, FontAtlas? font, Picture picture, int frame, int? lastFrame, string? screenshot)
    {
        var shown = Raylib.GetTime();
        var summary = CommandLine.Echo(report.Summary.Length <= SummaryLimit ? report.Summary : report.Summary[..SummaryLimit] + "…");
        var where = report.LogPath != null ? LogLine + report.LogPath : NoLogLine + report.LogProblem;
        // The frame the fault broke off may have left its drawing half done: it goes out before the screen is cleared.
        Raylib.EndTextureMode();
        // A press that came before the screen is not taken for one on it.
        while (Raylib.GetKeyPressed() != 0) { }
        for (var first = true; ; first = false)
        {
            frame++;
            var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            picture.Begin(box, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.ClearBackground(Background);
            if (font != null)
            {
                font.PixelScale = box.Scale;
                Text(font, Headline, 44f, 230f, Gold);
                Text(font, summary, 24f, 330f, Cream);
                Text(font, where, 22f, 400f, Grey, wrap: 1120f);
                Text(font, SaveLine, 30f, 480f, Cream);
                Text(font, LeaveLine, 26f, 560f, Grey);
            }
            else
            {
                // No font yet: the built-in one, which has no Chinese.
                Raylib.DrawText("Jianghu stopped on an internal error", 120, 220, 40, Gold);
                Raylib.DrawText(summary, 120, 320, 20, Cream);
                Raylib.DrawText(report.Where, 120, 380, 20, Grey);
                Raylib.DrawText("Your save is whole. Press any key or click to leave.", 120, 460, 20, Cream);
            }
            picture.End();
            picture.Present(box, Bars);
            if (first && screenshot != null)
            {
                Rlgl.DrawRenderBatchActive();
                try { Screenshot.Save(screenshot); }
                catch (Exception ex) when (Engine.Storage.DurableFile.IsFileSystemError(ex)) { }
            }
            Raylib.EndDrawing();
            if (Raylib.WindowShouldClose() || frame >= lastFrame) return;
            if (Raylib.GetTime() - shown < InputAfterSeconds)
            {
                while (Raylib.GetKeyPressed() != 0) { }
                continue;
            }
            if (Raylib.GetKeyPressed() != 0 || Raylib.GetGamepadButtonPressed() != (int)GamepadButton.Unknown
                || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right)) return;
        }
    }

    private static void Text(FontAtlas font, string s, float size, float centreY, Color fill, float wrap = 0f) =>
        font.Draw(font.Layout(s, size, wrap), size, 80f, Letterbox.CanvasWidth - 160f, centreY, HorizontalAlign.Centre, fill, null);
}
