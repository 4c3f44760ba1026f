using System.Numerics;
using System.Text.Json;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// The one reading of a Tiled JSON map that the stage's loader, its section layers and the bot's
/// routes share: the parse, the custom properties, the checked members and the map's frame (its
/// origin and pixels per unit). Every problem is a ContentException naming the file and, where it
/// applies, the layer, object and property.
/// </summary>
internal static class TiledJson
{
    /// <summary>Where a map's pixels lie in the world: y turns upwards and pixels become units.</summary>
    public readonly record struct Frame(float OriginX, float OriginY, float UnitPx)
    {
        public Vector2 ToWorld(float px, float py) => new(OriginX + px / UnitPx, OriginY - py / UnitPx);
    }

    /// <summary>Parses a map's text; the caller disposes the document.</summary>
    public static JsonDocument Parse(string fileName, string json)
    {
        try { return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true }); }
        catch (JsonException ex) { throw new ContentException($"{fileName}: not a valid JSON map ({ex.Message})"); }
    }

    /// <summary>The map's frame from its custom properties "origin_x", "origin_y" and "unit_px".</summary>
    public static Frame ReadFrame(Dictionary<string, JsonElement> mapProperties, string where)
    {
        var frame = new Frame(
            RequireNumber(mapProperties, "origin_x", where),
            RequireNumber(mapProperties, "origin_y", where),
            RequireNumber(mapProperties, "unit_px", where));
        if (frame.UnitPx <= 0f) throw new ContentException($"{where}, property \"unit_px\" must be above 0");
        return frame;
    }

    /// <summary>The custom properties of a map, layer or object, by name.</summary>
    public static Dictionary<string, JsonElement> Properties(JsonElement owner, string where)
    {
        var result = new Dictionary<string, JsonElement>();
        if (!owner.TryGetProperty("properties", out var props)) return result;
        if (props.ValueKind != JsonValueKind.Array) throw new ContentException($"{where}, property \"properties\" is not a list");
        foreach (var p in props.EnumerateArray())
        {
            var name = RequireMember(p, "name", JsonValueKind.String, $"{where}, a custom property").GetString()!;
            if (!p.TryGetProperty("value", out var value)) throw new ContentException($"{where}, property \"{name}\" has no value");
            // Keep the element alive after the document is disposed.
            result[name] = value.Clone();
        }
        return result;
    }

    public static float RequireNumber(Dictionary<string, JsonElement> props, string name, string where)
    {
        if (!props.TryGetValue(name, out var v)) throw new ContentException($"{where}, property \"{name}\" is missing");
        if (v.ValueKind != JsonValueKind.Number) throw new ContentException($"{where}, property \"{name}\" is not a number: {v.GetRawText()}");
        return v.GetSingle();
    }

    public static JsonElement RequireMember(JsonElement owner, string name, JsonValueKind kind, string where)
    {
        if (owner.ValueKind != JsonValueKind.Object) throw new ContentException($"{where} is not a JSON object");
        if (!owner.TryGetProperty(name, out var v)) throw new ContentException($"{where}, property \"{name}\" is missing");
        if (v.ValueKind != kind) throw new ContentException($"{where}, property \"{name}\" should be {KindName(kind)}: {v.GetRawText()}");
        return v;
    }

    public static int RequireInt(JsonElement owner, string name, string where)
    {
        var v = RequireMember(owner, name, JsonValueKind.Number, where);
        return v.TryGetInt32(out var i) ? i : throw new ContentException($"{where}, property \"{name}\" is not a whole number: {v.GetRawText()}");
    }

    /// <summary>The name of a layer or object, or "" without one.</summary>
    public static string Name(JsonElement owner) =>
        owner.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "text",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => kind.ToString(),
    };
}
