using System.Text.RegularExpressions;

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

    /// <summary>The lines handed on, and one line per problem: a broken line is left out, a line that lacks a button the game reads is kept and named.</summary>
    public sealed record Result(string Accepted, IReadOnlyList<string> Problems);

    public static Result Read(string text)
    {
        var accepted = new List<string>();
        var problems = new List<string>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (Broken(line, out var missing) is { } why)
            {
                problems.Add($"line {i + 1}: {why}; left out");
                continue;
            }
            accepted.Add(line);
            if (missing.Count > 0) problems.Add($"line {i + 1}: maps no {string.Join(", ", missing)}, which the game reads");
        }
        return new Result(string.Join('\n', accepted), problems);
    }

    private static string? Broken(string line, out List<string> missing)
    {
        missing = [];
        var parts = line.TrimEnd(',').Split(',');
        if (parts.Length < 3) return "expected GUID,name,mappings";
        if (!Guid().IsMatch(parts[0])) return $"\"{parts[0]}\" is not a 32-digit hexadecimal GUID";
        if (parts[1].Trim().Length == 0) return "the pad has no name";
        var seen = new HashSet<string>();
        foreach (var field in parts.Skip(2))
        {
            var colon = field.IndexOf(':');
            if (colon <= 0) return $"\"{field}\" is not name:source";
            var name = field[..colon].TrimStart('+', '-');
            var source = field[(colon + 1)..];
            if (Qualifiers.Contains(name)) continue;
            if (!Source().IsMatch(source)) return $"\"{source}\" of {name} is not a button (b0), axis (a0) or hat (h0.1)";
            seen.Add(name);
        }
        missing = NeededFields.Where(f => !seen.Contains(f)).ToList();
        return null;
    }
}
