using Jianghu.Engine;
using System.Numerics;
using System.Text.Json;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;
using static Jianghu.Game.TiledJson;
using Jianghu.Engine.Storage;

namespace Jianghu.Game;

/// <summary>
/// Builds a map layer from a Tiled JSON map (content/maps/*.tmj): one sprite object per tile of each
/// tile layer, and for each object layer a child object named after it whose objects are made by the
/// factory their type names (<see cref="MapObjectTypes"/>). Every problem is a ContentException naming
/// the file, and where it applies the layer, object and property.
/// </summary>
public static class MapLoader
{
    /// <summary>Depth of floor tiles: far behind everything that stands on them.</summary>
    public const float FloorDepth = 50f;

    /// <summary>The map object type of the bot's routes.</summary>
    public const string RouteType = "route";

    /// <summary>The endless mode's arena in content/maps: one walled court, no doors or triggers.</summary>
    public const string ArenaFile = "arena.tmj";

    /// <summary>The map object type of a point where the endless mode's waves walk in.</summary>
    public const string SpawnType = "spawn";

    /// <summary>The map object type of the point where the hero starts in the arena.</summary>
    public const string HeroStartType = "hero_start";

    /// <summary>
    /// World units added to a tile sprite's width and height only; positions are worked out from
    /// the unpadded size, so the grid does not drift.
    /// </summary>
    private const float SeamOverlap = 0.01f;
    /// <summary>
    /// Keeps the low 28 bits: 0x80000005, tile 5 with a flag set, becomes 5. The flags are dropped,
    /// so a flipped tile is drawn as its plain image.
    /// </summary>
    private const uint GidMask = 0x0FFFFFFF; // Tiled keeps flip flags in the top bits

    /// <summary>
    /// Sizes are those of the image in pixels, which may differ from the map's cell size; they
    /// become world units when the tile is placed.
    /// </summary>
    private sealed record TileImage(string Sprite, float WidthPx, float HeightPx);

    /// <summary>
    /// What the builders share during one LoadText call: error name, scale, cell size and known
    /// tiles.
    /// </summary>
    private sealed class MapInfo
    {
        public required string File;
        public required TiledJson.Frame Frame;
        public float TileWidthPx, TileHeightPx;
        /// <summary>
        /// Keyed by global tile id, the number a layer cell holds once its flags are masked off.
        /// </summary>
        public readonly Dictionary<int, TileImage> Tiles = new();

        /// <summary>
        /// Lengths are divided by this; positions go through ToWorld instead.
        /// </summary>
        public float UnitPx => Frame.UnitPx;

        public Vector2 ToWorld(float px, float py) => Frame.ToWorld(px, py);
    }

    /// <summary>Registers the object types the maps themselves need: "wall", "outline", "prop" and the points read from the file.</summary>
    public static void RegisterFactories()
    {
        MapObjectTypes.Register("wall", BuildWall);
        MapObjectTypes.Register("outline", BuildOutline);
        MapObjectTypes.Register("prop", BuildProp);
        // The autoplay bot's way through each section, read by the bot from the map file; the stage builds nothing.
        MapObjectTypes.Register(RouteType, _ => { });
        // Points the endless mode reads from the map file (ReadPoints); the stage builds nothing for them.
        MapObjectTypes.Register(SpawnType, _ => { });
        MapObjectTypes.Register(HeroStartType, _ => { });
    }

    /// <summary>Loads content/maps/<paramref name="fileName"/> into <paramref name="mapLayer"/>.</summary>
    public static void Load(Scene scene, string fileName, GameObject mapLayer) =>
        LoadText(scene, fileName, ReadText(scene.Engine, fileName), mapLayer);

    /// <summary>The file of map <paramref name="index"/> in content/maps.</summary>
    public static string FileName(int index) => "map" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmj";

    /// <summary>The text of content/maps/<paramref name="fileName"/>; a file that cannot be read is a content error.</summary>
    public static string ReadText(GameEngine engine, string fileName) => ReadText(engine.ContentRoot, fileName);

