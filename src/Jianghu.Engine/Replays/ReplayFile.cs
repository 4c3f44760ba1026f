using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Jianghu.Engine.Input;

namespace Jianghu.Engine.Replays;

/// <summary>
/// A recorded run on disk: gzip-compressed JSON lines (README: Replays), possibly in several gzip
/// members one after another, which read as one stream. The first line is the header,
/// then one line per frame, a checkpoint line after every 500th fixed step, and an end line:
/// <code>
/// {"format":"jianghu-replay","formatVersion":1,"game":"1.0.0","seed":7,"localNow":"…","store":{…},"start":{…}}
/// {"dt":0.016667,"s":1,"e":[["p","Space"],["r","Space"],["pt",-12.5,80,1],["j",1,0,1,0,0,0],["c","2/0/5"]]}
/// {"dt":0.016667,"s":0,"ad":1}                       an advert frame; "ad":2 when the viewer closed it
/// {"step":500,"hash":"…"}
/// {"end":true,"steps":1234,"hash":"…"}
/// </code>
/// </summary>
public sealed class ReplayFile
{
    public const string Format = "jianghu-replay";
    public const int FormatVersion = 1;

    /// <summary>A checkpoint is taken after every this many fixed steps.</summary>
    public const int CheckpointEvery = 500;

    public required ReplayHeader Header { get; init; }
    public required IReadOnlyList<ReplayFrame> Frames { get; init; }

    /// <summary>The state hash after fixed step N, for every N that is a multiple of <see cref="CheckpointEvery"/>.</summary>
    public required IReadOnlyDictionary<long, string> Checkpoints { get; init; }

    public required long EndSteps { get; init; }
    public required string EndHash { get; init; }

    // ---- writing ----

    /// <summary>One frame as a line (the recorder keeps lines as it goes).</summary>
    public static void WriteFrame(Utf8JsonWriter w, ReplayFrame f) => WriteFrame(w, f.Dt, f.Steps, f.Events, f.Advert, f.AdvertClosed);

