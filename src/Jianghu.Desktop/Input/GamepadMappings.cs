using System.Globalization;
using System.Text.RegularExpressions;
using Jianghu.Engine.Diagnostics;

namespace Jianghu.Desktop.Input;

/// <summary>
/// Reads a gamecontrollerdb.txt (SDL's mapping format, one pad a line: GUID, name, then
/// <c>button:source</c> fields) before it is handed to the window library, so that a line it would
/// drop without a word is named in the log with its number and what is wrong with it.
/// </summary>
internal static partial class GamepadMappings
{
    // Fields that say where a line applies rather than what a button is.
    private static readonly HashSet<string> Qualifiers = ["platform", "crc", "hint", "sdk>=", "sdk<="];

    /// <summary>The buttons the game itself reads, which a usable mapping must give it.</summary>
    public static readonly string[] NeededFields = ["a", "b", "start", "leftx", "lefty"];

    [GeneratedRegex("^[0-9a-fA-F]{32}$")]
    private static partial Regex Guid();

    // A button (b3), an axis (a1, +a1, -a1, a2~) or a hat position (h0.4).
    [GeneratedRegex(@"^([+-]?a\d+~?|b\d+|h\d+\.\d+)$")]
    private static partial Regex Source();

    /// <summary>
    /// The lines handed on, and one line per kind of problem (the first line that has it, and how many
    /// more do): a broken line is left out, a line that lacks a button the game reads is kept and named.
    /// </summary>
    public sealed record Result(string Accepted, IReadOnlyList<string> Problems);

    public static Result Read(string text)
    {
        var accepted = new List<string>();
        // Kind of problem → the first line's words, and how many lines had it.
        var problems = new Dictionary<string, (string First, int Count)>(StringComparer.Ordinal);
        void Note(string kind, string words)
        {
            problems[kind] = problems.TryGetValue(kind, out var p) ? (p.First, p.Count + 1) : (words, 1);
        }
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var at = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (Broken(line, out var missing) is { } why)
            {
                Note(why.Kind, $"line {at}: {why.Words}; left out");
                continue;
            }
            accepted.Add(line);
            if (missing.Count > 0) Note("maps no " + string.Join(",", missing), $"line {at}: maps no {string.Join(", ", missing)}, which the game reads");
        }
        return new Result(string.Join('\n', accepted), problems.Values.Select(p => p.Count == 1 ? p.First
            : $"{p.First} (and {(p.Count - 1).ToString(CultureInfo.InvariantCulture)} more {(p.Count == 2 ? "line" : "lines")} like it)").ToList());
    }

    /// <summary>What is wrong with a line: the kind of problem, and words for it that quote the line (made printable).</summary>
    private static (string Kind, string Words)? Broken(string line, out List<string> missing)
    {
        missing = [];
        var parts = line.TrimEnd(',').Split(',');
        if (parts.Length < 3) return ("fields", "expected GUID,name,mappings");
        if (!Guid().IsMatch(parts[0])) return ("guid", $"\"{Quote(parts[0])}\" is not a 32-digit hexadecimal GUID");
        if (parts[1].Trim().Length == 0) return ("name", "the pad has no name");
        var seen = new HashSet<string>();
        foreach (var field in parts.Skip(2))
        {
            var colon = field.IndexOf(':');
            if (colon <= 0) return ("field", $"\"{Quote(field)}\" is not name:source");
            var name = field[..colon].TrimStart('+', '-');
            var source = field[(colon + 1)..];
            if (Qualifiers.Contains(name)) continue;
            if (!Source().IsMatch(source)) return ("source", $"\"{Quote(source)}\" of {Quote(name)} is not a button (b0), axis (a0) or hat (h0.1)");
            seen.Add(name);
        }
        missing = NeededFields.Where(f => !seen.Contains(f)).ToList();
        return null;
    }

    private static string Quote(string text) => LogText.Printable(text, 40);
}
