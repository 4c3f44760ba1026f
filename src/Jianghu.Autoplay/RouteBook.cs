using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.Storage;

namespace Jianghu.Game;

/// <summary>
/// The way through each map section for the autoplay bot: one polyline of type "route" per section in
/// the "route" object layer of the maps, with the custom property "section". It passes the
/// companions, the pickups and the doors in the order a player meets them and ends in the section's
/// scene trigger or boss arena.
/// </summary>
public sealed class RouteBook
{
    public const string LayerName = "route";

    private readonly Dictionary<int, Vector2[]> routes = new();

    public IReadOnlyDictionary<int, Vector2[]> Routes => routes;

    /// <summary>The route of a section, in world units.</summary>
    public Vector2[] For(int section) =>
        routes.TryGetValue(section, out var r) ? r : throw new ContentException($"maps: no route of section {section.ToString(CultureInfo.InvariantCulture)} in any \"{LayerName}\" layer");

    /// <summary>Reads the routes of content/maps/map0.tmj .. map{count − 1}.tmj.</summary>
    public static RouteBook Load(string contentRoot, int mapCount = StageScene.MapCount)
    {
        var book = new RouteBook();
        for (var i = 0; i < mapCount; i++)
        {
            var file = MapLoader.FileName(i);
            book.Read(file, MapLoader.ReadText(contentRoot, file));
        }
        return book;
    }

    /// <summary>Adds the routes of one map's JSON text.</summary>
    public void Read(string file, string json)
    {
        using (var doc = TiledJson.Parse(file, json))
        {
            var root = doc.RootElement;
            var frame = TiledJson.ReadFrame(TiledJson.Properties(root, $"{file}: map"), $"{file}: map");
            if (!root.TryGetProperty("layers", out var layers)) return;
            foreach (var layer in layers.EnumerateArray())
            {
                if (TiledJson.Name(layer) != LayerName) continue;
                foreach (var o in layer.GetProperty("objects").EnumerateArray())
                {
                    var id = o.TryGetProperty("id", out var idv) ? idv.GetRawText() : "?";
                    var where = $"{file}: object {id} in layer \"{LayerName}\"";
                    if (!o.TryGetProperty("polyline", out var line) || line.ValueKind != JsonValueKind.Array || line.GetArrayLength() < 2)
                        throw new ContentException($"{where}, property \"polyline\" needs at least 2 points");
                    var section = (int)TiledJson.RequireNumber(TiledJson.Properties(o, where), "section", where);
                    if (routes.ContainsKey(section)) throw new ContentException($"{where}, property \"section\": section {section} has a route already");
                    var x0 = o.GetProperty("x").GetSingle();
                    var y0 = o.GetProperty("y").GetSingle();
                    var points = new List<Vector2>();
                    foreach (var p in line.EnumerateArray())
                        points.Add(frame.ToWorld(x0 + p.GetProperty("x").GetSingle(), y0 + p.GetProperty("y").GetSingle()));
                    routes[section] = points.ToArray();
                }
            }
        }
    }
}