    /// <summary>A frame's line from its parts, as the recorder writes one every frame without making a frame object.</summary>
    public static void WriteFrame(Utf8JsonWriter w, float dt, int steps, IReadOnlyList<ReplayEvent> events, bool advert = false, bool advertClosed = false)
    {
        w.WriteStartObject();
        w.WriteNumber("dt", dt);
        w.WriteNumber("s", steps);
        if (advert) w.WriteNumber("ad", advertClosed ? 2 : 1);
        if (events.Count > 0)
        {
            w.WriteStartArray("e");
            // An index loop: a foreach over the read-only list would box its enumerator.
            for (var i = 0; i < events.Count; i++) WriteEvent(w, events[i]);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    // The keys' names made once: an enum's ToString boxes the value and may build the string anew.
    private static readonly Dictionary<Key, string> KeyNames = Enum.GetValues<Key>().ToDictionary(k => k, k => k.ToString());

    private static string KeyName(Key k) => KeyNames.TryGetValue(k, out var name) ? name : k.ToString();

    private static void WriteEvent(Utf8JsonWriter w, ReplayEvent e)
    {
        w.WriteStartArray();
        switch (e.Kind)
        {
            case ReplayEventKind.KeyPress: w.WriteStringValue("p"); w.WriteStringValue(KeyName(e.Key)); break;
            case ReplayEventKind.KeyRelease: w.WriteStringValue("r"); w.WriteStringValue(KeyName(e.Key)); break;
            case ReplayEventKind.Pointer:
                w.WriteStringValue("pt"); w.WriteNumberValue(e.At.X); w.WriteNumberValue(e.At.Y); w.WriteNumberValue(e.Held ? 1 : 0);
                break;
            case ReplayEventKind.Joystick:
                w.WriteStringValue("j"); w.WriteNumberValue(e.At.X); w.WriteNumberValue(e.At.Y); w.WriteNumberValue(e.Held ? 1 : 0);
                w.WriteNumberValue(e.PointerOwned ? 1 : 0); w.WriteNumberValue(e.Grab.X); w.WriteNumberValue(e.Grab.Y);
                break;
            case ReplayEventKind.Click: w.WriteStringValue("c"); w.WriteStringValue(e.Path); break;
        }
        w.WriteEndArray();
    }

    public static void WriteCheckpoint(Utf8JsonWriter w, long step, ReadOnlySpan<char> hash)
    {
        w.WriteStartObject();
        w.WriteNumber("step", step);
        w.WriteString("hash", hash);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes a whole file: the header, the body lines recorded so far and the end line. The body comes
    /// as gzip members already compressed (<see cref="Compress"/>) and the lines not yet compressed;
    /// gzip members one after another read as one stream.
    /// </summary>
    public static void Save(string path, ReplayHeader header, IReadOnlyList<byte[]> compressedBody, ReadOnlySpan<byte> lastLines, long endSteps, string endHash)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".part";
        using (var file = File.Create(temp))
        {
            var head = new MemoryStream();
            using (var w = new Utf8JsonWriter(head)) WriteHeader(w, header);
            head.WriteByte((byte)'\n');
            file.Write(Compress(head.GetBuffer().AsSpan(0, (int)head.Length)));
            foreach (var member in compressedBody) file.Write(member);
            var tail = new MemoryStream();
            tail.Write(lastLines);
            using (var w = new Utf8JsonWriter(tail))
            {
                w.WriteStartObject();
                w.WriteBoolean("end", true);
                w.WriteNumber("steps", endSteps);
                w.WriteString("hash", endHash);
                w.WriteEndObject();
            }
            tail.WriteByte((byte)'\n');
            file.Write(Compress(tail.GetBuffer().AsSpan(0, (int)tail.Length)));
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Lines as one gzip member.</summary>
    public static byte[] Compress(ReadOnlySpan<byte> lines)
    {
        var o = new MemoryStream();
        using (var gz = new GZipStream(o, CompressionLevel.Optimal, leaveOpen: true)) gz.Write(lines);
        return o.ToArray();
    }

    private static void WriteHeader(Utf8JsonWriter w, ReplayHeader h)
    {
        w.WriteStartObject();
        w.WriteString("format", Format);
        w.WriteNumber("formatVersion", FormatVersion);
        w.WriteString("game", h.GameVersion);
        w.WriteNumber("seed", h.Seed);
        w.WriteString("localNow", h.LocalNow.ToString("s", CultureInfo.InvariantCulture));
        w.WriteStartObject("store");
        foreach (var (k, v) in h.Store.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("start");
        foreach (var (k, v) in h.Start.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    // ---- reading ----

    /// <summary>
    /// Reads a replay made by <paramref name="gameVersion"/>. A file of another version is refused
    /// (its runs would part from this game's), as is one that is damaged, naming the line.
    /// </summary>
    public static ReplayFile Load(string path, string gameVersion)
    {
        byte[] raw;
        try { raw = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"replay {path} cannot be read: {ex.Message}");
        }
        string text;
        try
        {
            using var gz = new GZipStream(new MemoryStream(raw), CompressionMode.Decompress);
            using var reader = new StreamReader(gz, Encoding.UTF8);
            text = reader.ReadToEnd();
        }
        catch (InvalidDataException)
        {
            throw new ReplayException($"replay {path} is not a gzip-compressed replay file");
        }
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0) throw new ReplayException($"replay {path} is empty");

        var header = ReadHeader(path, lines[0], gameVersion);
        var frames = new List<ReplayFrame>();
        var checkpoints = new Dictionary<long, string>();
        long? endSteps = null;
        string endHash = "";
        for (var i = 1; i < lines.Length; i++)
        {
            try
            {
                using var doc = JsonDocument.Parse(lines[i]);
                var o = doc.RootElement;
                if (o.TryGetProperty("end", out _))
                {
                    endSteps = o.GetProperty("steps").GetInt64();
                    endHash = o.GetProperty("hash").GetString() ?? "";
                }
                else if (o.TryGetProperty("step", out var step)) checkpoints[step.GetInt64()] = o.GetProperty("hash").GetString() ?? "";
                else frames.Add(ReadFrame(o));
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException)
            {
                throw new ReplayException($"replay {path}, line {i + 1}: {ex.Message}");
            }
        }
        if (endSteps == null) throw new ReplayException($"replay {path} has no end line: the file is cut short");
        return new ReplayFile { Header = header, Frames = frames, Checkpoints = checkpoints, EndSteps = endSteps.Value, EndHash = endHash };
    }

    private static ReplayHeader ReadHeader(string path, string line, string gameVersion)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (!o.TryGetProperty("format", out var format) || format.GetString() != Format)
                throw new ReplayException($"{path} is not a Jianghu replay");
            var fv = o.GetProperty("formatVersion").GetInt32();
            var game = o.GetProperty("game").GetString() ?? "";
            if (game != gameVersion)
                throw new ReplayException($"replay {path} was recorded by Jianghu {game}; this is Jianghu {gameVersion}, and a replay plays only in the version that recorded it");
            if (fv != FormatVersion)
                throw new ReplayException($"replay {path} has format version {fv}; this game reads version {FormatVersion}");
            var store = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in o.GetProperty("store").EnumerateObject()) store[p.Name] = p.Value.GetInt32();
            var start = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in o.GetProperty("start").EnumerateObject()) start[p.Name] = p.Value.GetString() ?? "";
            var now = DateTime.ParseExact(o.GetProperty("localNow").GetString() ?? "", "s", CultureInfo.InvariantCulture);
            return new ReplayHeader(game, o.GetProperty("seed").GetInt32(), now, store, start);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            throw new ReplayException($"replay {path}, line 1 (the header): {ex.Message}");
        }
    }

    private static ReplayFrame ReadFrame(JsonElement o)
    {
        var dt = o.GetProperty("dt").GetSingle();
        var steps = o.GetProperty("s").GetInt32();
        var ad = o.TryGetProperty("ad", out var a) ? a.GetInt32() : 0;
        var events = new List<ReplayEvent>();
        if (o.TryGetProperty("e", out var list))
            foreach (var e in list.EnumerateArray()) events.Add(ReadEvent(e));
        return new ReplayFrame(dt, steps, events, ad != 0, ad == 2);
    }

    private static ReplayEvent ReadEvent(JsonElement e)
    {
        var kind = e[0].GetString();
        return kind switch
        {
            "p" => new ReplayEvent(ReplayEventKind.KeyPress, Key: Enum.Parse<Key>(e[1].GetString()!)),
            "r" => new ReplayEvent(ReplayEventKind.KeyRelease, Key: Enum.Parse<Key>(e[1].GetString()!)),
            "pt" => new ReplayEvent(ReplayEventKind.Pointer, At: new Vector2(e[1].GetSingle(), e[2].GetSingle()), Held: e[3].GetInt32() != 0),
            "j" => new ReplayEvent(ReplayEventKind.Joystick, At: new Vector2(e[1].GetSingle(), e[2].GetSingle()), Held: e[3].GetInt32() != 0,
                PointerOwned: e[4].GetInt32() != 0, Grab: new Vector2(e[5].GetSingle(), e[6].GetSingle())),
            "c" => new ReplayEvent(ReplayEventKind.Click, Path: e[1].GetString()!),
            _ => throw new FormatException($"unknown input \"{kind}\""),
        };
    }
}
