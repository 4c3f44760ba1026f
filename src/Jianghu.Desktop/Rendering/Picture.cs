using System.Numerics;
using Raylib_cs;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// The frame's picture: a render texture as large as the letterboxed area of the window, drawn in
/// the 1280 × 720 reference coordinates through a scale, so text and edges stay sharp at any window
/// size. Placed into the window with bars where the shape does not fit.
/// </summary>
internal sealed class Picture : IDisposable
{
    private RenderTexture2D target;
    private int width, height;
    private bool scaled;

    public void Begin(Letterbox box)
    {
        var w = Math.Max(1, (int)MathF.Round(box.Width));
        var h = Math.Max(1, (int)MathF.Round(box.Height));
        if (w != width || h != height)
        {
            if (width > 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            width = w;
            height = h;
        }
        Raylib.BeginTextureMode(target);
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
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the last picture into the window (inside BeginDrawing).</summary>
    public void Present(Letterbox box)
    {
        if (width == 0) return;
        // Placed as it is, not blended: the picture's alpha is what blending its translucent sprites
        // left (below 1 under a shadow), which would let the bars' colour through; and a plain copy
        // is the cheaper draw under software rendering.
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
