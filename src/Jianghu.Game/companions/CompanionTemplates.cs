using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// The companions' templates: the followers "Pre/sp_bro" + type and the map companion ("bro" map
/// objects) with the name floating over it. Companion names shown on the map live here.
/// </summary>
public static class CompanionTemplates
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

    private const int MaxMapCompanions = 20; // entries of Logo.bro_has_follow

    // Sizes in world units.
    private const float CompanionReach = 0.7f;

    private static readonly Color NameFill = Color.Hex("#fff1c9");
    private static readonly Color NameOutline = Color.Hex("#3a2414");

    public static void Register(GameEngine engine)
    {
        for (var type = 0; type < CompanionTypes; type++)
        {
            var t = type;
            engine.Templates.Register("Pre/sp_bro" + t, scene => BuildFollower(scene, t));
        }

        MapObjectTypes.Register("bro", BuildMapCompanion);
    }

    private static GameObject BuildFollower(Scene scene, int type)
    {
        var root = scene.CreateObject("sp_bro" + type);
        root.Tag = "brother";
        var brother = root.AddBehaviour<Brother>();
        brother.bro_type = type;
        WorldParts.AddShadow(scene, root, 0.8f);
        // The figure stands in a mirror so that its art faces +x at scale 1: a follower then faces the
        // hero it walks towards (it turns left, towards −x, when it stands to the hero's right).
        var mirror = scene.CreateObject("mirror", root);
        mirror.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        brother.sp_efx = WorldParts.AddFigure(scene, mirror, "bro" + type);
        return root;
    }

    private static void BuildMapCompanion(MapObjectContext ctx)
    {
        var index = ctx.GetInt("bro_index");
        var type = ctx.GetInt("bro_type");
        if (index is < 0 or >= MaxMapCompanions) throw ctx.Error("bro_index", $"must be 0 to {MaxMapCompanions - 1}, not {index}");
        if (type is < 0 or >= CompanionTypes) throw ctx.Error("bro_type", $"must be 0 to {CompanionTypes - 1} (a follower template), not {type}");

        var scene = ctx.Scene;
        var (root, area) = WorldParts.TriggerObject(ctx, "bro_map" + index);
        var map = root.AddBehaviour<BroMap>();
        map.bro_index = index;
        map.bro_type = type;
        area.Shape = ColliderShape.Circle;
        area.Radius = CompanionReach;

        WorldParts.AddShadow(scene, root, 0.8f);
        map.sp_efx = WorldParts.AddFigure(scene, root, "bro" + type);

        var label = scene.CreateObject("txt_name", root);
        label.Transform.LocalPosition = new Vector3(0f, 1.55f, -0.5f);
        var text = label.AddBehaviour<WorldText>();
        text.Text = CompanionName(type, index);
        text.Size = 0.34f;
        text.Fill = NameFill;
        text.Outline = NameOutline;
    }
}
