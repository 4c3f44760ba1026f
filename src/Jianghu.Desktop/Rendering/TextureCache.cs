using System.Collections.Concurrent;
using System.Diagnostics;
using Jianghu.Engine;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Scenes;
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
/// own size and gets it plain, which also spares the start the time those copies take. Making them
/// waits for the GPU to finish what it was given (under software rendering, tens of milliseconds for
/// even a small picture in the middle of a frame), so a picture first drawn small is drawn plain in
/// that frame and gets its copies at the start of the next ones, before anything is drawn, a few
/// milliseconds' worth a frame: a new section's first frame no longer takes a third of a second.
/// Once the first frame is up, every other sprite's picture is decoded in the background and handed
/// to the GPU a little each frame (<see cref="StartPreload"/>, <see cref="UploadPreloaded"/>): what
/// the whole game needs is resident within seconds, instead of memory rising section by section for
/// many minutes, and a new section's first frame does not wait on its pictures.
/// </remarks>
/// <param name="decoded">Pictures already decoded off the window's thread, used instead of their files.</param>
internal sealed class TextureCache(GameEngine engine, DecodedPictures? decoded = null) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new();
    private readonly HashSet<string> mipmapped = new();
    private readonly List<string> mipmapsWanted = new();
    private readonly HashSet<string> mipmapsQueued = new();
    private readonly ConcurrentQueue<(string Sprite, Image Image)> preloaded = new();
    private readonly CancellationTokenSource stopPreload = new();
    private Task? preload;

    /// <summary>GPU uploads per frame stop once this much of the frame is spent (at least one is made).</summary>
    private static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(2);

    /// <param name="minified">Drawn well below its size (the world view): the texture gets its mipmaps.</param>
    public Texture2D? Get(string sprite, bool minified = false)
    {
        if (string.IsNullOrEmpty(sprite)) return null;
        if (!textures.TryGetValue(sprite, out var t)) textures[sprite] = t = Load(sprite);
        if (minified && t != null && !mipmapped.Contains(sprite) && mipmapsQueued.Add(sprite)) mipmapsWanted.Add(sprite);
        return t;
    }

    private void MakeMipmaps(string sprite)
    {
        mipmapped.Add(sprite);
        if (textures[sprite] is not { } tex) return;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        textures[sprite] = tex;
    }

    /// <summary>The full path of the sprite's file; null for a sprite without one.</summary>
    public static string? FileOf(GameEngine engine, string sprite)
    {
        var info = engine.Sprites.TryGet(sprite);
        if (info?.File is not { Length: > 0 } file) return null;
        return Path.IsPathRooted(file) ? file : Path.Combine(engine.ContentRoot, file);
    }

    /// <summary>Pictures on the GPU, of <see cref="Pictures"/>.</summary>
    public int Resident => textures.Values.Count(t => t != null);

    /// <summary>Sprites that have a picture file.</summary>
    public int Pictures => engine.Sprites.All.Count(s => s.File is { Length: > 0 });

    /// <summary>Starts decoding every sprite's picture not loaded yet on a worker thread.</summary>
    public void StartPreload()
    {
        if (preload != null) return;
        var pending = engine.Sprites.All
            .Where(s => !textures.ContainsKey(s.Name))
            .Select(s => (s.Name, Path: FileOf(engine, s.Name)))
            .Where(s => s.Path != null)
            .ToList();
        var stop = stopPreload.Token;
        preload = Task.Run(() =>
        {
            foreach (var (sprite, path) in pending)
            {
                if (stop.IsCancellationRequested) return;
                // A picture that will not decode is left to the first draw, which warns about it.
                var image = RaylibFiles.LoadPicture(path!);
                if (HasPixels(image)) preloaded.Enqueue((sprite, image));
            }
        }, stop);
    }

    /// <summary>
    /// Hands decoded pictures to the GPU and makes the mipmaps that pictures drawn small asked for,
    /// each within a small part of the frame; once a frame on the render thread, before drawing.
    /// </summary>
    public void UploadPreloaded()
    {
        if (mipmapsWanted.Count > 0)
        {
            var began = Stopwatch.GetTimestamp();
            var made = 0;
            while (made < mipmapsWanted.Count && (made == 0 || Stopwatch.GetElapsedTime(began) < UploadBudget)) MakeMipmaps(mipmapsWanted[made++]);
            mipmapsWanted.RemoveRange(0, made);
        }
        if (preloaded.IsEmpty) return;
        var start = Stopwatch.GetTimestamp();
        while (preloaded.TryDequeue(out var item))
        {
            if (textures.ContainsKey(item.Sprite)) Raylib.UnloadImage(item.Image);
            else
            {
                textures[item.Sprite] = Filtered(Upload(item.Image));
                // The start's copy, if it decoded this one too, would otherwise be held to the end.
                if (decoded != null && decoded.TryTake(item.Sprite, out var spare)) Raylib.UnloadImage(spare);
            }
            if (Stopwatch.GetElapsedTime(start) >= UploadBudget) break;
        }
    }

    private static unsafe bool HasPixels(Image image) => image.Data != null;

    private Texture2D? Load(string sprite)
    {
        if (FileOf(engine, sprite) is not { } path) return null;
        // The start checked every picture; one gone or damaged since is the one-line broken-content exit,
        // never a game drawn with a picture missing.
        if (!File.Exists(path)) throw new ContentException($"sprite file {path} is missing");
        var tex = Filtered(decoded != null && decoded.TryTake(sprite, out var image) ? Upload(image) : RaylibFiles.LoadTexture(path));
        return tex ?? throw new ContentException($"sprite file {path} is a damaged PNG: it does not decode");
    }

    /// <summary>The picture's texture sampled as every picture is (null for none); <see cref="ShaderWarmup"/> draws one such.</summary>
    internal static Texture2D? Filtered(Texture2D tex)
    {
        if (tex.Id == 0) return null;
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
        stopPreload.Cancel();
        try { preload?.Wait(); }
        catch (AggregateException ex) when (ex.InnerException is TaskCanceledException) { }
        while (preloaded.TryDequeue(out var item)) Raylib.UnloadImage(item.Image);
        stopPreload.Dispose();
        decoded?.Dispose();
        foreach (var t in textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
    }
}
