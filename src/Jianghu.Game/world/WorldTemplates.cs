/*
 * Turns the objects placed on a map into live scene objects. Register hands four builders to
 * MapObjectTypes, one for each type name. A builder reads its settings from the context, creates
 * the objects in the context's scene and fills in the public fields that Room, RoomDoor, CS,
 * SpItem and SpLayer later read. No state is kept here: what the behaviours share at run time
 * lives in Logo and Game, reached through the indexes passed on below. A door index out of range
 * or an unknown layer name is refused with the context's error before an object is created.
 */
using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// The factories for the world objects a map holds: rooms with their doors ("door"), scene triggers
/// ("cs"), pickups ("item") and enemy sweepers ("sweeper").
/// </summary>
public static class WorldTemplates
{
    /// <summary>
    /// Room and RoomDoor index Logo.door_open without a check of their own, so this bound must
    /// change together with that array.
    /// </summary>
    private const int MaxDoors = 11;         // entries of Logo.door_open

    // Sizes in world units.
    private const float PickupReach = 0.55f;
    /// <summary>
    /// The lower limit for the drawn door. A box 0.5 high gives 0.5 + 0.3 = 0.8 and is raised to
    /// 1.9, while one 2 high gives 2.3 and keeps it.
    /// </summary>
    private const float DoorMinHeight = 1.9f;
    private const float DoorOverlap = 0.3f;  // the picture reaches a little above its opening
    private const float BarWidth = 1.7f;
    private const float BarHeight = 0.26f;
    private const float BarInset = 0.04f;

    public static void Register(GameEngine engine)
    {
        MapObjectTypes.Register("door", BuildRoom);
        MapObjectTypes.Register("cs", BuildSceneTrigger);
        MapObjectTypes.Register("item", BuildPickup);
        MapObjectTypes.Register("sweeper", BuildSweeper);
    }

    /// <summary>
    /// Builds the tree room, sp_door, then picture and lock sign, with the bar under the sign. Room
    /// and RoomDoor use sp_door, img_lock and img_bar without null checks, so all three must be set
    /// here.
    /// </summary>
    private static void BuildRoom(MapObjectContext ctx)
    {
        var index = ctx.GetInt("door_index");
        if (index is < 0 or >= MaxDoors) throw ctx.Error("door_index", $"must be 0 to {MaxDoors - 1}, not {index}");
        // Both sides must be positive or the whole default is taken: a size of 3 by 0 becomes 1.6
        // by 0.5, not 3 by 0.5.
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
        // The door writes its opening to Logo.door_open under this index, and Room reads the same
        // entry at start to keep it open.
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
        // For the default box, top is -0.25 + 1.9 = 1.65, which puts the foot of the sign at 1.9.
        lockSign.Transform.LocalPosition = new Vector3(0f, top + 0.25f, -3f);
        roomDoor.img_lock = lockSign;
        var lockPicture = lockSign.AddBehaviour<SpriteRenderer>();
        lockPicture.Sprite = "img_lock";
        lockPicture.Size = new Vector2(0.75f, 0.75f);
        lockPicture.Pivot = new Vector2(0.5f, 0f);

        // Both bar parts hang under the lock sign because that is the object RoomDoor switches on
        // and off; the bar has no switching of its own.
        var barBack = scene.CreateObject("bar_bg", lockSign);
        barBack.Transform.LocalPosition = new Vector3(0f, 1.0f, 0f);
        var back = barBack.AddBehaviour<SpriteRenderer>();
        back.Sprite = "bar_bg";
        back.Size = new Vector2(BarWidth, BarHeight);

        // The fill grows to the right from the bar's left end.
        var barFill = scene.CreateObject("img_bar", lockSign);
        // The left end is -0.85 + 0.04 = -0.81. With the pivot on its left edge and a width of
        // 1.62, the full bar ends at 0.81, leaving the same inset on both sides.
        barFill.Transform.LocalPosition = new Vector3(-BarWidth / 2f + BarInset, 1.0f, -0.01f);
        // Starts empty. RoomDoor then sets the x scale to open_time / need_open_time, so 2.5 of 5
        // seconds fills half.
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
        var (root, area) = WorldParts.TriggerObject(ctx, "cs" + index);
        root.AddBehaviour<CS>().cs_index = index;
        // An outline needs at least three points to enclose an area; a missing or shorter one
        // falls back to the box.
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
        // Keeps the portal between 1 and 2.2 wide: a box 3 wide gets 2.2 by 1.32. A polygon has no
        // box width to go by, so it counts as 1.4.
        var w = MathF.Min(MathF.Max(area.Shape == ColliderShape.Box ? area.Size.X : 1.4f, 1f), 2.2f);
        sprite.Size = new Vector2(w, w * 0.6f);
    }

    private static void BuildPickup(MapObjectContext ctx)
    {
        var index = ctx.GetInt("item_index");
        var scene = ctx.Scene;
        var (root, area) = WorldParts.TriggerObject(ctx, "sp_item" + index);
        root.AddBehaviour<SpItem>().item_index = index;
        area.Shape = ColliderShape.Circle;
        area.Radius = PickupReach;

        WorldParts.AddShadow(scene, root, 0.6f);
        var picture = scene.CreateObject("img_item", root);
        picture.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        // Only the picture bobs, so the touch circle and the shadow stay put. Bobbing takes its
        // resting height from the local position at start, hence the 0.45 set above.
        picture.AddBehaviour<Bobbing>();
        var sprite = picture.AddBehaviour<SpriteRenderer>();
        // Item 0 is the one that cuts RoomDoor's wait from 5 seconds to 1 once held.
        sprite.Sprite = index switch { 0 => "item_key_pickup", 1 => "item_shoot_pickup", _ => "knife_item" };
        // Big enough to catch the eye across a room.
        sprite.Size = new Vector2(0.95f, 0.95f);
    }

    private static void BuildSweeper(MapObjectContext ctx)
    {
        var layerName = ctx.GetString("father_layer");
        // The layer is looked up once, now, so it has to come before the sweeper in the map. Its
        // children are read only when SpLayer sweeps, so enemies added in between are included.
        var father = ctx.MapLayer.Find(layerName)
            ?? throw ctx.Error("father_layer", $"names no object layer \"{layerName}\" of this map loaded before it");
        var root = ctx.Scene.CreateObject(string.IsNullOrEmpty(ctx.Name) ? "sweeper_" + layerName : ctx.Name, ctx.Group);
        root.Transform.LocalPosition = Depth.At(ctx.Position);
        root.AddBehaviour<SpLayer>().father_layer = father;
    }
}
