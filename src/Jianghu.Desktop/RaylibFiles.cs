using Raylib_cs;
using Jianghu.Engine.Storage;

namespace Jianghu.Desktop;

/// <summary>
/// Pictures and fonts read by .NET and handed to raylib from memory. raylib opens files with C's
/// fopen, which on Windows reads the path in the ANSI code page, so a folder with Chinese in its name
/// (a player's profile, where the Windows build unpacks itself) cannot be opened by path.
/// </summary>
internal static class RaylibFiles
{
    /// <summary>The decoded picture; no data when the file cannot be read or decoded.</summary>
    public static unsafe Image LoadImage(string path)
    {
        byte[] bytes;
        try { bytes = DurableFile.ReadAllBytes(path, DurableFile.MaxContentBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return default; }
        return Raylib.LoadImageFromMemory(Path.GetExtension(path), bytes);
    }

    /// <summary>
    /// The decoded picture as the renderer draws it: eight-bit RGBA whatever the file held (an opaque
    /// picture without alpha, grey or paletted), so every picture is the same kind of texture to the
    /// graphics driver, which under software rendering compiles a shader variant for each kind it is
    /// first drawn with. No data when the file cannot be read or decoded.
    /// </summary>
    public static unsafe Image LoadPicture(string path)
    {
        var image = LoadImage(path);
        if (image.Data == null || image.Format == PixelFormat.UncompressedR8G8B8A8) return image;
        if (image.Format == PixelFormat.UncompressedR8G8B8 && image.Mipmaps == 1) return Opaque(image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    // The window library's own conversion goes through a colour per pixel and took milliseconds for the
    // title's backdrop, on the start's busiest thread.
    private static unsafe Image Opaque(Image rgb)
    {
        var pixels = rgb.Width * rgb.Height;
        var rgba = (byte*)Raylib.MemAlloc((uint)(pixels * 4));
        if (rgba == null)
        {
            Raylib.ImageFormat(ref rgb, PixelFormat.UncompressedR8G8B8A8);
            return rgb;
        }
        var from = (byte*)rgb.Data;
        for (var i = 0; i < pixels; i++)
        {
            rgba[i * 4] = from[i * 3];
            rgba[i * 4 + 1] = from[i * 3 + 1];
            rgba[i * 4 + 2] = from[i * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }
        Raylib.UnloadImage(rgb);
        return rgb with { Data = rgba, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The picture (<see cref="LoadPicture"/>) as a texture; id 0 when it cannot be read or decoded.</summary>
    public static unsafe Texture2D LoadTexture(string path)
    {
        var image = LoadPicture(path);
        if (image.Data == null) return default;
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    /// <summary>The font file's glyphs for <paramref name="codepoints"/> at <paramref name="size"/> pixels.</summary>
    public static Font LoadFont(string path, byte[] file, int size, int[] codepoints) =>
        Raylib.LoadFontFromMemory(Path.GetExtension(path), file, size, codepoints, codepoints.Length);
}
