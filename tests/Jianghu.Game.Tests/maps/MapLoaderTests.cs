/*
 * Checks that map files turn into the right scene objects, and that faulty ones are refused with a
 * message naming the fault. The first tests load the game's own maps and the endless arena, and
 * measure them with SolidBoxes, DistanceToBox and WalkGrid. The later ones use SmallMap, a 4 × 3
 * cell map parsed afresh on each call, so a test can change its copy through Layer and FirstObject
 * before handing the text to MapLoader. On that map a pixel (px, py) lies at world x = −10 + px /
 * 32 and y = 5 − py / 32, which gives the expected numbers below.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game.Tests;

public class MapLoaderTests
{
    /// <summary>
    /// Starts and spawns must lie farther than this from each solid box, so that the hero's foot
    /// circle does not overlap one.
    /// </summary>
    private const float HeroFootRadius = 0.35f;

    /// <summary>
    /// The profile is static state in Logo that an earlier test may have changed, so it is reset
    /// before the fixture is built on it.
    /// </summary>
    private static GameFixture NewFixture()
    {
        Logo.resetProfileForTests();
        return new GameFixture();
    }

    /// <summary>Every solid box of the map layer (walls and props) as world rectangles (min, max).</summary>
    private static List<(Vector2 Min, Vector2 Max, string Name)> SolidBoxes(GameObject mapLayer)
    {
        // The engine call fills the list it is given. Triggers, other layers and shapes other than
        // boxes are then dropped.
        var cols = new List<Collider2D>();
        mapLayer.GetBehavioursInChildren(cols);
        return cols.Where(c => !c.IsTrigger && c.Layer == Layers.Wall && c.Shape == ColliderShape.Box)
            .Select(c =>
            {
                var p = c.Transform.Position;
                // The box is centred on the object's position plus the collider's offset; rotation
                // and scale are not considered. A 2 × 1 wall at (−8, 2.5) without an offset
                // becomes (−9, 2) to (−7, 3).
                var centre = new Vector2(p.X, p.Y) + c.Offset;
                return (centre - c.Size / 2f, centre + c.Size / 2f, c.GameObject.Name);
            }).ToList();
    }

    /// <summary>
    /// Takes the gap to the box on each axis, 0 where the point lies within its span, and combines
    /// the two. From (0, 0) to a box from (3, 4) to (5, 6) the gaps are 3 and 4, so the distance is
    /// 5. Inside the box or on its edge the result is exactly 0, which the wall test relies on.
    /// </summary>
    private static float DistanceToBox(Vector2 p, Vector2 min, Vector2 max)
    {
        var dx = Math.Max(Math.Max(min.X - p.X, 0f), p.X - max.X);
        var dy = Math.Max(Math.Max(min.Y - p.Y, 0f), p.Y - max.Y);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// Each row gives a section, its map and its start point. Sections 0, 10 and 11 share map 0, so
    /// that map is tested at three places. The section number is only used in the failure messages.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -18.7f, -5f)]
    [InlineData(10, 0, -19.4f, -2f)]
    [InlineData(11, 0, 4f, 4.24f)]
    [InlineData(1, 1, -6f, -2.8f)]
    [InlineData(2, 2, -19.3f, 6.3f)]
    public void EachSectionStartLiesOnOpenFloorOfItsMap(int section, int map, float x, float y)
    {
        using var fx = NewFixture();
        var layer = fx.Engine.Scene.CreateObject("gk_layer" + map);
        MapLoader.Load(fx.Engine.Scene, $"map{map}.tmj", layer);
        var start = new Vector2(x, y);

        var outline = layer.GetRequiredBehaviour<MapOutline>();
        Assert.True(outline.Contains(start), $"section {section}: start outside the outline");

        var floor = layer.FindRequired("ground").Children.Select(t => t.GetRequiredBehaviour<SpriteRenderer>());
        // At least one floor picture must cover the start: its centre may be no more than half its
        // width and half its height away. Other ground pictures do not count.
        Assert.Contains(floor, sr =>
        {
            var c = sr.Transform.Position;
            return Math.Abs(c.X - x) <= sr.Size.X / 2f && Math.Abs(c.Y - y) <= sr.Size.Y / 2f && sr.Sprite.StartsWith("tile_floor", StringComparison.Ordinal);
        });

        var boxes = SolidBoxes(layer);
        // Without boxes the loop below would pass without checking anything.
        Assert.NotEmpty(boxes);
        foreach (var (min, max, name) in boxes)
            Assert.True(DistanceToBox(start, min, max) > HeroFootRadius, $"section {section}: start touches {name} at {min}..{max}");

        // The layers that enemies and world objects are placed in exist for the people who fill them.
        Assert.NotNull(layer.Find("enemies"));
        Assert.NotNull(layer.Find("world"));
    }

    [Theory]
    [InlineData("map0.tmj")]
    [InlineData("map1.tmj")]
    [InlineData("map2.tmj")]
    [InlineData(MapLoader.ArenaFile)]
    public void EveryMapIsClosedByWallsAlongItsOutline(string map)
    {
        using var fx = NewFixture();
        var layer = fx.Engine.Scene.CreateObject("gk_layer");
        MapLoader.Load(fx.Engine.Scene, map, layer);
        var pts = layer.GetRequiredBehaviour<MapOutline>().Points;
        // The probes follow the rectangle round the outline's points, not the outline's own edges,
        // so this test expects outlines that fill their rectangle.
        var min = new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y));
        var max = new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y));
        var boxes = SolidBoxes(layer);
        // Walk just inside each edge of the outline: every point must be inside a wall at least 1 thick.
        for (var t = 0.05f; t < 1f; t += 0.05f)
        {
            // Half a unit inside the left, right, bottom and top sides, at the fraction t along
            // each. For an outline from (−10, 2) to (−6, 5) and t = 0.05 the left probe is (−9.5,
            // 2.15).
            var probes = new[]
            {
                new Vector2(min.X + 0.5f, min.Y + t * (max.Y - min.Y)), new Vector2(max.X - 0.5f, min.Y + t * (max.Y - min.Y)),
                new Vector2(min.X + t * (max.X - min.X), min.Y + 0.5f), new Vector2(min.X + t * (max.X - min.X), max.Y - 0.5f),
            };
            foreach (var p in probes)
                Assert.True(boxes.Any(b => DistanceToBox(p, b.Min, b.Max) == 0f), $"map {map}: no wall at {p}");
        }
        // The probes show only that half a unit inside is covered, so the thickness is checked
        // here, by the shorter side of each wall.
        Assert.All(boxes.Where(b => b.Name == "wall"), b => Assert.True(Math.Min(b.Max.X - b.Min.X, b.Max.Y - b.Min.Y) >= 1f, $"map {map}: thin wall {b.Min}..{b.Max}"));
    }

    // The endless mode's arena: one open court that the waves walk into from its spawns.

    private static (GameObject Layer, string Json) LoadArena(GameFixture fx)
    {
        // The text is read once and returned with the layer, so that spawns and sections are read
        // from the same text the scene was built from.
        var json = MapLoader.ReadText(fx.Engine, MapLoader.ArenaFile);
        var layer = fx.Engine.Scene.CreateObject("arena");
        MapLoader.LoadText(fx.Engine.Scene, MapLoader.ArenaFile, json, layer);
        return (layer, json);
    }

    [Fact]
    public void TheArenaIsOneOpenCourtOfFloorWallsAndAFewPropsOnly()
    {
        using var fx = NewFixture();
        var (layer, json) = LoadArena(fx);

        // Pictures, static solids and the outline: nothing that opens, triggers, fights or is picked up.
        var behaviours = new List<Behaviour>();
        layer.GetBehavioursInChildren(behaviours);
        // A list of what is allowed, not of what is forbidden: a new kind of behaviour in the
        // arena fails here until it is added. Bodies must be static, and colliders must be solid
        // and on the wall layer.
        Assert.All(behaviours, b => Assert.True(
            b is SpriteRenderer or MapOutline or Body2D { BodyType: BodyType.Static } or Collider2D { IsTrigger: false, Layer: Layers.Wall },
            $"{b.GameObject.Name} has a {b.GetType().Name}"));
        Assert.Empty(MapSections.Read(MapLoader.ArenaFile, json));
        var props = layer.FindRequired("props").Children.ToList();
        Assert.InRange(props.Count, 6, 10);
        // Together with the check above, this makes each prop a solid obstacle and not just a
        // picture.
        Assert.All(props, p => Assert.NotNull(p.GetBehaviour<Collider2D>()));

        // Room for a crowd: about 30 × 22 of open floor, and nothing solid near the middle of it.
        var grid = WalkGrid.Of(layer);
        // Collects the centres of the open cells. The widths below run from centre to centre, so
        // they come out one cell smaller than the floor itself.
        var free = new List<Vector2>();
        for (var r = 0; r < grid.Height; r++)
            for (var c = 0; c < grid.Width; c++)
                if (grid.IsFree(grid.Centre(c, r))) free.Add(grid.Centre(c, r));
        Assert.InRange(free.Max(p => p.X) - free.Min(p => p.X), 28f, 31f);
        Assert.InRange(free.Max(p => p.Y) - free.Min(p => p.Y), 20f, 23f);
        // The middle of the open floor's bounds, not the average of its cells, so props standing
        // on one side do not shift it.
        var middle = new Vector2((free.Max(p => p.X) + free.Min(p => p.X)) / 2f, (free.Max(p => p.Y) + free.Min(p => p.Y)) / 2f);
        Assert.All(SolidBoxes(layer), b => Assert.True(DistanceToBox(middle, b.Min, b.Max) > 4f, $"{b.Name} at {b.Min}..{b.Max} stands in the middle"));
    }

    [Fact]
    public void TheArenaSpawnsRingItsWallsAndEachHasAWayToTheHeroStart()
    {
        using var fx = NewFixture();
        var (layer, json) = LoadArena(fx);
        var spawns = MapLoader.ReadPoints(json, MapLoader.ArenaFile, MapLoader.SpawnType);
        // Fails if the map has no hero start or more than one.
        var start = Assert.Single(MapLoader.ReadPoints(json, MapLoader.ArenaFile, MapLoader.HeroStartType));

        Assert.Equal(12, spawns.Length);
        var outline = layer.GetRequiredBehaviour<MapOutline>();
        var grid = WalkGrid.Of(layer);
        var boxes = SolidBoxes(layer);
        // The hero start goes through the same three checks as the spawns: inside the outline, on
        // a free cell and clear of solid boxes.
        foreach (var p in spawns.Append(start))
        {
            Assert.True(outline.Contains(p), $"{p} lies outside the outline");
            Assert.True(grid.IsFree(p), $"{p} is not open floor");
            Assert.All(boxes, b => Assert.True(DistanceToBox(p, b.Min, b.Max) > HeroFootRadius, $"{p} touches {b.Name} at {b.Min}..{b.Max}"));
        }
        // One floor: no prop cuts a spawn off from the hero.
        Assert.All(spawns, p => Assert.True(grid.Path(p, start) != null, $"no way from the spawn at {p} to the hero start"));

        // Just inside the walls, all the way round: each a step from a wall, no side left without spawns.
        var walls = boxes.Where(b => b.Name == "wall").ToList();
        // Measured to the nearest wall only, since a prop nearby says nothing about the edge of
        // the court.
        Assert.All(spawns, p => Assert.InRange(walls.Min(b => DistanceToBox(p, b.Min, b.Max)), 0.5f, 1.5f));
        // Directions from the hero start to the spawns, in radians from −π to π. They must be
        // sorted, because the next line subtracts neighbours.
        var angles = spawns.Select(p => MathF.Atan2(p.Y - start.Y, p.X - start.X)).Order().ToList();
        // The last gap goes across the turn from π to −π: for a first angle of −170° and a last of
        // 170° it is −170 + 360 − 170 = 20°. Without it an empty side there would go unnoticed.
        var gaps = angles.Zip(angles.Skip(1), (a, b) => b - a).Append(angles[0] + 2f * MathF.PI - angles[^1]);
        // Twelve evenly spread spawns would leave 30° between neighbours; the limit of 60° allows
        // for uneven spacing.
        Assert.True(gaps.Max() < MathF.PI / 3f, $"the spawns leave a gap of {gaps.Max() * 180f / MathF.PI:0}° round the hero start");
    }

    // A small map: origin (−10, 5), 32 px per unit, 4 × 3 cells.
    private static JsonObject SmallMap() => JsonNode.Parse("""
    {
      "width": 4, "height": 3, "tilewidth": 32, "tileheight": 32, "type": "map",
      "properties": [
        { "name": "origin_x", "type": "float", "value": -10 },
        { "name": "origin_y", "type": "float", "value": 5 },
        { "name": "unit_px", "type": "float", "value": 32 }
      ],
      "tilesets": [ { "firstgid": 1, "name": "t", "tiles": [
        { "id": 0, "image": "../sprites/tile_floor0.png", "imagewidth": 64, "imageheight": 64 },
        { "id": 1, "image": "../sprites/tile_wall_top.png", "imagewidth": 32, "imageheight": 32 } ] } ],
      "layers": [
        { "id": 1, "name": "ground", "type": "tilelayer", "width": 4, "height": 3, "data": [0,0,0,0, 1,0,0,0, 0,0,0,0],
          "properties": [ { "name": "sort", "type": "string", "value": "floor" } ] },
        { "id": 2, "name": "wall_tiles", "type": "tilelayer", "width": 4, "height": 3, "data": [0,0,0,2, 0,0,0,0, 0,0,0,0],
          "properties": [ { "name": "sort", "type": "string", "value": "y" } ] },
        { "id": 3, "name": "outline", "type": "objectgroup", "objects": [
          { "id": 1, "name": "outline", "type": "outline", "x": 0, "y": 0, "polygon": [ {"x":0,"y":0}, {"x":128,"y":0}, {"x":128,"y":96}, {"x":0,"y":96} ] } ] },
        { "id": 4, "name": "walls", "type": "objectgroup", "objects": [
          { "id": 2, "name": "wall", "type": "wall", "x": 32, "y": 64, "width": 64, "height": 32 } ] },
        { "id": 5, "name": "props", "type": "objectgroup", "objects": [
          { "id": 3, "name": "lamp", "type": "prop", "x": 96, "y": 0, "width": 16, "height": 48,
            "properties": [ { "name": "sprite", "type": "string", "value": "prop_lantern" }, { "name": "solid", "type": "bool", "value": false } ] } ] },
        { "id": 6, "name": "world", "type": "objectgroup", "objects": [] }
      ]
    }
    """)!.AsObject();

    /// <summary>
    /// Returns the node inside the map, not a copy, so what a caller changes in it ends up in the
    /// map's text. An unknown layer name throws.
    /// </summary>
    private static JsonObject Layer(JsonObject map, string name) =>
        map["layers"]!.AsArray().Select(l => l!.AsObject()).First(l => (string)l["name"]! == name);

    /// <summary>
    /// Here too the result is part of the map itself. In SmallMap the first objects are the outline
    /// (id 1), the wall (id 2) and the lamp (id 3), the numbers expected in the error messages.
    /// </summary>
    private static JsonObject FirstObject(JsonObject map, string layer) => Layer(map, layer)["objects"]!.AsArray()[0]!.AsObject();

    [Fact]
    public void TiledPixelsBecomeWorldUnitsWithYUp()
    {
        using var fx = NewFixture();
        var layer = fx.Engine.Scene.CreateObject("gk_layer0");

        MapLoader.LoadText(fx.Engine.Scene, "small.tmj", SmallMap().ToJsonString(), layer);

        // The 2 × 2 floor picture sits on the bottom-left of cell (0, 1): world x −10..−8, y 3..5.
        var floor = layer.FindRequired("ground").Children.Single();
        // The tile is entry 4 of the data, column 0 of the second row. Its 64 px picture is larger
        // than the 32 px cell and grows up and to the right from the cell's corner, so its centre
        // is one unit from that corner on both axes.
        Assert.Equal(new Vector3(-9f, 4f, MapLoader.FloorDepth), floor.Transform.Position);
        Assert.Equal("tile_floor0", floor.GetRequiredBehaviour<SpriteRenderer>().Sprite);
        // A wall tile sorts by the bottom of its picture like a standing actor: cell (3, 0) spans y 4..5.
        var top = layer.FindRequired("wall_tiles").Children.Single();
        // The depth is the picture's bottom edge, 4, less 20. Sorting by the centre would give 4.5
        // − 20 instead.
        Assert.Equal(new Vector3(-6.5f, 4.5f, 4f - 20f), top.Transform.Position);

        // 128 px are 4 units to the right and 96 px are 3 units down, so the corners run from
        // (−10, 5) to (−6, 2) in the file's order.
        Assert.Equal([new(-10f, 5f), new(-6f, 5f), new(-6f, 2f), new(-10f, 2f)], layer.GetRequiredBehaviour<MapOutline>().Points);

        var wall = layer.FindRequired("walls").Children.Single();
        var wallCol = wall.GetRequiredBehaviour<Collider2D>();
        // The file gives the top-left corner, (32, 64) px or (−9, 3) in the world. Half of the 2 ×
        // 1 size to the right and down gives the centre.
        Assert.Equal(new Vector2(-8f, 2.5f), new Vector2(wall.Transform.Position.X, wall.Transform.Position.Y));
        Assert.Equal(new Vector2(2f, 1f), wallCol.Size);
        Assert.Equal(BodyType.Static, wall.GetRequiredBehaviour<Body2D>().BodyType);
        Assert.Equal(Layers.Wall, wallCol.Layer);

        // A prop stands on the bottom edge of its rectangle and sorts by it; "solid": false gives no body.
        var lamp = layer.FindRequired("props").Children.Single();
        // The rectangle spans x −7 to −6.5, with its middle at −6.75. Its bottom is 48 px down, at
        // 5 − 1.5 = 3.5, which serves as both height and sorting edge. The pivot at the picture's
        // bottom centre makes it stand on that point.
        Assert.Equal(new Vector3(-6.75f, 3.5f, 3.5f - 20f), lamp.Transform.Position);
        Assert.Equal(new Vector2(0.5f, 0f), lamp.GetRequiredBehaviour<SpriteRenderer>().Pivot);
        Assert.Null(lamp.GetBehaviour<Collider2D>());
    }

    [Fact]
    public void ObjectsOfOtherTypesGoToTheirFactoriesInTheirLayer()
    {
        using var fx = NewFixture();
        var seen = new List<(string Group, Vector2 Position, int Index, string Map)>();
        // Must be registered before the map is loaded, since an object type nobody knows is a
        // content error. The factory only notes what it was given.
        MapObjectTypes.Register("test_marker", ctx => seen.Add((ctx.Group.Name, ctx.Position, ctx.GetInt("marker_index"), ctx.MapLayer.Name)));
        var map = SmallMap();
        Layer(map, "world")["objects"]!.AsArray().Add(JsonNode.Parse("""
            { "id": 9, "name": "m", "type": "test_marker", "x": 64, "y": 32, "point": true,
              "properties": [ { "name": "marker_index", "type": "int", "value": 7 } ] }
            """));
        // Named differently from the other tests' layers, so that the name seen by the factory
        // shows it got this very layer.
        var layer = fx.Engine.Scene.CreateObject("gk_layer2");

        MapLoader.LoadText(fx.Engine.Scene, "small.tmj", map.ToJsonString(), layer);

        // One call, with the position already in world units: x = −10 + 64 / 32 = −8 and y = 5 −
        // 32 / 32 = 4.
        Assert.Equal([("world", new Vector2(-8f, 4f), 7, "gk_layer2")], seen);
    }

    [Fact]
    public void ReadPointsPlacesEachObjectOfTheTypeWhereTheLoaderDoes()
    {
        using var fx = NewFixture();
        var built = new List<Vector2>();
        // Notes where the loader puts each object, to be compared at the end with what ReadPoints
        // finds in the same text.
        MapObjectTypes.Register("test_spot", ctx => built.Add(ctx.Position));
        var map = SmallMap();
        Layer(map, "world")["objects"]!.AsArray().Add(JsonNode.Parse("""{ "id": 9, "name": "a", "type": "test_spot", "x": 64, "y": 32, "point": true }"""));
        Layer(map, "world")["objects"]!.AsArray().Add(JsonNode.Parse("""{ "id": 10, "name": "b", "type": "test_spot", "x": 0, "y": 64, "width": 32, "height": 32 }"""));
        // Gives its type under "class" instead of "type", so both spellings are covered, along
        // with the polygon.
        Layer(map, "props")["objects"]!.AsArray().Add(JsonNode.Parse("""{ "id": 11, "name": "c", "class": "test_spot", "x": 96, "y": 0, "polygon": [ {"x":0,"y":0}, {"x":32,"y":0}, {"x":0,"y":32} ] }"""));
        var json = map.ToJsonString();
        MapLoader.LoadText(fx.Engine.Scene, "small.tmj", json, fx.Engine.Scene.CreateObject("gk_layer0"));

        // Works from the text alone and needs no scene, unlike LoadText above.
        var points = MapLoader.ReadPoints(json, "small.tmj", "test_spot");

        // A point by itself, a rectangle by its centre, a polygon by its anchor: in the file's order (the
        // props layer comes before the world layer), y up.
        Assert.Equal([new(-7f, 5f), new(-8f, 4f), new(-9.5f, 2.5f)], points);
        Assert.Equal(built, points);
    }

    /// <summary>
    /// Each row holds a label for failure messages, a function that spoils a fresh SmallMap and
    /// returns its text, and the words the error must contain. It returns text, not a node, so that
    /// a row can also supply something that is not JSON. The unchanged map has no spawn, so it
    /// serves as the first case. The last row has none either but must complain about "origin_x",
    /// so the map's frame has to be checked before the missing points are reported.
    /// </summary>
    public static TheoryData<string, Func<JsonObject, string>, string[]> MapsWithoutPoints => new()
    {
        { "no object of the type", m => m.ToJsonString(), ["small.tmj", "no \"spawn\" object"] },
        { "a spawn without its place", m =>
            {
                Layer(m, "world")["objects"]!.AsArray().Add(JsonNode.Parse("""{ "id": 9, "name": "s", "type": "spawn", "y": 32, "point": true }"""));
                return m.ToJsonString();
            }, ["small.tmj", "object 9", "\"x\"", "missing"] },
        { "not JSON", _ => "{ \"layers\": [ ", ["small.tmj", "not a valid JSON map"] },
        { "no frame", m => { m.Remove("properties"); return m.ToJsonString(); }, ["small.tmj", "\"origin_x\"", "missing"] },
    };

    [Theory]
    [MemberData(nameof(MapsWithoutPoints))]
    public void ReadPointsRefusesAMapWithoutUsablePointsNamingTheFile(string what, Func<JsonObject, string> breakIt, string[] mentions)
    {
        // Throws accepts exactly ContentException, so a bare JSON or null error escaping from the
        // reader fails the test, as would a mistake in breakIt itself.
        var ex = Assert.Throws<ContentException>(() => MapLoader.ReadPoints(breakIt(SmallMap()), "small.tmj", MapLoader.SpawnType));

        foreach (var m in mentions) Assert.True(ex.Message.Contains(m, StringComparison.Ordinal), $"{what}: \"{ex.Message}\" does not mention {m}");
    }

    /// <summary>
    /// Rows are built as in MapsWithoutPoints, each spoiling one thing. The second outline has to
    /// be a deep clone, because a JSON node can have only one parent. Cell numbers count from 0
    /// through the rows, so cell 5 is the second cell of the second row. Removing one entry from
    /// the ground data leaves 11 where 4 × 3 needs 12.
    /// </summary>
    public static TheoryData<string, Func<JsonObject, string>, string[]> BrokenMaps => new()
    {
        { "not JSON", _ => "{ \"layers\": [ ", ["broken.tmj", "not a valid JSON map"] },
        { "map property missing", m => { m["properties"]!.AsArray().RemoveAt(0); return m.ToJsonString(); }, ["broken.tmj", "map", "\"origin_x\"", "missing"] },
        { "map property of the wrong type", m => { m["properties"]![2]!["value"] = "big"; return m.ToJsonString(); }, ["broken.tmj", "\"unit_px\"", "not a number"] },
        { "object property missing", m => { FirstObject(m, "props")["properties"]!.AsArray().RemoveAt(0); return m.ToJsonString(); }, ["broken.tmj", "object 3", "\"lamp\"", "\"sprite\"", "missing"] },
        { "object property of the wrong type", m => { FirstObject(m, "props")["properties"]![0]!["value"] = 5; return m.ToJsonString(); }, ["broken.tmj", "object 3", "\"sprite\"", "not text"] },
        { "unknown object type", m => { FirstObject(m, "walls")["type"] = "dragon"; return m.ToJsonString(); }, ["broken.tmj", "object 2", "\"type\"", "dragon"] },
        { "object without a type", m => { FirstObject(m, "walls").Remove("type"); return m.ToJsonString(); }, ["broken.tmj", "object 2", "\"type\"", "missing"] },
        { "missing outline", m => { Layer(m, "outline")["objects"]!.AsArray().Clear(); return m.ToJsonString(); }, ["broken.tmj", "outline"] },
        { "two outlines", m => { Layer(m, "outline")["objects"]!.AsArray().Add(FirstObject(m, "outline").DeepClone()); return m.ToJsonString(); }, ["broken.tmj", "object 1", "second \"outline\""] },
        { "tile that no tileset has", m => { Layer(m, "ground")["data"]![5] = 99; return m.ToJsonString(); }, ["broken.tmj", "layer \"ground\"", "cell 5", "tile 99"] },
        { "tile data of the wrong size", m => { Layer(m, "ground")["data"]!.AsArray().RemoveAt(0); return m.ToJsonString(); }, ["broken.tmj", "layer \"ground\"", "\"data\""] },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void MalformedMapIsAContentErrorNamingWhatIsWrong(string what, Func<JsonObject, string> breakIt, string[] mentions)
    {
        using var fx = NewFixture();
        var layer = fx.Engine.Scene.CreateObject("gk_layer0");

        var ex = Assert.Throws<ContentException>(() => MapLoader.LoadText(fx.Engine.Scene, "broken.tmj", breakIt(SmallMap()), layer));

        // Each expected piece is looked for by itself, so the wording around it may change as long
        // as the file, the place and the fault are still named.
        foreach (var m in mentions) Assert.True(ex.Message.Contains(m, StringComparison.Ordinal), $"{what}: \"{ex.Message}\" does not mention {m}");
    }

    [Fact]
    public void MissingMapFileIsAContentErrorNamingIt()
    {
        using var fx = NewFixture();
        // Uses Load instead of LoadText, because finding and reading the file is the step that has
        // to fail here.
        var ex = Assert.Throws<ContentException>(() => MapLoader.Load(fx.Engine.Scene, "map9.tmj", fx.Engine.Scene.CreateObject("x")));
        Assert.Contains("map9.tmj", ex.Message);
    }
}
