using System.Text;

namespace Jianghu.Desktop.Text;

/// <summary>
/// Lines of a text wrapped to a width: Chinese may break between any two characters (but no line starts
/// with closing punctuation), Latin words break at spaces, a newline always breaks, and a word wider
/// than the width is cut where it overflows.
/// </summary>
internal sealed class TextLayout
{
    public readonly record struct Line(int Start, int Length, float Width);

    public int[] Codepoints { get; }
    public IReadOnlyList<Line> Lines { get; }
    public float Width { get; }

    private TextLayout(int[] codepoints, List<Line> lines)
    {
        Codepoints = codepoints;
        Lines = lines;
        Width = lines.Count == 0 ? 0f : lines.Max(l => l.Width);
    }

    /// <summary>Lays out <paramref name="text"/>; <paramref name="advance"/> gives a character's width; a width ≤ 0 never wraps.</summary>
    public static TextLayout Create(string text, float maxWidth, Func<int, float> advance)
    {
        var cps = new List<int>(text.Length);
        foreach (var r in text.EnumerateRunes()) cps.Add(r.Value);
        var codepoints = cps.ToArray();
        var lines = new List<Line>();
        var wrap = maxWidth > 0f;

        var start = 0;
        var width = 0f;
        var lastBreak = -1;       // index where a new line may begin
        var widthAtBreak = 0f;    // width of the line up to lastBreak
        for (var i = 0; i < codepoints.Length; i++)
        {
            var c = codepoints[i];
            if (c == '\n')
            {
                AddLine(lines, codepoints, start, i, width, advance);
                start = i + 1; width = 0f; lastBreak = -1;
                continue;
            }
            if (c < ' ') continue; // \r, \t and the like take no room
            if (i > start && CanBreakBefore(codepoints, i)) { lastBreak = i; widthAtBreak = width; }
            var w = advance(c);
            if (wrap && i > start && width + w > maxWidth && c != ' ')
            {
                var at = lastBreak > start ? lastBreak : i;
                var lineWidth = at == lastBreak ? widthAtBreak : width;
                AddLine(lines, codepoints, start, at, lineWidth, advance);
                // Spaces at the break are swallowed.
                while (at < codepoints.Length && codepoints[at] == ' ') at++;
                start = at;
                width = 0f;
                for (var k = start; k < i; k++) width += advance(codepoints[k]);
                lastBreak = -1;
                if (i > start && CanBreakBefore(codepoints, i)) { lastBreak = i; widthAtBreak = width; }
            }
            width += w;
        }
        AddLine(lines, codepoints, start, codepoints.Length, width, advance);
        return new TextLayout(codepoints, lines);
    }

    public string LineText(int index)
    {
        var l = Lines[index];
        var sb = new StringBuilder();
        for (var i = l.Start; i < l.Start + l.Length; i++) sb.Append(char.ConvertFromUtf32(Codepoints[i]));
        return sb.ToString();
    }

    // Spaces at the end of a line take no room.
    private static void AddLine(List<Line> lines, int[] cps, int start, int end, float width, Func<int, float> advance)
    {
        while (end > start && cps[end - 1] is ' ' or '\r')
        {
            end--;
            if (cps[end] == ' ') width -= advance(' ');
        }
        lines.Add(new Line(start, end - start, MathF.Max(0f, width)));
    }

    private static bool CanBreakBefore(int[] cps, int i)
    {
        int prev = cps[i - 1], c = cps[i];
        if (NoLineStart(c) || NoLineEnd(prev)) return false;
        if (prev == ' ') return c != ' ';
        return IsWide(prev) || IsWide(c);
    }

    private static bool IsWide(int c) => c >= 0x2E80; // CJK and full-width forms

    private static bool NoLineStart(int c) => c is '，' or '。' or '！' or '？' or '：' or '；' or '、' or '」' or '』' or '）' or '…'
        or ',' or '.' or '!' or '?' or ':' or ';' or ')';

    private static bool NoLineEnd(int c) => c is '「' or '『' or '（' or '(';
}
