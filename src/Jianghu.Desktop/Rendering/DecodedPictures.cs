using Jianghu.Engine;
using Jianghu.Engine.UI;
using Raylib_cs;

namespace Jianghu.Desktop.Rendering;

/// <summary>
/// Pictures decoded ahead of their upload. Decoding needs no window, uploading does: the start
/// decodes on its worker the pictures of the UI its first frame shows, and the window's thread only
/// hands them to the graphics card when they are first drawn (<see cref="TextureCache"/>).
/// </summary>
internal sealed unsafe class DecodedPictures : IDisposable
{
    private readonly Dictionary<string, Image> images = new(StringComparer.Ordinal);

    /// <summary>
    /// The pictures of every live image and button of the current scene's UI: which they are is read
    /// now, from the scene; they are decoded on the thread pool, so the caller may go on with other work.
    /// </summary>
    public static Task<DecodedPictures> ForShownUi(GameEngine engine)
    {
        var elements = new List<UiElement>();
        engine.Ui.CollectDrawList(elements);
        var wanted = new List<(string Sprite, string Path)>();
        foreach (var e in elements)
        {
            var sprite = e switch { UiImage i => i.Sprite, UiButton b => b.Sprite, _ => "" };
            if (string.IsNullOrEmpty(sprite) || wanted.Exists(w => w.Sprite == sprite)) continue;
            if (TextureCache.FileOf(engine, sprite) is not { } path || !File.Exists(path)) continue;
            wanted.Add((sprite, path));
        }
        return Task.Run(() =>
        {
            // Side by side on the spare cores: one after another they were a good part of the start.
            var images = new Image[wanted.Count];
            Parallel.For(0, wanted.Count, i => images[i] = RaylibFiles.LoadPicture(wanted[i].Path));
            var decoded = new DecodedPictures();
            for (var i = 0; i < wanted.Count; i++)
            {
                // One that does not decode is left to the cache, which says so when it is drawn.
                if (images[i].Data != null) decoded.images[wanted[i].Sprite] = images[i];
            }
            return decoded;
        });
    }

    /// <summary>The decoded picture of <paramref name="sprite"/>, handed over once (the caller unloads it).</summary>
    public bool TryTake(string sprite, out Image image) => images.Remove(sprite, out image);

    public void Dispose()
    {
        foreach (var image in images.Values) Raylib.UnloadImage(image);
        images.Clear();
    }
}
