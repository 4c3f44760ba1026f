/*
 * Turns the JSON text of a rig into a RigData. Load reads the text and hands it to Parse, which
 * walks the document through ReadBone, ReadClip and ReadKey, each passing a "where" phrase down so
 * that an error can name the exact bone, track or key. These methods check only the shape and type
 * of single values; rules that span several, such as parent order or key times, are left to the
 * RigData constructor that Parse calls last. Both stages report bad content as a ContentException
 * that starts with the source name.
 */
using System.Text.Json;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.Storage;

namespace Jianghu.Engine.Animation;

/// <summary>
/// Reads a rig file (content/rigs/NAME.json). Unknown properties of bones, clips and keys are errors,
/// so a misspelt "rotaton" is caught instead of silently doing nothing.
/// </summary>
public static class RigJson
{
    /// <summary>
    /// These sets are matched by exact, case-sensitive name, so "scalex" is refused. A property
    /// newly read by ReadBone, ReadClip or ReadKey must be added to its set too, or CheckProperties
    /// rejects files that use it.
    /// </summary>
    private static readonly HashSet<string> BoneProperties =
        ["name", "parent", "x", "y", "rotation", "scaleX", "scaleY", "sprite", "width", "height", "pivotX", "pivotY", "order"];
    private static readonly HashSet<string> ClipProperties = ["duration", "loop", "tracks"];
    private static readonly HashSet<string> KeyProperties = ["t", "x", "y", "rotation", "scaleX", "scaleY", "alpha", "tint"];

