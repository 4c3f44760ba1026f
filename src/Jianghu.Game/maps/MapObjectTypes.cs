using System.Numerics;
using System.Text.Json;
using Jianghu.Engine;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>Builds the scene objects for one Tiled map object of a given type.</summary>
public delegate void MapObjectFactory(MapObjectContext ctx);

/// <summary>
/// Factories for the object types a map may hold ("enemy", "door", "cs", "item", "bro", "sweeper", ...),
/// registered by the subsystems that own them. A map object of an unregistered type is a content error.
/// </summary>
public static class MapObjectTypes
{
    private static readonly Dictionary<string, MapObjectFactory> factories = new();

    public static void Register(string type, MapObjectFactory factory) => factories[type] = factory;

    public static MapObjectFactory? Find(string type) => factories.TryGetValue(type, out var f) ? f : null;

    public static IEnumerable<string> Types => factories.Keys;
}

/// <summary>One Tiled object handed to its factory, in world units (x right, y up).</summary>
public sealed class MapObjectContext
{
    public required GameEngine Engine { get; init; }
    public required Scene Scene { get; init; }

    /// <summary>The map layer object (one of the stage's gk_layer) the object belongs to.</summary>
    public required GameObject MapLayer { get; init; }

    /// <summary>The object that stands for the Tiled object layer (a child of MapLayer, named after it).</summary>
    public required GameObject Group { get; init; }

    public required string File { get; init; }
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required string Type { get; init; }

    /// <summary>Centre of the object (for a point: the point) in world units.</summary>
    public required Vector2 Position { get; init; }

    /// <summary>Width and height in world units (0 for points and polygons).</summary>
    public required Vector2 Size { get; init; }

    /// <summary>Polygon points in world units relative to <see cref="Position"/>, or null.</summary>
    public Vector2[]? Polygon { get; init; }

    public required IReadOnlyDictionary<string, JsonElement> Properties { get; init; }

    private string Where(string property) => $"{File}: object {Id} \"{Name}\" ({Type}), property \"{property}\"";

    public int GetInt(string property)
    {
        if (!Properties.TryGetValue(property, out var v)) throw new ContentException($"{Where(property)} is missing");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw new ContentException($"{Where(property)} is not a whole number: {v.GetRawText()}");
        return i;
    }

    public int GetInt(string property, int defaultValue) => Properties.ContainsKey(property) ? GetInt(property) : defaultValue;

    public float GetFloat(string property, float defaultValue)
    {
        if (!Properties.TryGetValue(property, out var v)) return defaultValue;
        if (v.ValueKind != JsonValueKind.Number) throw new ContentException($"{Where(property)} is not a number: {v.GetRawText()}");
        return v.GetSingle();
    }

    public string GetString(string property)
    {
        if (!Properties.TryGetValue(property, out var v)) throw new ContentException($"{Where(property)} is missing");
        if (v.ValueKind != JsonValueKind.String) throw new ContentException($"{Where(property)} is not text: {v.GetRawText()}");
        return v.GetString()!;
    }

    public string GetString(string property, string defaultValue) => Properties.ContainsKey(property) ? GetString(property) : defaultValue;

    public bool GetBool(string property, bool defaultValue)
    {
        if (!Properties.TryGetValue(property, out var v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentException($"{Where(property)} is not true/false: {v.GetRawText()}"),
        };
    }

    /// <summary>A content error about this object.</summary>
    public ContentException Error(string property, string problem) => new($"{Where(property)} {problem}");
}
