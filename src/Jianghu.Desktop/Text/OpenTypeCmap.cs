/*
 * Collects the codepoints a font maps to a real glyph into one sorted set, so overlapping
 * subtables add no duplicates and callers get ascending order. Both public overloads end in Read,
 * which finds the cmap table through the table directory and passes each Unicode subtable to the
 * reader for its format. Reads past the end of the data throw in Slice, and the span overload
 * turns that into the InvalidDataException that FontSource and FontFileCheck catch.
 */
using System.Buffers.Binary;
using Jianghu.Engine.Storage;

namespace Jianghu.Desktop.Text;

/// <summary>
/// Reads which characters an OpenType/TrueType font maps to glyphs, from its 'cmap' table (the Unicode
/// subtables of formats 4 and 12). Enough to hand raylib exactly the codepoints the font holds.
/// </summary>
internal static class OpenTypeCmap
{
    public static SortedSet<int> ReadCodepoints(string path) => ReadCodepoints(DurableFile.ReadAllBytes(path, DurableFile.MaxContentBytes), path);

    /// <summary>
    /// The name only prefixes error messages; FontFileCheck strips the default "font: " and
    /// FontSource strips its path, so the prefix format must stay in step with them.
    /// </summary>
    public static SortedSet<int> ReadCodepoints(ReadOnlySpan<byte> font, string name = "font")
    {
        try
        {
            return Read(font, name);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"{name}: truncated font data");
        }
    }

    private static SortedSet<int> Read(ReadOnlySpan<byte> font, string name)
    {
        var tag = U32(font, 0);
        if (tag == 0x74746366) throw new InvalidDataException($"{name}: a font collection (.ttc); ship one face");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565)
            throw new InvalidDataException($"{name}: not an OpenType or TrueType font");
        int tables = U16(font, 4);
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + 16 * i;
            if (U32(font, rec) == 0x636D6170) { cmap = (int)U32(font, rec + 8); break; }
        }
        if (cmap < 0) throw new InvalidDataException($"{name}: no cmap table");

        var result = new SortedSet<int>();
        int subtables = U16(font, cmap + 2);
        var found = false;
        for (var i = 0; i < subtables; i++)
        {
            var rec = cmap + 4 + 8 * i;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Subtable offsets count from the start of the cmap table, not of the file.
            var sub = cmap + (int)U32(font, rec + 4);
            // Other formats are skipped without setting found, so a font with only those ends in
            // the exception below.
            switch (U16(font, sub))
            {
                case 4: ReadFormat4(font, sub, result); found = true; break;
                case 12: ReadFormat12(font, sub, result); found = true; break;
            }
        }
        if (!found) throw new InvalidDataException($"{name}: no Unicode character map of format 4 or 12");
        return result;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> f, int sub, SortedSet<int> into)
    {
        // The field holds twice the segment count. Four parallel 16-bit arrays follow, with two
        // bytes skipped after the first: for 3 segments at sub 0 they start at 14, 22, 28 and 34.
        var segCount = U16(f, sub + 6) / 2;
        var ends = sub + 14;
        var starts = ends + 2 * segCount + 2;
        var deltas = starts + 2 * segCount;
        var offsets = deltas + 2 * segCount;
        for (var s = 0; s < segCount; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
            var delta = (short)U16(f, deltas + 2 * s);
            int rangeOffset = U16(f, offsets + 2 * s);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts in bytes from its own slot: with offsets 34, s 1,
                    // rangeOffset 4 and the segment's third character, 34 + 2 + 4 + 4 = 44.
                    var at = offsets + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = U16(f, at);
                    // Zero means no glyph and must stay zero; adding the delta would make the
                    // character look mapped.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> f, int sub, SortedSet<int> into)
    {
        var groups = U32(f, sub + 12);
        for (var g = 0; g < groups; g++)
        {
            var rec = sub + 16 + 12 * g;
            uint start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            // The order matters: unsigned end - start would wrap if end were smaller.
            if (end < start || end - start > 0x10FFFF) throw new InvalidDataException("cmap group out of range");
            // Glyph numbers rise with the characters, so a group starting at glyph 0 loses only
            // its first one.
            for (var c = start; c <= end; c++, glyph++)
                if (glyph != 0) into.Add((int)c);
        }
    }

    private static ushort U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
