using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// The followers' templates and the factories for the world objects a map holds: map companions
/// ("bro"), rooms with their doors ("door"), scene triggers ("cs"), pickups ("item") and enemy
/// sweepers ("sweeper"). Companion names shown on the map live here.
/// </summary>
public static class WorldTemplates
{
    /// <summary>Follower types that have a template and a rig: "Pre/sp_bro" + type, rig "bro" + type.</summary>
    public const int CompanionTypes = 4;

    /// <summary>Names floating over the map companions, by type.</summary>
    public static readonly string[] CompanionNames = ["李賀", "鐵戰", "柳青", "韓鋒"];

    /// <summary>
    /// Names of the wandering fighters met on the maps, by their map number: the archers and spear
    /// youths share two looks, so each is told apart by name. 李賀 and 鐵戰 keep their own.
    /// </summary>
    public static readonly string[] WandererNames =
    [
        "柳青", "韓鋒", "蘇婉", "石磊", "秦月", "雷虎", "楊毅", "沈霜", "白蘭", "周嵐",
        "方圓", "葉舟", "唐寧", "江離", "顧影", "林泉", "孟川", "謝雲", "陸遙", "洛瑤",
    ];

    /// <summary>The name shown over a map companion.</summary>
    public static string CompanionName(int bro_type, int bro_index) =>
        bro_type < 2 ? CompanionNames[bro_type] : WandererNames[bro_index];

    /// <summary>The shield's golden bell, placed on the hero by the stage set-up.</summary>
    public const string JzzRingPath = "Pre/jzz_ring";

    private const int MaxMapCompanions = 20; // entries of Logo.bro_has_follow
    private const int MaxDoors = 11;         // entries of Logo.door_open

    // Sizes in world units.
    private const float CompanionReach = 0.7f;
    private const float PickupReach = 0.55f;
    private const float DoorMinHeight = 1.9f;
    private const float DoorOverlap = 0.3f;  // the picture reaches a little above its opening
    private const float BarWidth = 1.7f;
    private const float BarHeight = 0.26f;
    private const float BarInset = 0.04f;

    private static readonly Color NameFill = Color.Hex("#fff1c9");
    private static readonly Color NameOutline = Color.Hex("#3a2414");

    public static void Register(GameEngine engine)
    {
        for (var type = 0; type < CompanionTypes; type++)
        {
            var t = type;
            engine.Templates.Register("Pre/sp_bro" + t, scene => BuildFollower(scene, t));
        }

        engine.Templates.Register(JzzRingPath, BuildJzzRing);

        MapObjectTypes.Register("bro", BuildMapCompanion);
        MapObjectTypes.Register("door", BuildRoom);
        MapObjectTypes.Register("cs", BuildSceneTrigger);
        MapObjectTypes.Register("item", BuildPickup);
        MapObjectTypes.Register("sweeper", BuildSweeper);
    }

    private static GameObject BuildFollower(Scene scene, int type)
    {
        var root = scene.CreateObject("sp_bro" + type);
        root.Tag = "brother";
        var brother = root.AddBehaviour<Brother>();
        brother.bro_type = type;
        AddShadow(scene, root, 0.8f);
        // The figure stands in a mirror so that its art faces +x at scale 1: a follower then faces the
        // hero it walks towards (it turns left, towards −x, when it stands to the hero's right).
        var mirror = scene.CreateObject("mirror", root);
        mirror.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        brother.sp_efx = AddFigure(scene, mirror, "bro" + type);
        return root;
    }

    /// <summary>The golden bell shown around the hero while the shield lasts: a ring at the feet and a dome over the body.</summary>
    private static GameObject BuildJzzRing(Scene scene)
    {
        var root = scene.CreateObject("jzz_ring");
        var cue = root.AddBehaviour<JzzRing>();
        var ring = scene.CreateObject("ring", root);
        cue.ring = ring;

        var feet = scene.CreateObject("ring_feet", ring);
        feet.Transform.LocalScale = new Vector3(1f, 0.38f, 1f);
        var feetShape = feet.AddBehaviour<ShapeRenderer>();
        feetShape.Kind = ShapeKind.Circle;
        feetShape.Size = new Vector2(1.5f, 1.5f);
        feetShape.Fill = new Color(255, 210, 80, 125);
        feetShape.Outline = new Color(255, 186, 30, 255);
        feetShape.DepthBias = 0.04f; // behind the hero, in front of its shadow

        var dome = scene.CreateObject("ring_dome", ring);
        dome.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        dome.Transform.LocalScale = new Vector3(1f, 1.12f, 1f);
        var domeShape = dome.AddBehaviour<ShapeRenderer>();
        domeShape.Kind = ShapeKind.Circle;
        domeShape.Size = new Vector2(1.45f, 1.45f);
        domeShape.Fill = new Color(255, 220, 110, 80);
        domeShape.Outline = new Color(255, 190, 40, 240);
        domeShape.DepthBias = -0.06f; // over the hero
        return root;
    }

