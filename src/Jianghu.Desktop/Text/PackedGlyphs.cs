using Raylib_cs;

namespace Jianghu.Desktop.Text;

/// <summary>
/// A font's glyphs packed into one atlas picture, ready to become its texture: raylib's own loading
/// from memory cut in two, so that the packing needs no window (the start does it on a worker) and an
/// atlas too small for the glyphs is found before any texture is made of it.
/// </summary>
internal sealed unsafe class PackedGlyphs : IDisposable
{
    private const int GlyphPadding = 4;
    private const int SizeStep = 8;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image atlas;

    private PackedGlyphs(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int size, int count)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        Size = size;
        Count = count;
    }

    public int Size { get; }

    public int Count { get; }

    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> at the largest size from <paramref name="size"/> down
    /// to <paramref name="smallest"/> whose atlas holds every one of them; null when none does.
    /// </summary>
    public static PackedGlyphs? Pack(FontSource source, int size, int smallest, int[] codepoints)
    {
        // An overfull atlas drops glyphs, and raylib warns for each: the smaller size is the answer.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            for (; size >= smallest; size -= SizeStep)
                if (TryPack(source, size, codepoints) is { } packed) return packed;
            return null;
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    private static PackedGlyphs? TryPack(FontSource source, int size, int[] codepoints)
    {
        var glyphs = source.TakeGlyphs(size, codepoints);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (!AllGlyphsPlaced(glyphs, recs, codepoints.Length, atlas.Height))
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
            return null;
        }
        // Glyphs are only ever drawn from the texture, never into images: their pictures are not kept.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new PackedGlyphs(glyphs, recs, atlas, size, codepoints.Length);
    }

    private static bool AllGlyphsPlaced(GlyphInfo* glyphs, Rectangle* recs, int count, int atlasHeight)
    {
        if (recs == null) return false;
        for (var i = 0; i < count; i++)
        {
            var r = recs[i];
            // A glyph that did not fit has an empty rectangle (and so an empty image); only spaces may.
            var blank = glyphs[i].Value is ' ' or 0xA0 or 0x3000;
            if (!blank && (r.Width <= 0 || r.Height <= 0 || r.Y + r.Height > atlasHeight)) return false;
        }
        return true;
    }

    /// <summary>
    /// On the window's thread: the atlas made a texture and the font that owns the glyphs from now on;
    /// null (and everything freed) when the texture could not be made. Once only.
    /// </summary>
    public Font? Upload()
    {
        if (glyphs == null) throw new InvalidOperationException("the packed glyphs were uploaded or freed already");
        var texture = Raylib.LoadTextureFromImage(atlas);
        var font = new Font { BaseSize = Size, GlyphCount = Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
        Raylib.UnloadImage(atlas);
        Forget();
        if (texture.Id != 0) return font;
        Raylib.UnloadFont(font);
        return null;
    }

    public void Dispose()
    {
        if (glyphs == null) return;
        Raylib.UnloadFontData(glyphs, Count);
        Raylib.MemFree(recs);
        Raylib.UnloadImage(atlas);
        Forget();
    }

    private void Forget()
    {
        glyphs = null;
        recs = null;
        atlas = default;
    }
}
