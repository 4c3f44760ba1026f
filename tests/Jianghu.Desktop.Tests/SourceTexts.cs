/*
 * Collects the code points written inside C# literals, and maps the non-ASCII ones to a file that
 * uses them. LiteralCodepoints is a single forward scan that skips comments and hands the span of
 * each literal to Add; NonAsciiIn runs it over folders of source. Escapes are not decoded: the
 * scan reports characters as they stand in the source, so \n inside a literal counts as a
 * backslash and an n.
 */
using System.Text;

namespace Jianghu.Desktop.Tests;

/// <summary>The characters of the string and character literals in C# source (comments skipped).</summary>
internal static class SourceTexts
{
    public static HashSet<int> LiteralCodepoints(string src)
    {
        var found = new HashSet<int>();
        var i = 0;
        while (i < src.Length)
        {
            if (At(src, i, "//")) { i = IndexOrEnd(src, "\n", i); continue; }
            if (At(src, i, "/*")) { i = IndexOrEnd(src, "*/", i + 2) + 2; continue; }
            var c = src[i];
            if (c == '\'')
            {
                var j = i + 1;
                while (j < src.Length && src[j] != '\'' && src[j] != '\n') j += src[j] == '\\' ? 2 : 1;
                Add(found, src, i + 1, j);
                i = j + 1;
                continue;
            }
            if (c is '"' or '@' or '$')
            {
                var j = i;
                var verbatim = false;
                while (j < src.Length && src[j] is '@' or '$') { verbatim |= src[j] == '@'; j++; }
                if (j >= src.Length || src[j] != '"') { i = j + 1; continue; }
                if (At(src, j, "\"\"\""))
                {
                    var q = j;
                    while (q < src.Length && src[q] == '"') q++;
                    // A raw string ends at a run of as many quotes as opened it, so shorter runs
                    // inside it are content.
                    var fence = src[j..q];
                    var end = IndexOrEnd(src, fence, q);
                    Add(found, src, q, end);
                    i = end + fence.Length;
                    continue;
                }
                var k = j + 1;
                while (k < src.Length)
                {
                    if (verbatim)
                    {
                        // In a verbatim string a doubled quote is content and a backslash is an
                        // ordinary character.
                        if (src[k] == '"') { if (At(src, k, "\"\"")) { k += 2; continue; } break; }
                    }
                    else
                    {
                        if (src[k] == '\\') { k += 2; continue; }
                        if (src[k] is '"' or '\n') break;
                    }
                    k++;
                }
                // A backslash at the very end of the source moves k one past it, so the end is
                // clamped.
                Add(found, src, j + 1, Math.Min(k, src.Length));
                i = k + 1;
                continue;
            }
            i++;
        }
        return found;
    }

    /// <summary>Every non-ASCII character shown by literals in the .cs files under the folders.</summary>
    public static SortedDictionary<int, string> NonAsciiIn(params string[] folders)
    {
        var where = new SortedDictionary<int, string>();
        foreach (var folder in folders)
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(folder, file);
                // The path is relative to the folder passed in, so build output is skipped when
                // that folder is the project's own.
                if (rel.StartsWith("bin" + Path.DirectorySeparatorChar) || rel.StartsWith("obj" + Path.DirectorySeparatorChar)) continue;
                foreach (var cp in LiteralCodepoints(File.ReadAllText(file, Encoding.UTF8)))
                    if (cp > 0x7E) where.TryAdd(cp, file);
            }
        }
        return where;
    }

    private static void Add(HashSet<int> into, string src, int from, int to)
    {
        // Runes join surrogate pairs, so a character beyond U+FFFF is recorded as one code point.
        foreach (var r in src.AsSpan(from, Math.Max(0, to - from)).EnumerateRunes()) into.Add(r.Value);
    }

    private static bool At(string s, int i, string what) => string.CompareOrdinal(s, i, what, 0, what.Length) == 0;

    private static int IndexOrEnd(string s, string what, int from)
    {
        var k = s.IndexOf(what, from, StringComparison.Ordinal);
        return k < 0 ? s.Length : k;
    }
}