    /// <summary>The text of <paramref name="fileName"/> in the maps of the content under <paramref name="contentRoot"/>.</summary>
    public static string ReadText(string contentRoot, string fileName)
    {
        var path = Path.Combine(contentRoot, "maps", fileName);
        try { return DurableFile.ReadAllText(path, DurableFile.MaxContentBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{fileName}: cannot read the map ({ex.Message})");
        }
    }

    /// <summary>Builds a map from its JSON text; <paramref name="fileName"/> names it in errors.</summary>
    public static void LoadText(Scene scene, string fileName, string json, GameObject mapLayer)
    {
        using (var doc = TiledJson.Parse(fileName, json))
        {
            var root = Root(doc, fileName);
            var where = $"{fileName}: map";
            var map = new MapInfo
            {
                File = fileName,
                Frame = ReadFrame(Properties(root, where), where),
                TileWidthPx = RequireMember(root, "tilewidth", JsonValueKind.Number, where).GetSingle(),
                TileHeightPx = RequireMember(root, "tileheight", JsonValueKind.Number, where).GetSingle(),
            };
            ReadTilesets(root, map);

            foreach (var layer in RequireMember(root, "layers", JsonValueKind.Array, where).EnumerateArray())
            {
                var name = TiledJson.Name(layer);
                var lwhere = $"{fileName}: layer \"{name}\"";
                var type = RequireMember(layer, "type", JsonValueKind.String, lwhere).GetString();
                switch (type)
                {
                    case "tilelayer": BuildTileLayer(scene, map, layer, name, lwhere, mapLayer); break;
                    case "objectgroup": BuildObjectLayer(scene, map, layer, name, lwhere, mapLayer); break;
                    default: throw new ContentException($"{lwhere}, property \"type\" is \"{type}\", not a tile or object layer");
                }
            }
        }

        if (mapLayer.GetBehaviour<MapOutline>() == null)
            throw new ContentException($"{fileName}: the map has no \"outline\" polygon");
    }

    /// <summary>
    /// The world position of every object of <paramref name="type"/> in the map's object layers, in the
    /// order of the file, placed as the loader places them (a point by itself, a rectangle by its centre).
    /// A map with none is a content error naming <paramref name="fileName"/>.
    /// </summary>
    public static Vector2[] ReadPoints(string json, string fileName, string type)
    {
        var points = new List<Vector2>();
        using (var doc = TiledJson.Parse(fileName, json))
        {
            var root = Root(doc, fileName);
            var where = $"{fileName}: map";
            var frame = ReadFrame(Properties(root, where), where);
            foreach (var layer in RequireMember(root, "layers", JsonValueKind.Array, where).EnumerateArray())
            {
                var lwhere = $"{fileName}: layer \"{TiledJson.Name(layer)}\"";
                if (RequireMember(layer, "type", JsonValueKind.String, lwhere).GetString() != "objectgroup") continue;
                foreach (var o in RequireMember(layer, "objects", JsonValueKind.Array, lwhere).EnumerateArray())
                {
                    var owhere = $"{fileName}: object {RequireInt(o, "id", lwhere)} \"{TiledJson.Name(o)}\"";
                    if (ObjectType(o, owhere) != type) continue;
                    var (x, y, w, h) = ReadBox(o, owhere);
                    points.Add(o.TryGetProperty("polygon", out _) ? frame.ToWorld(x, y) : frame.ToWorld(x + w / 2f, y + h / 2f));
                }
            }
        }
        if (points.Count == 0) throw new ContentException($"{fileName}: the map has no \"{type}\" object");
        return points.ToArray();
    }

    private static JsonElement Root(JsonDocument doc, string fileName) =>
        doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement : throw new ContentException($"{fileName}: the map is not a JSON object");

    private static void ReadTilesets(JsonElement root, MapInfo map)
    {
        // A map without tilesets is accepted, but then any cell that is not empty fails in
        // BuildTileLayer.
        if (!root.TryGetProperty("tilesets", out var sets)) return;
        if (sets.ValueKind != JsonValueKind.Array) throw new ContentException($"{map.File}: map property \"tilesets\" is not a list");
        foreach (var set in sets.EnumerateArray())
        {
            var setName = set.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : "?";
            var where = $"{map.File}: tileset \"{setName}\"";
            if (set.TryGetProperty("source", out _)) throw new ContentException($"{where}, property \"source\": external tilesets are not supported, embed it");
            var firstGid = RequireInt(set, "firstgid", where);
            // Each tile must bring its own image, as in a Tiled image collection; a tileset cut
            // from one sheet is refused.
            foreach (var tile in RequireMember(set, "tiles", JsonValueKind.Array, where).EnumerateArray())
            {
                var id = RequireInt(tile, "id", where);
                var twhere = $"{where} tile {id}";
                var image = RequireMember(tile, "image", JsonValueKind.String, twhere).GetString()!;
                // With "firstgid" 101, the tile with local id 4 is stored under 105. The sprite
                // name is the image's file name without folder or extension.
                map.Tiles[firstGid + id] = new TileImage(
                    Path.GetFileNameWithoutExtension(image),
                    RequireMember(tile, "imagewidth", JsonValueKind.Number, twhere).GetSingle(),
                    RequireMember(tile, "imageheight", JsonValueKind.Number, twhere).GetSingle());
            }
        }
    }

    private static void BuildTileLayer(Scene scene, MapInfo map, JsonElement layer, string name, string where, GameObject mapLayer)
    {
        var width = RequireInt(layer, "width", where);
        var height = RequireInt(layer, "height", where);
        // A missing "encoding" counts as CSV. Testing it before "data" lets the error name the
        // encoding rather than complain that the data is not a list.
        if (layer.TryGetProperty("encoding", out var enc) && enc.GetString() != "csv")
            throw new ContentException($"{where}, property \"encoding\" is \"{enc.GetString()}\": save tile layers as CSV");
        var data = RequireMember(layer, "data", JsonValueKind.Array, where);
        // Column and row below are derived from the cell's index alone, so the count has to match
        // the layer's size exactly.
        if (data.GetArrayLength() != width * height)
            throw new ContentException($"{where}, property \"data\" holds {data.GetArrayLength()} tiles, not {width} × {height}");
        var props = Properties(layer, where);
        var sort = "floor";
        if (props.TryGetValue("sort", out var s))
            sort = s.ValueKind == JsonValueKind.String ? s.GetString()! : throw new ContentException($"{where}, property \"sort\" is not text: {s.GetRawText()}");
        if (sort is not ("floor" or "y")) throw new ContentException($"{where}, property \"sort\" is \"{sort}\", not \"floor\" or \"y\"");
        var visible = !layer.TryGetProperty("visible", out var v) || v.ValueKind != JsonValueKind.False;

        var group = scene.CreateObject(name, mapLayer);
        // A hidden layer keeps its empty group, which can still be found by name, but its cells
        // are neither built nor checked.
        if (!visible) return;
        var i = 0;
        foreach (var cell in data.EnumerateArray())
        {
            var index = i++;
            // Read as unsigned because a flip flag can set the top bit, which would not fit a
            // signed int.
            if (cell.ValueKind != JsonValueKind.Number || !cell.TryGetUInt32(out var raw))
                throw new ContentException($"{where}, property \"data\" cell {index} is not a tile number");
            var gid = (int)(raw & GidMask);
            // Zero marks an empty cell.
            if (gid == 0) continue;
            if (!map.Tiles.TryGetValue(gid, out var tile))
                throw new ContentException($"{where}, property \"data\" cell {index} holds tile {gid}, which no tileset has");

            // A tile image sits on the bottom-left corner of its cell and may be larger than the cell.
            var col = index % width;
            var row = index / width;
            // Pixel y grows downwards, so a cell's bottom edge is the top of the next row. In a
            // layer 10 wide with 64 × 32 cells, index 23 is column 3, row 2, and its bottom-left
            // corner lies at pixel (192, 96).
            var bottomLeft = map.ToWorld(col * map.TileWidthPx, (row + 1) * map.TileHeightPx);
            var size = new Vector2(tile.WidthPx / map.UnitPx, tile.HeightPx / map.UnitPx);
            var centre = bottomLeft + size / 2f;
            // A "y" layer takes its depth from the cell's bottom edge, not the image's centre, so
            // a tall tile sorts by where it stands.
            var z = sort == "floor" ? FloorDepth : Depth.Of(bottomLeft.Y);

            var obj = scene.CreateObject(tile.Sprite, group);
            obj.Transform.LocalPosition = new Vector3(centre, z);
            var sr = obj.AddBehaviour<SpriteRenderer>();
            sr.Sprite = tile.Sprite;
            // A hair of overlap hides seams between neighbouring tiles when the view is scaled.
            sr.Size = size + new Vector2(SeamOverlap);
        }
    }

    private static void BuildObjectLayer(Scene scene, MapInfo map, JsonElement layer, string name, string where, GameObject mapLayer)
    {
        var group = scene.CreateObject(name, mapLayer);
        foreach (var o in RequireMember(layer, "objects", JsonValueKind.Array, where).EnumerateArray())
        {
            var id = RequireInt(o, "id", where);
            var oname = TiledJson.Name(o);
            var owhere = $"{map.File}: object {id} \"{oname}\"";
            var type = ObjectType(o, owhere);
            var (x, y, w, h) = ReadBox(o, owhere);

            Vector2 position;
            Vector2[]? polygon = null;
            if (o.TryGetProperty("polygon", out var poly))
            {
                if (poly.ValueKind != JsonValueKind.Array || poly.GetArrayLength() < 3)
                    throw new ContentException($"{owhere} ({type}), property \"polygon\" needs at least 3 points");
                position = map.ToWorld(x, y);
                polygon = new Vector2[poly.GetArrayLength()];
                var k = 0;
                foreach (var pt in poly.EnumerateArray())
                {
                    var px = RequireMember(pt, "x", JsonValueKind.Number, $"{owhere} ({type}), polygon point {k}").GetSingle();
                    var py = RequireMember(pt, "y", JsonValueKind.Number, $"{owhere} ({type}), polygon point {k}").GetSingle();
                    polygon[k++] = new Vector2(px / map.UnitPx, -py / map.UnitPx);
                }
            }
            else
            {
                // Rectangles (and ellipses) are placed by their centre; a point by itself.
                position = map.ToWorld(x + w / 2f, y + h / 2f);
            }

            var ctx = new MapObjectContext
            {
                Engine = scene.Engine,
                Scene = scene,
                MapLayer = mapLayer,
                Group = group,
                File = map.File,
                Id = id,
                Name = oname,
                Type = type,
                Position = position,
                Size = new Vector2(w / map.UnitPx, h / map.UnitPx),
                Polygon = polygon,
                Properties = Properties(o, $"{owhere} ({type})"),
            };
            var factory = MapObjectTypes.Find(type) ?? throw ctx.Error("type", $"names an unknown object type \"{type}\"");
            factory(ctx);
        }
    }

    /// <summary>An object's top-left corner and size in Tiled pixels (0 × 0 for points and polygons).</summary>
    private static (float X, float Y, float W, float H) ReadBox(JsonElement o, string where)
    {
        var x = RequireMember(o, "x", JsonValueKind.Number, where).GetSingle();
        var y = RequireMember(o, "y", JsonValueKind.Number, where).GetSingle();
        var w = o.TryGetProperty("width", out var wv) && wv.ValueKind == JsonValueKind.Number ? wv.GetSingle() : 0f;
        var h = o.TryGetProperty("height", out var hv) && hv.ValueKind == JsonValueKind.Number ? hv.GetSingle() : 0f;
        return (x, y, w, h);
    }

    private static string ObjectType(JsonElement o, string where)
    {
        // Tiled has used both keys for an object's type. An empty "type" falls through to "class",
        // so "" with class "wall" gives "wall".
        foreach (var key in new[] { "type", "class" })
            if (o.TryGetProperty(key, out var t) && t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } s)
                return s;
        throw new ContentException($"{where}, property \"type\" is missing");
    }

