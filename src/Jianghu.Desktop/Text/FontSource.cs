using Jianghu.Engine.Scenes;
using Jianghu.Engine.Storage;
using Raylib_cs;

namespace Jianghu.Desktop.Text;

/// <summary>
/// The part of loading the font that needs no window: the file read, the characters it maps, and
/// their glyphs drawn at one size and packed into an atlas picture. The start makes it on a worker
/// while the window opens; only the atlas's texture is made on the window's thread.
/// </summary>
internal sealed unsafe class FontSource : IDisposable
{
    private GlyphInfo* glyphs;
    private PackedGlyphs? packed;

    private FontSource(string path, byte[] file, int[] codepoints)
    {
        Path = path;
        File = file;
        Codepoints = codepoints;
    }

    public string Path { get; }

    /// <summary>The font file, kept for atlases at other sizes.</summary>
    public byte[] File { get; }

    public int[] Codepoints { get; }

    /// <summary>The size of the drawn glyphs held, if any.</summary>
    public int DrawnSize { get; private set; }

    /// <summary>
    /// The font at <paramref name="path"/> with its glyphs drawn at <paramref name="size"/>. A font that is
    /// missing, cannot be read or does not load (damaged after the start's check, say) is a
    /// <see cref="ContentException"/> naming it: the game never runs without its text.
    /// </summary>
    public static FontSource Read(string path, int size)
    {
        byte[] file;
        int[] codepoints;
        try
        {
            file = DurableFile.ReadAllBytes(path, DurableFile.MaxContentBytes);
            // The window library's font reader trusts the file's offsets: a cut or damaged font is
            // caught by its tables' bounds and checksums before it gets there, whatever the start's check found.
            if (FontFileCheck.FindProblem(file) is { } problem) throw new ContentException($"font {path} {problem}");
            codepoints = OpenTypeCmap.ReadCodepoints(file, path).ToArray();
        }
        catch (FileNotFoundException) { throw new ContentException($"font {path} is missing"); }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex)) { throw new ContentException($"font {path} cannot be read: {ex.Message}"); }
        catch (Exception ex) when (ex is InvalidDataException or IndexOutOfRangeException or OverflowException)
        {
            throw new ContentException($"font {path} is damaged: {ex.Message.Replace(path + ": ", "", StringComparison.Ordinal)}");
        }
        if (codepoints.Length == 0) throw new ContentException($"font {path} is damaged: it maps no characters");
        var source = new FontSource(path, file, codepoints);
        source.glyphs = Draw(file, size, source.Codepoints);
        if (source.glyphs == null) throw new ContentException($"font {path} is damaged: its glyphs do not load");
        source.DrawnSize = size;
        return source;
    }

    /// <summary>Packs the glyphs of every codepoint into an atlas, for <see cref="TakePacked"/> (see <see cref="PackedGlyphs.Pack"/>).</summary>
    public void Pack(int size, int smallest)
    {
        packed?.Dispose();
        packed = PackedGlyphs.Pack(this, size, smallest, Codepoints);
    }

    /// <summary>The atlas <see cref="Pack"/> made, handed over once (the caller disposes it); null when none holds every glyph.</summary>
    public PackedGlyphs? TakePacked()
    {
        var taken = packed;
        packed = null;
        return taken;
    }

    /// <summary>
    /// Glyphs of <paramref name="codepoints"/> at <paramref name="size"/>, one per codepoint (raylib's
    /// memory: freed with <see cref="Raylib.UnloadFontData"/> or by the font they become part of); null
    /// when the file is not a font raylib can read. The ones drawn at start are handed over, once.
    /// </summary>
    public GlyphInfo* TakeGlyphs(int size, int[] codepoints)
    {
        if (glyphs != null && size == DrawnSize && ReferenceEquals(codepoints, Codepoints))
        {
            var held = glyphs;
            glyphs = null;
            DrawnSize = 0;
            return held;
        }
        return Draw(File, size, codepoints);
    }

    private static GlyphInfo* Draw(byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            return Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
    }

    public void Dispose()
    {
        if (glyphs != null) Raylib.UnloadFontData(glyphs, Codepoints.Length);
        glyphs = null;
        packed?.Dispose();
        packed = null;
        DrawnSize = 0;
    }
}
