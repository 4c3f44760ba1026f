using Jianghu.Desktop.Rendering;
using Jianghu.Desktop.Text;
using Jianghu.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Jianghu.Bench;

/// <summary>
/// One raylib window for a bench's drawing, without VSync or a frame cap, with the desktop host's
/// renderers over an engine's pictures and font: a frame drawn through it is drawn as the host draws one.
/// </summary>
internal sealed class BenchWindow : IDisposable
{
    public static readonly Color Backdrop = new(30, 34, 30, 255);
    public static readonly Color Bars = new(8, 8, 10, 255);

    public readonly TextureCache Textures;
    public readonly FontAtlas Font;
    public readonly WorldRenderer World;
    public readonly UiRenderer Ui;
    public readonly Picture Picture = new();
    public readonly WorldDrawList List = new();
    public readonly Letterbox Box;

    private BenchWindow(GameEngine engine)
    {
        Textures = new TextureCache(engine);
        Font = new FontAtlas(Path.Combine(engine.ContentRoot, "fonts", "NotoSansCJKtc-subset.otf"), engine.Log);
        World = new WorldRenderer(Textures, Font);
        Ui = new UiRenderer(Textures, Font);
        Box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The window over <paramref name="engine"/>'s content, or null when none can be opened.</summary>
    public static BenchWindow? Open(GameEngine engine, string title)
    {
        // raylib goes on after a failed window and crashes; without a display there is nothing to draw on.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Letterbox.CanvasWidth, Letterbox.CanvasHeight, title);
        if (!Raylib.IsWindowReady()) return null;
        Rlgl.DisableBackfaceCulling();
        return new BenchWindow(engine);
    }

    /// <summary>A frame as the host draws it: the scene's world and, when asked, its UI, into the picture shown in the window.</summary>
    public void Draw(GameEngine engine, bool ui)
    {
        Textures.UploadPreloaded();
        List.Collect(engine.Scene);
        BeginPicture();
        World.Draw(List);
        if (ui) Ui.Draw(engine.Ui);
        EndPicture();
    }

    /// <summary>The picture begun and cleared, for the caller's drawing.</summary>
    public void BeginPicture()
    {
        Picture.Begin(Box, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.ClearBackground(Backdrop);
    }

    /// <summary>The picture ended and shown in the window.</summary>
    public void EndPicture()
    {
        Picture.End();
        Picture.Present(Box, Bars);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        // GPU objects go before the window that owns their context.
        Textures.Dispose();
        Font.Dispose();
        Picture.Dispose();
        Raylib.CloseWindow();
    }
}