    // Object factories of the map itself.

    private static void BuildWall(MapObjectContext ctx)
    {
        var wall = ctx.Scene.CreateObject(ctx.Name.Length > 0 ? ctx.Name : "wall", ctx.Group);
        // Depth 0 will do, as a wall gets a body and a collider but no renderer.
        wall.Transform.LocalPosition = new Vector3(ctx.Position, 0f);
        var body = wall.AddBehaviour<Body2D>();
        body.BodyType = BodyType.Static;
        var col = wall.AddBehaviour<Collider2D>();
        col.Layer = Layers.Wall;
        if (ctx.Polygon is { } poly)
        {
            col.Shape = ColliderShape.Polygon;
            // The collider sits on an object already placed at Position, so the points stay
            // relative to it; only their order may change.
            col.Points = CounterClockwise(poly);
        }
        else
        {
            if (ctx.Size.X <= 0f || ctx.Size.Y <= 0f) throw ctx.Error("width", "and \"height\" must be above 0 for a wall");
            col.Shape = ColliderShape.Box;
            col.Size = ctx.Size;
        }
    }

    private static void BuildOutline(MapObjectContext ctx)
    {
        // The behaviour on the map layer doubles as the record that an outline has been read.
        if (ctx.MapLayer.GetBehaviour<MapOutline>() != null) throw ctx.Error("type", "is a second \"outline\"; a map has one");
        Vector2[] points;
        if (ctx.Polygon is { } poly)
        {
            // The outline is kept on the map layer, not on an object placed at Position, so
            // Position is added to every point.
            points = new Vector2[poly.Length];
            for (var i = 0; i < poly.Length; i++) points[i] = ctx.Position + poly[i];
        }
        else
        {
            if (ctx.Size.X <= 0f || ctx.Size.Y <= 0f) throw ctx.Error("polygon", "is missing: an outline is a polygon or a rectangle");
            // Half sizes give the corners counter-clockwise from the bottom left: centre (5, 2)
            // and size 10 × 4 yield (0, 0), (10, 0), (10, 4), (0, 4).
            var h = ctx.Size / 2f;
            var c = ctx.Position;
            points = [new(c.X - h.X, c.Y - h.Y), new(c.X + h.X, c.Y - h.Y), new(c.X + h.X, c.Y + h.Y), new(c.X - h.X, c.Y + h.Y)];
        }
        ctx.MapLayer.AddBehaviour<MapOutline>().Points = points;
    }