    /// <summary>
    /// The root of a map object the hero walks into: named after the map object (or the given default),
    /// standing at its place with depth by height, with a static body and a trigger area that only the
    /// hero meets. The caller gives the area its shape.
    /// </summary>
    internal static (GameObject root, Collider2D area) TriggerObject(MapObjectContext ctx, string defaultName)
    {
        var root = ctx.Scene.CreateObject(string.IsNullOrEmpty(ctx.Name) ? defaultName : ctx.Name, ctx.Group);
        root.Transform.LocalPosition = Depth.At(ctx.Position);
        root.AddBehaviour<Body2D>().BodyType = BodyType.Static;
        var area = root.AddBehaviour<Collider2D>();
        area.IsTrigger = true;
        area.Layer = Layers.WorldTrigger;
        return (root, area);
    }

    private static void BuildMapCompanion(MapObjectContext ctx)
    {
        var index = ctx.GetInt("bro_index");
        var type = ctx.GetInt("bro_type");
        if (index is < 0 or >= MaxMapCompanions) throw ctx.Error("bro_index", $"must be 0 to {MaxMapCompanions - 1}, not {index}");
        if (type is < 0 or >= CompanionTypes) throw ctx.Error("bro_type", $"must be 0 to {CompanionTypes - 1} (a follower template), not {type}");

        var scene = ctx.Scene;
        var (root, area) = TriggerObject(ctx, "bro_map" + index);
        var map = root.AddBehaviour<BroMap>();
        map.bro_index = index;
        map.bro_type = type;
        area.Shape = ColliderShape.Circle;
        area.Radius = CompanionReach;

        AddShadow(scene, root, 0.8f);
        map.sp_efx = AddFigure(scene, root, "bro" + type);

        var label = scene.CreateObject("txt_name", root);
        label.Transform.LocalPosition = new Vector3(0f, 1.55f, -0.5f);
        var text = label.AddBehaviour<WorldText>();
        text.Text = CompanionName(type, index);
        text.Size = 0.34f;
        text.Fill = NameFill;
        text.Outline = NameOutline;
    }

    private static void BuildRoom(MapObjectContext ctx)
    {
        var index = ctx.GetInt("door_index");
        if (index is < 0 or >= MaxDoors) throw ctx.Error("door_index", $"must be 0 to {MaxDoors - 1}, not {index}");
        var size = ctx.Size.X > 0f && ctx.Size.Y > 0f ? ctx.Size : new Vector2(1.6f, 0.5f);

        var scene = ctx.Scene;
        var room = scene.CreateObject(string.IsNullOrEmpty(ctx.Name) ? "room" + index : ctx.Name, ctx.Group);
        room.Transform.LocalPosition = Depth.At(ctx.Position);
        var roomBehaviour = room.AddBehaviour<Room>();

        // The door: a solid box the hero pushes against, drawn standing on the box's lower edge and
        // filling the opening.
        var doorHeight = MathF.Max(size.Y + DoorOverlap, DoorMinHeight);
        var door = scene.CreateObject("sp_door", room);
        roomBehaviour.sp_door = door;
        var roomDoor = door.AddBehaviour<RoomDoor>();
        roomDoor.door_index = index;
        door.AddBehaviour<Body2D>().BodyType = BodyType.Static;
        var solid = door.AddBehaviour<Collider2D>();
        solid.Shape = ColliderShape.Box;
        solid.Size = size;
        solid.Layer = Layers.Door;

        var picture = scene.CreateObject("img_door", door);
        picture.Transform.LocalPosition = new Vector3(0f, -size.Y / 2f, 0f);
        var sprite = picture.AddBehaviour<SpriteRenderer>();
        sprite.Sprite = "door";
        sprite.Size = new Vector2(size.X, doorHeight);
        sprite.Pivot = new Vector2(0.5f, 0f);

        // Lock sign and progress bar float above the door while the hero waits.
        var top = -size.Y / 2f + doorHeight;
        var lockSign = scene.CreateObject("img_lock", door);
        lockSign.Transform.LocalPosition = new Vector3(0f, top + 0.25f, -3f);
        roomDoor.img_lock = lockSign;
        var lockPicture = lockSign.AddBehaviour<SpriteRenderer>();
        lockPicture.Sprite = "img_lock";
        lockPicture.Size = new Vector2(0.75f, 0.75f);
        lockPicture.Pivot = new Vector2(0.5f, 0f);

        var barBack = scene.CreateObject("bar_bg", lockSign);
        barBack.Transform.LocalPosition = new Vector3(0f, 1.0f, 0f);
        var back = barBack.AddBehaviour<SpriteRenderer>();
        back.Sprite = "bar_bg";
        back.Size = new Vector2(BarWidth, BarHeight);

        // The fill grows to the right from the bar's left end.
        var barFill = scene.CreateObject("img_bar", lockSign);
        barFill.Transform.LocalPosition = new Vector3(-BarWidth / 2f + BarInset, 1.0f, -0.01f);
        barFill.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        roomDoor.img_bar = barFill;
        var fill = barFill.AddBehaviour<SpriteRenderer>();
        fill.Sprite = "bar_fill";
        fill.Size = new Vector2(BarWidth - 2f * BarInset, BarHeight - 2f * BarInset);
        fill.Pivot = new Vector2(0f, 0.5f);
    }

