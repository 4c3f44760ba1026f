using Jianghu.Engine;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.Storage;

namespace Jianghu.Game;

/// <summary>
/// Registers every PNG under content/sprites by file name, with its pixel size read from the PNG
/// header, so the game and the renderer agree on sizes without decoding any picture.
/// </summary>
public static class Sprites
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // Signature, then the IHDR chunk: length, "IHDR", width, height.
    private const int HeaderBytes = 24;

    public static void Register(GameEngine engine)
    {
        var folder = Path.Combine(engine.ContentRoot, "sprites");
        if (!Directory.Exists(folder))
            throw new ContentException($"sprite folder not found: {folder}");
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var files = Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (seen.TryGetValue(name, out var other))
                throw new ContentException($"sprite \"{name}\" is in two files: {other} and {file}");
            seen[name] = file;
            var (w, h) = ReadSize(file);
            engine.Sprites.Register(name, w, h, file);
        }
    }

    /// <summary>Width and height from a PNG's IHDR chunk; a damaged header is a content error naming the file.</summary>
    public static (int Width, int Height) ReadSize(string file)
    {
        Span<byte> head = stackalloc byte[HeaderBytes];
        int read;
        try
        {
            using var s = DurableFile.OpenRegular(file);
            read = s.ReadAtLeast(head, HeaderBytes, throwOnEndOfStream: false);
        }
        catch (IOException e)
        {
            throw new ContentException($"sprite file {file} cannot be read: {e.Message}", e);
        }
        if (read < HeaderBytes)
            throw new ContentException($"sprite file {file} is not a PNG: only {read} bytes");
        if (!head[..8].SequenceEqual(PngSignature))
            throw new ContentException($"sprite file {file} is not a PNG: bad signature");
        if (head[12] != (byte)'I' || head[13] != (byte)'H' || head[14] != (byte)'D' || head[15] != (byte)'R')
            throw new ContentException($"sprite file {file} is a damaged PNG: no IHDR chunk first");
        var w = BigEndian(head[16..20]);
        var h = BigEndian(head[20..24]);
        if (w <= 0 || h <= 0)
            throw new ContentException($"sprite file {file} is a damaged PNG: size {w}x{h}");
        return (w, h);
    }

    private static int BigEndian(ReadOnlySpan<byte> b) => (b[0] << 24) | (b[1] << 16) | (b[2] << 8) | b[3];
}