    private static void BuildProp(MapObjectContext ctx)
    {
        var sprite = ctx.GetString("sprite");
        if (ctx.Size.X <= 0f || ctx.Size.Y <= 0f) throw ctx.Error("width", "and \"height\" must be above 0 for a prop");
        var solid = ctx.GetBool("solid", true);
        // A prop stands on the bottom edge of its rectangle.
        var baseY = ctx.Position.Y - ctx.Size.Y / 2f;
        var prop = ctx.Scene.CreateObject(ctx.Name.Length > 0 ? ctx.Name : sprite, ctx.Group);
        // Depth comes from the base, so actors sort before or behind the prop by where it stands,
        // however tall its picture is.
        prop.Transform.LocalPosition = Depth.At(ctx.Position.X, baseY);
        var sr = prop.AddBehaviour<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Size = ctx.Size;
        // Bottom middle, to match the base position above; any other pivot would lift or sink the
        // picture.
        sr.Pivot = new Vector2(0.5f, 0f);
        if (!solid) return;
        var body = prop.AddBehaviour<Body2D>();
        body.BodyType = BodyType.Static;
        var col = prop.AddBehaviour<Collider2D>();
        col.Layer = Layers.Wall;
        col.Shape = ColliderShape.Box;
        var footprint = ctx.GetFloat("footprint", 0.4f);
        // Only a strip at the base blocks, so actors can pass behind the upper part. A prop 2 wide
        // and 3 high gets a box 1.4 × 0.4 by default.
        col.Size = new Vector2(ctx.Size.X * 0.7f, footprint);
        // Raising the box by half its height puts its lower edge on the base line.
        col.Offset = new Vector2(0f, footprint / 2f);
    }

    /// <summary>
    /// Gives wall polygons one winding whichever way they were drawn in the editor.
    /// </summary>
    private static Vector2[] CounterClockwise(Vector2[] points)
    {
        // The sum is twice the signed area, positive when counter-clockwise: (0, 0), (1, 0), (0,
        // 1) gives 1, and the reverse order −1. Starting j at the last point includes the closing
        // edge.
        var area = 0f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            area += (points[j].X * points[i].Y) - (points[i].X * points[j].Y);
        // Points in a straight line sum to 0 and are returned as they are, in the same array.
        if (area >= 0f) return points;
        // Reversed in a copy, so the context's own Polygon keeps its order.
        var copy = (Vector2[])points.Clone();
        Array.Reverse(copy);
        return copy;
    }

    // JSON helpers: every miss names where it happened.
}