    /// <summary>
    /// Lets a rig file contain comments and trailing commas, which the parser's default options
    /// would refuse.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Loads and checks the rig at <paramref name="path"/>.</summary>
    public static RigData Load(string path)
    {
        string text;
        // Read failures become ContentException because that is the only type
        // SkeletonAnimation.EnsureRig catches: it logs the error and remembers the failed name
        // instead of letting the exception leave the animation step.
        try { text = DurableFile.ReadAllText(path, DurableFile.MaxContentBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot read the rig file ({ex.Message})", ex);
        }
        return Parse(text, path);
    }

    /// <summary>Parses rig JSON; <paramref name="source"/> names it in error messages.</summary>
    public static RigData Parse(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException ex) { throw new ContentException($"{source}: not valid JSON ({ex.Message})", ex); }

        // The document may be disposed on return because the bones, clips and keys hold only
        // strings and numbers taken out of it, no JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Error(source, "the file must hold one JSON object");

            if (!root.TryGetProperty("bones", out var bonesEl) || bonesEl.ValueKind != JsonValueKind.Array)
                throw Error(source, "\"bones\" must be an array");
            var bones = new List<BoneData>();
            var i = 0;
            // The index identifies a bone in messages until its name is known. An empty array
            // passes here and is refused by RigData.
            foreach (var b in bonesEl.EnumerateArray())
                bones.Add(ReadBone(source, b, i++));

            var clips = new List<ClipData>();
            if (root.TryGetProperty("clips", out var clipsEl))
            {
                if (clipsEl.ValueKind != JsonValueKind.Object) throw Error(source, "\"clips\" must be an object");
                // Enumeration yields a repeated clip name twice, so both entries reach RigData,
                // which rejects the second.
                foreach (var c in clipsEl.EnumerateObject())
                    clips.Add(ReadClip(source, c.Name, c.Value));
            }
            return new RigData(bones, clips, source);
        }
    }

    private static BoneData ReadBone(string source, JsonElement b, int i)
    {
        var where = $"bone {i}";
        if (b.ValueKind != JsonValueKind.Object) throw Error(source, $"{where} must be an object");
        // The name is read before the property check so that later messages can quote it; a name
        // that is not a string is reported like a missing one.
        var name = b.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
        if (string.IsNullOrEmpty(name)) throw Error(source, $"{where} has no \"name\"");
        where = $"bone \"{name}\"";
        CheckProperties(source, where, b, BoneProperties);
        // Null, whether written or left out, makes a root bone. An empty string stays a parent
        // name and fails in RigData, where no bone can have an empty name.
        string? parent = null;
        if (b.TryGetProperty("parent", out var p) && p.ValueKind != JsonValueKind.Null)
        {
            if (p.ValueKind != JsonValueKind.String) throw Error(source, $"{where}: \"parent\" must be a bone name or null");
            parent = p.GetString();
        }
        string? sprite = null;
        if (b.TryGetProperty("sprite", out var s) && s.ValueKind != JsonValueKind.Null)
        {
            if (s.ValueKind != JsonValueKind.String) throw Error(source, $"{where}: \"sprite\" must be a text");
            sprite = s.GetString();
        }
        int? order = null;
        // Unlike "parent" and "sprite", a written null is an error here, as is 1.5. Left out, the
        // order stays null and RigData uses the bone's list index.
        if (b.TryGetProperty("order", out var o))
        {
            if (o.ValueKind != JsonValueKind.Number || !o.TryGetInt32(out var ov)) throw Error(source, $"{where}: \"order\" must be a whole number");
            order = ov;
        }
        // Scale falls back to 1 because it multiplies. Width and height fall back to 0, which
        // RigData accepts only for a bone without a sprite.
        return new BoneData
        {
            Name = name,
            Parent = parent,
            X = Number(source, where, b, "x", 0f),
            Y = Number(source, where, b, "y", 0f),
            Rotation = Number(source, where, b, "rotation", 0f),
            ScaleX = Number(source, where, b, "scaleX", 1f),
            ScaleY = Number(source, where, b, "scaleY", 1f),
            Sprite = sprite,
            Width = Number(source, where, b, "width", 0f),
            Height = Number(source, where, b, "height", 0f),
            PivotX = Number(source, where, b, "pivotX", 0.5f),
            PivotY = Number(source, where, b, "pivotY", 0.5f),
            Order = order,
        };
    }

    private static ClipData ReadClip(string source, string name, JsonElement c)
    {
        var where = $"clip \"{name}\"";
        if (c.ValueKind != JsonValueKind.Object) throw Error(source, $"{where} must be an object");
        CheckProperties(source, where, c, ClipProperties);
        // Tested separately because Number would otherwise supply 0 and the author would be told
        // of a bad duration instead of a missing one.
        if (!c.TryGetProperty("duration", out _)) throw Error(source, $"{where} has no \"duration\"");
        var duration = Number(source, where, c, "duration", 0f);
        var loop = false;
        if (c.TryGetProperty("loop", out var l))
        {
            // GetBoolean throws InvalidOperationException on any other kind, which would bypass
            // the ContentException handling.
            if (l.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(source, $"{where}: \"loop\" must be true or false");
            loop = l.GetBoolean();
        }
        var tracks = new Dictionary<string, IReadOnlyList<RigKey>>();
        if (c.TryGetProperty("tracks", out var t))
        {
            if (t.ValueKind != JsonValueKind.Object) throw Error(source, $"{where}: \"tracks\" must be an object");
            foreach (var track in t.EnumerateObject())
            {
                var trackWhere = $"{where}, track \"{track.Name}\"";
                if (track.Value.ValueKind != JsonValueKind.Array) throw Error(source, $"{trackWhere} must be an array of keys");
                var keys = new List<RigKey>();
                var k = 0;
                foreach (var key in track.Value.EnumerateArray())
                    keys.Add(ReadKey(source, $"{trackWhere}, key {k++}", key));
                // Assigning by name means the later of two tracks for the same bone replaces the
                // earlier.
                tracks[track.Name] = keys;
            }
        }
        return new ClipData { Name = name, Duration = duration, Loop = loop, Tracks = tracks };
    }

    private static RigKey ReadKey(string source, string where, JsonElement k)
    {
        if (k.ValueKind != JsonValueKind.Object) throw Error(source, $"{where} must be an object");
        CheckProperties(source, where, k, KeyProperties);
        // Without this test a key lacking its time would silently land at 0.
        if (!k.TryGetProperty("t", out _)) throw Error(source, $"{where} has no \"t\"");
        Color? tint = null;
        if (k.TryGetProperty("tint", out var tintEl) && tintEl.ValueKind != JsonValueKind.Null)
        {
            // A value that is not a string becomes empty text and fails the length test, giving
            // the same message. "#ff8000" has 7 characters and passes; "#f80" has 4 and does not.
            var text = tintEl.ValueKind == JsonValueKind.String ? tintEl.GetString()! : "";
            if (text.Length != 7 || text[0] != '#' || !IsHex(text.AsSpan(1)))
                throw Error(source, $"{where}: \"tint\" must be \"#rrggbb\"");
            tint = Color.Hex(text);
        }
        // Fallbacks leave the rest pose unchanged: 0 is added, 1 is multiplied. They override
        // RigKey's own initial values, so the two must agree.
        return new RigKey
        {
            T = Number(source, where, k, "t", 0f),
            X = Number(source, where, k, "x", 0f),
            Y = Number(source, where, k, "y", 0f),
            Rotation = Number(source, where, k, "rotation", 0f),
            ScaleX = Number(source, where, k, "scaleX", 1f),
            ScaleY = Number(source, where, k, "scaleY", 1f),
            Alpha = Number(source, where, k, "alpha", 1f),
            Tint = tint,
        };
    }

    private static float Number(string source, string where, JsonElement obj, string property, float fallback)
    {
        // Only an absent property gets the fallback; a written null is an error.
        if (!obj.TryGetProperty(property, out var v)) return fallback;
        // The kind is tested first because TryGetSingle throws on anything but a number. The
        // finite test catches literals beyond float range, such as 1e99, which can parse as
        // infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw Error(source, $"{where}: \"{property}\" must be a number");
        return f;
    }

    private static void CheckProperties(string source, string where, JsonElement obj, HashSet<string> known)
    {
        foreach (var p in obj.EnumerateObject())
            if (!known.Contains(p.Name)) throw Error(source, $"{where}: unknown property \"{p.Name}\"");
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        // An empty span would pass; the caller's length test guarantees six characters.
        foreach (var c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Error(...)" and the
    /// compiler knows that the path ends there.
    /// </summary>
    private static ContentException Error(string source, string what) => new($"{source}: {what}");
}
