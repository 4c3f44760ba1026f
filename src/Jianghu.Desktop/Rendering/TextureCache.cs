using Jianghu.Engine;
using Jianghu.Engine.Diagnostics;
using Raylib_cs;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// Sprite pictures by sprite name, loaded the first time they are drawn from the sprite's file
/// (absolute, or relative to the content folder). A sprite without a file, or whose file will not
/// load, has no texture: the renderer draws a tinted rectangle in its place.
/// </summary>
/// <remarks>
/// A picture is made smaller-sized copies of (mipmaps, trilinear filtering) only once something
/// draws it well below its own size, as the world view does; the UI draws at about the picture's
/// own size and gets it plain, which also spares the start the time those copies take.
/// </remarks>
/// <param name="decoded">Pictures already decoded off the window's thread, used instead of their files.</param>
internal sealed class TextureCache(GameEngine engine, DecodedPictures? decoded = null) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new();
    private readonly HashSet<string> mipmapped = new();

    /// <param name="minified">Drawn well below its size (the world view): the texture gets its mipmaps.</param>
    public Texture2D? Get(string sprite, bool minified = false)
    {
        if (string.IsNullOrEmpty(sprite)) return null;
        if (!textures.TryGetValue(sprite, out var t)) textures[sprite] = t = Load(sprite);
        if (minified && t is { } tex && !mipmapped.Contains(sprite))
        {
            mipmapped.Add(sprite);
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            textures[sprite] = t = tex;
        }
        return t;
    }

    /// <summary>The full path of the sprite's file; null for a sprite without one.</summary>
    public static string? FileOf(GameEngine engine, string sprite)
    {
        var info = engine.Sprites.TryGet(sprite);
        if (info?.File is not { Length: > 0 } file) return null;
        return Path.IsPathRooted(file) ? file : Path.Combine(engine.ContentRoot, file);
    }

    private Texture2D? Load(string sprite)
    {
        if (FileOf(engine, sprite) is not { } path) return null;
        if (!File.Exists(path))
        {
            engine.Log.Warning($"sprite \"{sprite}\": file {path} not found");
            return null;
        }
        var tex = decoded != null && decoded.TryTake(sprite, out var image) ? Upload(image) : RaylibFiles.LoadTexture(path);
        if (tex.Id == 0)
        {
            engine.Log.Warning($"sprite \"{sprite}\": {path} could not be loaded");
            return null;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static Texture2D Upload(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    public void Dispose()
    {
        decoded?.Dispose();
        foreach (var t in textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
    }
}
