using System.Numerics;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Scenes;
using Raylib_cs;

namespace Jianghu.Desktop.Text;

public enum HorizontalAlign { Left, Centre, Right }

/// <summary>
/// The game's font in a glyph atlas: loaded with exactly the codepoints the font file maps, at a
/// size large enough to scale down cleanly, with a filtered texture. Text drawn much larger than
/// that comes from a second, large atlas that holds just the characters such text has needed.
/// Draws laid-out, aligned, outlined text one glyph at a time (no strings marshalled per frame).
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int LoadSize = 48;
    private const int SmallestLoadSize = 24;
    private const int LayoutCacheLimit = 1024;

    // Above this many screen pixels a glyph would be blown up from the small atlas.
    private const float LargeFrom = LoadSize * 1.25f;
    private const int LargeSize = 128;
    private const int LargeGlyphLimit = 160;

    /// <summary>How the atlases are sampled (their wrap is the window library's default).</summary>
    internal const TextureFilter Filter = TextureFilter.Bilinear;

    // The font file, read once by .NET (raylib cannot open every path by itself) and kept for the large atlas.
    private readonly FontSource? source;
    private readonly HashSet<int> available = new();
    private readonly HashSet<int> largeSet = new();
    private Font large;
    private bool largeLoaded;

    /// <summary>Screen pixels per canvas pixel this frame (the picture's scale), to pick the atlas.</summary>
    public float PixelScale { get; set; } = 1f;

    private readonly Dictionary<int, float> advances = new();
    private readonly Dictionary<(string, float, float), TextLayout> layouts = new();
    private readonly Func<int, float> baseAdvance;
    private Font font;
    private bool owned;

    public FontAtlas(string path, ILog log) : this(ReadSource(path), path, log) { }

    /// <param name="source">The font read (<see cref="ReadSource"/>), null when its file is missing.</param>
    public FontAtlas(FontSource? source, string path, ILog log)
    {
        baseAdvance = BaseAdvance;
        if (source == null)
        {
            log.Warning($"font {path} is missing; Chinese text will not show");
            font = Raylib.GetFontDefault();
            return;
        }
        this.source = source;
        var codepoints = source.Codepoints;
        available.UnionWith(codepoints);
        // Packed where it was read, at the largest size whose atlas holds every glyph.
        using (var packed = source.TakePacked())
            font = packed?.Upload() ?? RaylibFiles.LoadFont(path, source.File, SmallestLoadSize, codepoints);
        owned = true;
        // No text at all is no game: the one-line broken-content exit, as at the start's check.
        if (font.Texture.Id == 0 || font.GlyphCount == 0) throw new ContentException($"font {path} is damaged: the window library cannot load it");
        if (font.GlyphCount != codepoints.Length)
            log.Warning($"font {path}: {font.GlyphCount} of {codepoints.Length} characters loaded");
        // Text is drawn at half to one and a bit times the atlas's size (the large atlas takes over
        // above that), where plain bilinear filtering reads well: no mipmaps to make at start.
        Raylib.SetTextureFilter(font.Texture, Filter);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
    }

    /// <summary>The font file read and its glyphs drawn and packed at the atlas's size: needs no window, so any thread may call it.</summary>
    public static FontSource? ReadSource(string path)
    {
        var source = FontSource.Read(path, LoadSize);
        source.Pack(LoadSize, SmallestLoadSize);
        return source;
    }

    public int BaseSize => font.BaseSize;

    private float BaseAdvance(int codepoint)
    {
        if (advances.TryGetValue(codepoint, out var a)) return a;
        if (owned) return advances.TryGetValue('?', out var q) ? q : font.BaseSize / 2f;
        // The built-in font: ask raylib once.
        var idx = Raylib.GetGlyphIndex(font, codepoint);
        a = font.Glyphs[idx].AdvanceX != 0 ? font.Glyphs[idx].AdvanceX : font.Recs[idx].Width;
        advances[codepoint] = a;
        return a;
    }

    /// <summary>Text laid out at <paramref name="size"/> pixels per line, wrapped to <paramref name="wrapWidth"/> (≤ 0: no wrap).</summary>
    public TextLayout Layout(string text, float size, float wrapWidth)
    {
        var key = (text, size, wrapWidth);
        if (layouts.TryGetValue(key, out var cached)) return cached;
        if (layouts.Count >= LayoutCacheLimit) layouts.Clear();
        var layout = NewLayout(text, size, wrapWidth);
        layouts[key] = layout;
        return layout;
    }

    // A method of its own: the lambda's captured scale would otherwise be allocated on every call, found in the cache or not.
    private TextLayout NewLayout(string text, float size, float wrapWidth)
    {
        var scale = size / font.BaseSize;
        return TextLayout.Create(text, wrapWidth, c => baseAdvance(c) * scale);
    }

    /// <summary>Line height for a font size: a little more than the size, so lines do not touch.</summary>
    public static float LineHeight(float size) => size * 1.2f;

    /// <summary>
    /// Draws the layout inside a box: lines aligned horizontally, the block centred vertically on
    /// <paramref name="centreY"/>; an outline is drawn around each glyph first.
    /// </summary>
    public void Draw(TextLayout layout, float size, float left, float width, float centreY, HorizontalAlign align,
        Color fill, Color? outline)
    {
        var lineH = LineHeight(size);
        var top = centreY - lineH * layout.Lines.Count / 2f + (lineH - size) / 2f;
        var thickness = MathF.Max(1f, size / 18f);
        var scale = size / font.BaseSize;
        var glyphs = size * PixelScale > LargeFrom && EnsureLarge(layout.Codepoints) ? large : font;
        if (outline is { A: > 0 } o)
        {
            // Copies around the glyph make a solid rim; a thick rim needs more of them to stay round.
            var copies = thickness >= 3f ? 16 : 8;
            for (var k = 0; k < copies; k++)
            {
                var (s, c) = MathF.SinCos(k * MathF.Tau / copies);
                DrawLines(glyphs, layout, size, scale, left, width, top, lineH, align, o, new Vector2(c, s) * thickness);
            }
        }
        DrawLines(glyphs, layout, size, scale, left, width, top, lineH, align, fill, Vector2.Zero);
    }

    /// <summary>Makes sure the large atlas holds these characters, rebuilding it if not; false without one.</summary>
    private bool EnsureLarge(int[] codepoints)
    {
        if (source == null) return false;
        var missing = false;
        foreach (var c in codepoints)
            if (c > ' ' && available.Contains(c) && !largeSet.Contains(c)) { missing = true; break; }
        if (!missing) return largeLoaded;
        if (largeSet.Count + codepoints.Length > LargeGlyphLimit) largeSet.Clear();
        foreach (var c in codepoints)
            if (c > ' ' && available.Contains(c)) largeSet.Add(c);
        if (largeLoaded) Raylib.UnloadFont(large);
        var list = largeSet.ToArray();
        using var packed = PackedGlyphs.Pack(source, LargeSize, LoadSize, list);
        var loaded = packed?.Upload();
        largeLoaded = loaded != null;
        if (loaded is { } l)
        {
            large = l;
            Raylib.SetTextureFilter(large.Texture, Filter);
        }
        return largeLoaded;
    }

    private void DrawLines(Font glyphs, TextLayout layout, float size, float scale, float left, float width, float top, float lineH,
        HorizontalAlign align, Color color, Vector2 offset)
    {
        var cps = layout.Codepoints;
        for (var li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            var x = align switch
            {
                HorizontalAlign.Left => left,
                HorizontalAlign.Right => left + width - line.Width,
                _ => left + (width - line.Width) / 2f,
            };
            var y = top + li * lineH;
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var c = cps[i];
                if (c < ' ') continue; // control characters take no room
                if (c != ' ') Raylib.DrawTextCodepoint(glyphs, c, new Vector2(x, y) + offset, size, color);
                x += baseAdvance(c) * scale;
            }
        }
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
        if (largeLoaded) Raylib.UnloadFont(large);
        owned = largeLoaded = false;
        source?.Dispose();
    }
}
