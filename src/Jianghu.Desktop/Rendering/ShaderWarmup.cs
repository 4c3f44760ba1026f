using System.Numerics;
using Jianghu.Desktop.Text;
using Raylib_cs;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// The title's ways of drawing, each drawn once as a speck in a corner of the hidden window before its
/// first frame, while the window's thread would otherwise wait for the start's worker. A graphics
/// driver compiles a shader variant for each kind of texture (its format, filter, wrap, whether its
/// sides are powers of two) the first time it is drawn with: under software rendering tens of
/// milliseconds each, which a first session's first frame spent otherwise (later starts find them in
/// the driver's cache). The kinds are the title's: the untextured shapes (the window library's white
/// texture, which <see cref="WhiteTexture"/> has made a picture's kind), a picture (RGBA, sampled as <see cref="TextureCache"/> samples them) and the
/// font's glyphs (raylib packs them into a grey-and-alpha atlas with power-of-two sides). The first
/// frame clears the window before it draws, so the specks are never seen.
/// </summary>
internal sealed class ShaderWarmup
{
    private static readonly Color Speck = new(255, 255, 255, 1);
    private int done;

    /// <summary>Draws the next kind (the driver compiles for it there and then); false once every kind has been drawn.</summary>
    public bool Step()
    {
        switch (done++)
        {
            case 0:
                Painter.Triangle(Vector2.Zero, new Vector2(0f, 2f), new Vector2(2f, 0f), Speck);
                Rlgl.DrawRenderBatchActive();
                break;
            case 1:
                // Sides that are not powers of two, as the pictures' mostly are.
                DrawKind(PixelFormat.UncompressedR8G8B8A8, 3, t => TextureCache.Filtered(t));
                break;
            case 2:
                DrawKind(PixelFormat.UncompressedGrayAlpha, 2, t => { Raylib.SetTextureFilter(t, FontAtlas.Filter); return t; });
                break;
            default:
                return false;
        }
        return true;
    }

    private static void DrawKind(PixelFormat format, int side, Func<Texture2D, Texture2D?> sampled)
    {
        var image = Raylib.GenImageColor(side, side, Color.White);
        Raylib.ImageFormat(ref image, format);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (sampled(texture) is { } t) Painter.TexturedQuad(t, Vector2.Zero, new Vector2(0f, 2f), new Vector2(2f, 2f), new Vector2(2f, 0f), Speck);
        // Drawn before the texture goes: the batch holds only its id.
        Rlgl.DrawRenderBatchActive();
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
    }
}
