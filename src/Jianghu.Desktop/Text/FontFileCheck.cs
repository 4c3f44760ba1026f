using System.Buffers.Binary;

namespace Jianghu.Desktop.Text;

/// <summary>
/// Checks that a font file is whole before the window library reads it (which trusts every offset and
/// crashes on a font cut short): every table lies inside the file and matches its checksum, the whole
/// file matches the head table's adjustment, the tables a font needs are there, and its character map reads.
/// </summary>
internal static class FontFileCheck
{
    // The sum every whole font comes to, by the head table's checkSumAdjustment.
    private const uint WholeFileSum = 0xB1B0AFBA;
    private const int HeadAdjustmentOffset = 8;

    private static readonly string[] Needed = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>What is wrong with the font, in words after its name; null when it is whole.</summary>
    public static string? FindProblem(ReadOnlySpan<byte> font)
    {
        if (font.Length == 0) return "is empty";
        if (font.Length < 12) return $"is cut short ({font.Length} bytes)";
        var version = U32(font, 0);
        if (version == 0x74746366) return "is a font collection (.ttc); one face is needed";
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) return "is not an OpenType or TrueType font";
        int tables = U16(font, 4);
        if (12 + 16 * tables > font.Length) return "is cut short: its table directory runs past the end";

        var found = new HashSet<string>(StringComparer.Ordinal);
        var outlines = false;
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(font.Slice(rec, 4));
            uint sum = U32(font, rec + 4), offset = U32(font, rec + 8), length = U32(font, rec + 12);
            if ((ulong)offset + length > (ulong)font.Length) return $"is cut short: table '{tag}' runs past the end of the file";
            var table = font.Slice((int)offset, (int)length);
            var actual = Checksum(table);
            // The head table is summed with its adjustment field taken as zero.
            if (tag == "head" && length >= HeadAdjustmentOffset + 4) actual -= U32(table, HeadAdjustmentOffset);
            if (actual != sum) return $"is damaged: table '{tag}' fails its checksum";
            found.Add(tag);
            outlines |= tag is "CFF " or "CFF2" or "glyf";
        }
        if (Checksum(font) != WholeFileSum) return "is damaged: the file fails its checksum";
        foreach (var tag in Needed)
            if (!found.Contains(tag)) return $"is not a usable font: it has no '{tag}' table";
        if (!outlines) return "is not a usable font: it has no glyph outlines";
        try
        {
            if (OpenTypeCmap.ReadCodepoints(font).Count == 0) return "maps no characters";
        }
        catch (InvalidDataException ex)
        {
            return "has an unreadable character map (" + ex.Message.Replace("font: ", "", StringComparison.Ordinal) + ")";
        }
        return null;
    }

    /// <summary>The OpenType checksum: the sum of big-endian 32-bit words, the last one padded with zeros.</summary>
    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        var whole = data.Length & ~3;
        for (var i = 0; i < whole; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(data.Slice(i, 4));
        if (whole < data.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            data[whole..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }

    private static ushort U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
