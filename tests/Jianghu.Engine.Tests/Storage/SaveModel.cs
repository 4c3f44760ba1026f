using System.Globalization;
using System.Text.Json;
using Xunit;

namespace Jianghu.Tests.Storage;

/// <summary>
/// What a save must hold after a process that wrote it was killed: every write announced before the
/// last one completed, and the last one (which the kill may have cut short) either landed or not, whole.
/// Shared by the tests that kill a writer of the save, the store's own and the game's.
/// </summary>
internal sealed class SaveModel
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public int KeptBefore { get; private set; }   // the interrupted write had not reached the file
    public int TookAfter { get; private set; }    // the kill came after the write's rename

    public IReadOnlyDictionary<string, int> Values => values;

    /// <summary>
    /// Reads the lines <c>PREFIX KEY VALUE</c> a killed writer announced before each write, the last piece
    /// (no newline yet) left out as a write that never began; other lines are skipped.
    /// </summary>
    public static List<(string Key, int Value)> Announced(string output, string prefix)
    {
        var writes = new List<(string, int)>();
        var lines = output.Split('\n');
        for (var i = 0; i < lines.Length - 1; i++)
        {
            var parts = lines[i].TrimEnd('\r').Split(' ');
            if (parts.Length != 3 || parts[0] != prefix) continue;
            writes.Add((parts[1], int.Parse(parts[2], CultureInfo.InvariantCulture)));
        }
        return writes;
    }

    /// <summary>Checks the file after a kill against the writes announced in that run, then takes them in.</summary>
    public void CheckAfterKill(string file, List<(string Key, int Value)> writes, string where)
    {
        where = $"{where}, after {writes.Count} announced writes";
        // Every write but the last returned before the next was announced, so it is on disk.
        for (var i = 0; i < writes.Count - 1; i++) values[writes[i].Key] = writes[i].Value;

        var onDisk = ReadStrictly(file, where);
        if (writes.Count > 0)
        {
            var (key, after) = writes[^1];
            var had = values.TryGetValue(key, out var before);
            var has = onDisk.TryGetValue(key, out var now);
            if (has && now == after)
            {
                TookAfter++;
                values[key] = after;
            }
            else if (has == had && (!has || now == before)) KeptBefore++;
            else Assert.Fail($"{where}: \"{key}\" holds {(has ? now : "nothing")}, neither {(had ? before : "nothing")} from before nor {after} from after the interrupted write");
        }
        var want = string.Join(", ", values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
        var got = string.Join(", ", onDisk.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
        Assert.True(want == got, $"{where}: the file holds [{got}] but the completed writes left [{want}]");
    }

    /// <summary>The file as a JSON object of whole numbers; an absent file holds nothing.</summary>
    public static Dictionary<string, int> ReadStrictly(string file, string where)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(file)) return values;
        var bytes = File.ReadAllBytes(file);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            foreach (var p in doc.RootElement.EnumerateObject())
                Assert.True(p.Value.TryGetInt32(out var v) && values.TryAdd(p.Name, v), $"{where}: bad entry {p}");
        }
        catch (JsonException ex)
        {
            Assert.Fail($"{where}: the file does not parse ({ex.Message}): {System.Text.Encoding.UTF8.GetString(bytes)}");
        }
        return values;
    }
}
