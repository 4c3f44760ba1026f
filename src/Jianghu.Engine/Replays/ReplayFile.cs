using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Storage;
using Jianghu.Engine.Time;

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
    /// <summary>The frames in the order they were played.</summary>
    public required IEnumerable<ReplayFrame> Frames { get; init; }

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
        var temp = TempPathFor(path);
        try
        {
            using (var file = File.Create(temp))
            {
                file.Write(HeaderMember(header));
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
                // On the disk before it takes the name: a replay is whole or not there.
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            DurableFile.TryDelete(temp);
            throw;
        }
    }

    /// <summary>The file a replay for <paramref name="path"/> is written to before it takes its name.</summary>
    public static string TempPathFor(string path) => path + ".part";

    /// <summary>
    /// Writes the start of a replay for <paramref name="path"/> to its temporary file, down to the disk,
    /// and removes it again: a recording that could not be kept is told at the start, not after the run.
    /// Throws the file system's exception when it cannot be written.
    /// </summary>
    public static void CheckWritable(string path, ReplayHeader header)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = TempPathFor(path);
        try
        {
            using var file = File.Create(temp);
            file.Write(HeaderMember(header));
            file.Flush(flushToDisk: true);
        }
        finally { DurableFile.TryDelete(temp); }
    }

    private static byte[] HeaderMember(ReplayHeader header)
    {
        var head = new MemoryStream();
        using (var w = new Utf8JsonWriter(head)) WriteHeader(w, header);
        head.WriteByte((byte)'\n');
        return Compress(head.GetBuffer().AsSpan(0, (int)head.Length));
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

    /// <summary>The largest replay file read: a run of hours packs into a few megabytes.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>The most a replay may unpack to; lines are unpacked one at a time, never all at once.</summary>
    public const long MaxUnpackedBytes = 64L << 20;

    /// <summary>The longest line read; a frame's line is well under a kilobyte.</summary>
    public const int MaxLineBytes = 64 << 10;

    /// <summary>The most inputs one frame may hold; a frame's are a handful.</summary>
    public const int MaxEventsPerFrame = 256;

    /// <summary>The longest frame time read, in seconds; the engine clamps a long frame anyway.</summary>
    public const double MaxFrameTime = 60;

    /// <summary>Pointer and grab positions beyond this far off the canvas are no window's.</summary>
    public const double MaxCoordinate = 100_000;

    private const double MaxDeflection = 1.001; // the stick's deflection is within the unit circle, give or take rounding
    private const int MaxPathLength = 256;
    private const int HashLength = 32;

    /// <summary>
    /// Reads a replay made by <paramref name="gameVersion"/>: a regular file of bounded size, unpacked
    /// line by line, every line's shape and every value's range checked before anything plays. A file
    /// of another version is refused (its runs would part from this game's), as is one that is damaged,
    /// in one line naming the file, the line and what is wrong. The frames are kept packed, as in the
    /// file, and unpacked again as they are played.
    /// </summary>
    public static ReplayFile Load(string path, string gameVersion)
    {
        var bytes = ReadBytes(path);
        ReplayHeader? header = null;
        var checkpoints = new Dictionary<long, string>();
        long steps = 0, lastCheckpoint = 0;
        long? endSteps = null;
        var endHash = "";
        var lines = new ReplayLines(bytes);
        try
        {
            using (lines)
            {
                while (lines.Next(out var line))
                {
                    try { ReadLine(line); }
                    catch (ReplayLineException ex) when (ex.Line == ReplayLineException.Here) { throw new ReplayLineException(lines.Number, ex.Message); }
                }
            }
        }
        catch (ReplayLineException ex)
        {
            var at = ex.Line == 0 ? " " : ex.Line == 1 ? ", line 1 (the header): " : $", line {ex.Line.ToString(CultureInfo.InvariantCulture)}: ";
            throw new ReplayException($"replay {path}{at}{ex.Message}");
        }
        if (header == null) throw new ReplayException($"replay {path} is empty");
        if (endSteps == null) throw new ReplayException($"replay {path} is cut short: it has no end line");
        return new ReplayFile
        {
            Header = header, Frames = new PackedFrames(bytes), Checkpoints = checkpoints, EndSteps = endSteps.Value, EndHash = endHash,
        };

        void ReadLine(ReadOnlyMemory<byte> line)
        {
            using var doc = Parse(line);
            var o = doc.RootElement;
            if (lines.Number == 1)
            {
                header = ReadHeader(path, o, gameVersion);
                return;
            }
            if (endSteps != null) throw Bad("a line after the end line");
            if (o.ValueKind != JsonValueKind.Object) throw Bad("not an object");
            if (o.TryGetProperty("end", out var end))
            {
                if (end.ValueKind != JsonValueKind.True) throw Bad("\"end\" is not true");
                endSteps = Whole(o, "steps", 0, long.MaxValue);
                endHash = Hash(o);
                if (endSteps != steps)
                    throw Bad($"the end line says {endSteps} fixed steps, the frames ran {steps}");
            }
            else if (o.TryGetProperty("step", out _))
            {
                // Taken inside the frame whose line follows, so after the steps counted so far and within that frame's.
                var step = Whole(o, "step", 1, long.MaxValue);
                if (step % CheckpointEvery != 0 || step <= lastCheckpoint || step <= steps || step > steps + GameTime.MaxStepsPerFrame)
                    throw Bad($"a checkpoint at step {step} out of place: the frames before it ran {steps} fixed steps");
                checkpoints[step] = Hash(o);
                lastCheckpoint = step;
            }
            else
            {
                steps += ReadFrame(o).Steps;
                if (lastCheckpoint > steps)
                    throw Bad($"a frame that ends at step {steps}, before the checkpoint at step {lastCheckpoint}");
            }
        }
    }

    private static ReplayLineException Bad(string problem) => new(ReplayLineException.Here, problem);

    private static byte[] ReadBytes(string path)
    {
        DurableFile.ReadResult read;
        try { read = DurableFile.ReadRegular(path, MaxFileBytes); }
        catch (Exception ex) when (DurableFile.IsFileSystemError(ex))
        {
            throw new ReplayException($"replay {path} cannot be read: {ex.Message}");
        }
        return read.Status switch
        {
            DurableFile.ReadStatus.Read => read.Bytes!,
            DurableFile.ReadStatus.Missing => throw new ReplayException($"replay {path} does not exist"),
            DurableFile.ReadStatus.TooLarge => throw new ReplayException($"replay {path} is larger than {MaxFileBytes >> 20} MB, more than any run records"),
            _ => throw new ReplayException($"replay {path} is {read.Kind}, not a regular file"),
        };
    }

    private static readonly JsonDocumentOptions LineOptions = new() { MaxDepth = 8 };

    private static JsonDocument Parse(ReadOnlyMemory<byte> line)
    {
        if (line.IsEmpty) throw Bad("an empty line");
        try { return JsonDocument.Parse(line, LineOptions); }
        catch (JsonException ex)
        {
            // The parser's own message may quote the bytes it choked on; the place is enough.
            var at = ex.BytePositionInLine is { } b ? $" (at byte {(b + 1).ToString(CultureInfo.InvariantCulture)})" : "";
            throw Bad("not valid JSON" + at);
        }
    }

    private static ReplayHeader ReadHeader(string path, JsonElement o, string gameVersion)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
            throw new ReplayException($"{path} is not a Jianghu replay");
        var game = Text(o, "game");
        if (game != gameVersion)
            throw new ReplayException($"replay {path} was recorded by Jianghu {LogText.Printable(game)}; this is Jianghu {gameVersion}, and a replay plays only in the version that recorded it");
        var fv = Whole(o, "formatVersion", int.MinValue, int.MaxValue);
        if (fv != FormatVersion)
            throw new ReplayException($"replay {path} has format version {fv}; this game reads version {FormatVersion}");
        var store = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in Member(o, "store", JsonValueKind.Object).EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                throw Bad($"the save's \"{LogText.Printable(p.Name)}\" is not a whole number");
            store[p.Name] = v;
        }
        var start = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in Member(o, "start", JsonValueKind.Object).EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw Bad($"the start's \"{LogText.Printable(p.Name)}\" is not a text");
            start[p.Name] = p.Value.GetString()!;
        }
        var nowText = Text(o, "localNow");
        if (!DateTime.TryParseExact(nowText, "s", CultureInfo.InvariantCulture, DateTimeStyles.None, out var now))
            throw Bad($"\"localNow\" is not a date: \"{LogText.Printable(nowText)}\"");
        return new ReplayHeader(game, (int)Whole(o, "seed", int.MinValue, int.MaxValue), now, store, start);
    }

    private static ReplayFrame ReadFrame(JsonElement o)
    {
        var dt = (float)Number(o, "dt", 0, MaxFrameTime);
        var steps = (int)Whole(o, "s", 0, GameTime.MaxStepsPerFrame);
        var ad = o.TryGetProperty("ad", out _) ? Whole(o, "ad", 1, 2) : 0;
        IReadOnlyList<ReplayEvent> events = [];
        if (o.TryGetProperty("e", out _))
        {
            var list = Member(o, "e", JsonValueKind.Array);
            var count = list.GetArrayLength();
            if (count > MaxEventsPerFrame) throw Bad($"{count} inputs in one frame, more than {MaxEventsPerFrame}");
            var read = new ReplayEvent[count];
            var i = 0;
            foreach (var e in list.EnumerateArray())
            {
                try { read[i] = ReadEvent(e); }
                catch (ReplayLineException ex) { throw Bad($"input {i + 1}: {ex.Message}"); }
                i++;
            }
            events = read;
        }
        if (ad != 0 && (steps != 0 || events.Count != 0)) throw Bad("an advert frame with fixed steps or inputs");
        return new ReplayFrame(dt, steps, events, ad != 0, ad == 2);
    }

    // Exact names only: a number would parse as a key no keyboard has.
    private static readonly Dictionary<string, Key> KeysByName = Enum.GetValues<Key>().ToDictionary(k => k.ToString(), k => k, StringComparer.Ordinal);

    private static ReplayEvent ReadEvent(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0 || e[0].ValueKind != JsonValueKind.String)
            throw Bad("not a list that starts with the input's kind");
        var kind = e[0].GetString()!;
        var (arity, what) = kind switch
        {
            "p" or "r" => (2, "a key"),
            "pt" => (4, "x, y and held"),
            "j" => (7, "x, y, dragged, pointer, grab x and grab y"),
            "c" => (2, "a button's place"),
            _ => throw Bad($"an unknown kind of input \"{LogText.Printable(kind)}\""),
        };
        if (e.GetArrayLength() != arity) throw Bad($"\"{kind}\" wants {what}, and has {e.GetArrayLength() - 1} values");
        switch (kind)
        {
            case "p" or "r":
                var name = e[1].ValueKind == JsonValueKind.String ? e[1].GetString()! : null;
                if (name == null || !KeysByName.TryGetValue(name, out var key))
                    throw Bad($"\"{kind}\" names no key this game has: {Quote(e[1])}");
                return new ReplayEvent(kind == "p" ? ReplayEventKind.KeyPress : ReplayEventKind.KeyRelease, Key: key);
            case "pt":
                return new ReplayEvent(ReplayEventKind.Pointer, At: Position(e, 1, MaxCoordinate), Held: Flag(e, 3));
            case "j":
                return new ReplayEvent(ReplayEventKind.Joystick, At: Position(e, 1, MaxDeflection), Held: Flag(e, 3), PointerOwned: Flag(e, 4),
                    Grab: Position(e, 5, MaxCoordinate));
            default:
                var path = e[1].ValueKind == JsonValueKind.String ? e[1].GetString()! : "";
                if (path.Length == 0 || path.Length > MaxPathLength || !path.Split('/').All(p => p.Length is > 0 and < 6 && p.All(char.IsAsciiDigit)))
                    throw Bad($"\"c\" wants a button's place such as \"2/0/5\", not {Quote(e[1])}");
                return new ReplayEvent(ReplayEventKind.Click, Path: path);
        }
    }

    private static Vector2 Position(JsonElement e, int at, double limit) =>
        new((float)Element(e, at, limit), (float)Element(e, at + 1, limit));

    private static double Element(JsonElement e, int at, double limit)
    {
        var v = e[at];
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > limit)
            throw Bad($"value {at} is {Quote(v)}, not a number from {-limit} to {limit}");
        return d;
    }

    private static bool Flag(JsonElement e, int at)
    {
        var v = e[at];
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i is 0 or 1) return i == 1;
        throw Bad($"value {at} is {Quote(v)}, not 0 or 1");
    }

    private static JsonElement Member(JsonElement o, string name, JsonValueKind kind)
    {
        if (!o.TryGetProperty(name, out var v)) throw Bad($"\"{name}\" is missing");
        if (v.ValueKind != kind) throw Bad($"\"{name}\" is {Quote(v)}, not {(kind == JsonValueKind.Array ? "a list" : kind == JsonValueKind.Object ? "an object" : "a text")}");
        return v;
    }

    private static string Text(JsonElement o, string name) => Member(o, name, JsonValueKind.String).GetString()!;

    private static long Whole(JsonElement o, string name, long min, long max)
    {
        if (!o.TryGetProperty(name, out var v)) throw Bad($"\"{name}\" is missing");
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) && n >= min && n <= max) return n;
        throw Bad($"\"{name}\" is {Quote(v)}, not a whole number from {min} to {max}");
    }

    private static double Number(JsonElement o, string name, double min, double max)
    {
        if (!o.TryGetProperty(name, out var v)) throw Bad($"\"{name}\" is missing");
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d >= min && d <= max) return d;
        throw Bad($"\"{name}\" is {Quote(v)}, not a number from {min} to {max}");
    }

    private static string Hash(JsonElement o)
    {
        var h = Text(o, "hash");
        if (h.Length != HashLength || !h.All(char.IsAsciiHexDigitLower)) throw Bad($"\"hash\" is \"{LogText.Printable(h)}\", not {HashLength} hex digits");
        return h;
    }

    /// <summary>A value as a refusal quotes it: its JSON, made printable and short.</summary>
    private static string Quote(JsonElement v) => LogText.Printable(v.GetRawText(), 40);

    /// <summary>The frames of a loaded file, unpacked again from its bytes each time they are gone through.</summary>
    private sealed class PackedFrames(byte[] file) : IEnumerable<ReplayFrame>
    {
        public IEnumerator<ReplayFrame> GetEnumerator()
        {
            using var lines = new ReplayLines(file);
            while (lines.Next(out var line))
            {
                if (lines.Number == 1) continue;
                using var doc = JsonDocument.Parse(line, LineOptions);
                var o = doc.RootElement;
                if (o.TryGetProperty("end", out _)) yield break;
                if (!o.TryGetProperty("step", out _)) yield return ReadFrame(o);
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
