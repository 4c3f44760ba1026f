using System.Globalization;
using System.Text;

namespace Jianghu.Engine.Diagnostics;

/// <summary>
/// Text taken from a file or a player, made fit for one log line: control characters and broken
/// characters escaped (a terminal would act on them), and cut short when long, so a binary file
/// cannot flood the log.
/// </summary>
public static class LogText
{
    /// <summary>The longest piece of outside text a line quotes.</summary>
    public const int MaxQuoted = 80;

    public static string Printable(ReadOnlySpan<char> text, int max = MaxQuoted)
    {
        var s = new StringBuilder(Math.Min(text.Length, max) + 8);
        var i = 0;
        for (; i < text.Length && i < max; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                s.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': s.Append("\\n"); break;
                case '\r': s.Append("\\r"); break;
                case '\t': s.Append("\\t"); break;
                default:
                    // Bytes that were no text decode to U+FFFD; escaped, they show as what they are.
                    if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD' || c is '\u2028' or '\u2029')
                        s.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else s.Append(c);
                    break;
            }
        }
        if (i < text.Length) s.Append('…');
        return s.ToString();
    }
}