    private static void BuildSceneTrigger(MapObjectContext ctx)
    {
        var index = ctx.GetInt("cs_index");
        var scene = ctx.Scene;
        var (root, area) = TriggerObject(ctx, "cs" + index);
        root.AddBehaviour<CS>().cs_index = index;
        if (ctx.Polygon is { Length: >= 3 } points)
        {
            area.Shape = ColliderShape.Polygon;
            area.Points = points;
        }
        else
        {
            area.Shape = ColliderShape.Box;
            area.Size = ctx.Size.X > 0f && ctx.Size.Y > 0f ? ctx.Size : new Vector2(1.2f, 1.2f);
        }

        var marker = scene.CreateObject("img_portal", root);
        marker.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var sprite = marker.AddBehaviour<SpriteRenderer>();
        sprite.Sprite = "cs_portal";
        var w = MathF.Min(MathF.Max(area.Shape == ColliderShape.Box ? area.Size.X : 1.4f, 1f), 2.2f);
        sprite.Size = new Vector2(w, w * 0.6f);
    }

    private static void BuildPickup(MapObjectContext ctx)
    {
        var index = ctx.GetInt("item_index");
        var scene = ctx.Scene;
        var (root, area) = TriggerObject(ctx, "sp_item" + index);
        root.AddBehaviour<SpItem>().item_index = index;
        area.Shape = ColliderShape.Circle;
        area.Radius = PickupReach;

        AddShadow(scene, root, 0.6f);
        var picture = scene.CreateObject("img_item", root);
        picture.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        picture.AddBehaviour<Bobbing>();
        var sprite = picture.AddBehaviour<SpriteRenderer>();
        sprite.Sprite = index switch { 0 => "item_key_pickup", 1 => "item_shoot_pickup", _ => "knife_item" };
        // Big enough to catch the eye across a room.
        sprite.Size = new Vector2(0.95f, 0.95f);
    }

    private static void BuildSweeper(MapObjectContext ctx)
    {
        var layerName = ctx.GetString("father_layer");
        var father = ctx.MapLayer.Find(layerName)
            ?? throw ctx.Error("father_layer", $"names no object layer \"{layerName}\" of this map loaded before it");
        var root = ctx.Scene.CreateObject(string.IsNullOrEmpty(ctx.Name) ? "sweeper_" + layerName : ctx.Name, ctx.Group);
        root.Transform.LocalPosition = Depth.At(ctx.Position);
        root.AddBehaviour<SpLayer>().father_layer = father;
    }

    private static SkeletonAnimation AddFigure(Scene scene, GameObject root, string rig)
    {
        var figure = scene.CreateObject("sp_efx", root);
        var anim = figure.AddBehaviour<SkeletonAnimation>();
        anim.Rig = rig;
        return anim;
    }

    private static void AddShadow(Scene scene, GameObject root, float width)
    {
        var shadow = scene.CreateObject("shadow", root);
        shadow.Transform.LocalPosition = new Vector3(0f, 0f, 0.2f);
        var sprite = shadow.AddBehaviour<SpriteRenderer>();
        sprite.Sprite = "shadow";
        sprite.Size = new Vector2(width, width * 0.35f);
    }
}
