using System.Globalization;
using System.Text.Json;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// Object layers that belong to some map sections only. Map 0 is played as sections 0, 10 and 11;
/// each visit has enemies, triggers and sweepers of its own, kept in object layers that carry the
/// custom layer property "sections" (a comma-separated list, e.g. "0" or "10,11"). Such a layer
/// exists only while one of its sections is played: the others are switched off before anything in
/// the stage starts. Layers without the property are always there.
/// </summary>
public static class MapSections
{
    public const string Property = "sections";

    /// <summary>The sections of each object layer of a map that names some, by layer name.</summary>
    public static Dictionary<string, int[]> Read(string fileName, string json)
    {
        var result = new Dictionary<string, int[]>();
        using (var doc = TiledJson.Parse(fileName, json))
        {
            if (!doc.RootElement.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array) return result;
            foreach (var layer in layers.EnumerateArray())
            {
                if (layer.ValueKind != JsonValueKind.Object) continue;
                if (!layer.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || t.GetString() != "objectgroup") continue;
                var name = TiledJson.Name(layer);
                if (!layer.TryGetProperty("properties", out var props) || props.ValueKind != JsonValueKind.Array) continue;
                foreach (var p in props.EnumerateArray())
                {
                    if (!p.TryGetProperty("name", out var pn) || pn.ValueKind != JsonValueKind.String || pn.GetString() != Property) continue;
                    result[name] = Parse(fileName, name, p.TryGetProperty("value", out var v) ? v : default);
                }
            }
        }
        return result;
    }

    /// <summary>Switches the section layers of a loaded map on for <paramref name="section"/> and off otherwise.</summary>
    public static void Apply(string fileName, string json, GameObject mapLayer, int section)
    {
        foreach (var (name, sections) in Read(fileName, json))
        {
            var group = mapLayer.Find(name)
                ?? throw new ContentException($"{fileName}: layer \"{name}\", property \"{Property}\" is on a layer the map did not build");
            group.SetActive(Array.IndexOf(sections, section) >= 0);
        }
    }

    private static int[] Parse(string fileName, string layer, JsonElement value)
    {
        var where = $"{fileName}: layer \"{layer}\", property \"{Property}\"";
        if (value.ValueKind != JsonValueKind.String) throw new ContentException($"{where} should be text such as \"0\" or \"10,11\": {value.GetRawText()}");
        var parts = value.GetString()!.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw new ContentException($"{where} names no section");
        var sections = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out sections[i]))
                throw new ContentException($"{where}: \"{parts[i]}\" is not a section number");
        return sections;
    }
}
