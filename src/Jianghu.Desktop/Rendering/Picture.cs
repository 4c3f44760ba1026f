using System.Numerics;
using Raylib_cs;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// The frame's picture, as large as the letterboxed area of the window, drawn in the 1280 × 720
/// reference coordinates through a scale, so text and edges stay sharp at any window size. Where it
/// fills the window exactly (a 16:9 window, the usual case) it is drawn straight into the window;
/// otherwise into a render texture that is placed with bars where the shape does not fit. A window
/// that waits (minimised, or a player's window without the focus) shows the last picture again, so
/// it is then kept in the render texture.
/// </summary>
internal sealed class Picture : IDisposable
{
    private RenderTexture2D target;
    private int width, height;
    private bool scaled;
    private bool intoWindow;

    /// <summary>Whether a picture has been drawn at all.</summary>
    public bool HasFrame { get; private set; }

    /// <summary>Whether the render texture holds the last picture drawn, for a waiting window to show again.</summary>
    public bool HoldsLastFrame { get; private set; }

    /// <param name="framebufferWidth">The window's framebuffer, as the box was fitted to.</param>
    /// <param name="keep">Into the render texture even where the picture fills the window.</param>
    public void Begin(Letterbox box, int framebufferWidth, int framebufferHeight, bool keep = false)
    {
        var w = Math.Max(1, (int)MathF.Round(box.Width));
        var h = Math.Max(1, (int)MathF.Round(box.Height));
        // A full-screen copy costs a frame a few milliseconds under software rendering.
        intoWindow = !keep && w == framebufferWidth && h == framebufferHeight && MathF.Abs(box.X) < 0.5f && MathF.Abs(box.Y) < 0.5f;
        if (intoWindow)
        {
            Raylib.BeginDrawing();
        }
        else
        {
            if (w != width || h != height)
            {
                if (width > 0) Raylib.UnloadRenderTexture(target);
                target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                width = w;
                height = h;
            }
            Raylib.BeginTextureMode(target);
        }
        scaled = w != Letterbox.CanvasWidth || h != Letterbox.CanvasHeight;
        if (scaled)
        {
            Rlgl.PushMatrix();
            Rlgl.Scalef(w / (float)Letterbox.CanvasWidth, h / (float)Letterbox.CanvasHeight, 1f);
        }
    }

    public void End()
    {
        if (scaled) Rlgl.PopMatrix();
        if (!intoWindow) Raylib.EndTextureMode();
        HasFrame = true;
        HoldsLastFrame = !intoWindow;
    }

    /// <summary>
    /// Opens the window's frame (end it with EndDrawing) showing the last picture: one drawn straight
    /// into the window is there already; one in the render texture is placed inside bars.
    /// </summary>
    public void Present(Letterbox box, Color bars)
    {
        if (intoWindow) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(bars);
        if (width == 0) return;
        // Placed as it is, not blended: the picture's alpha is what blending its translucent sprites
        // left (below 1 under a shade), which would let the bars' colour through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored upside down: flip while placing the picture.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (width > 0) Raylib.UnloadRenderTexture(target);
        width = height = 0;
    }
}
