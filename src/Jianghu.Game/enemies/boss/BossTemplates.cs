using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Physics;

namespace Jianghu.Game;

/// <summary>The boss's map object: its hall, "boss_arena", where the fight starts.</summary>
public static class BossTemplates
{
    public const string ArenaType = "boss_arena";

    public static void Register(GameEngine engine) => MapObjectTypes.Register(ArenaType, BuildArena);

    /// <summary>
    /// A rectangle (or polygon) the hero walks into; <c>enemy_layer</c> names the object layer of this
    /// map, loaded before it, that the boss joins.
    /// </summary>
    private static void BuildArena(MapObjectContext ctx)
    {
        var (root, area) = WorldParts.TriggerObject(ctx, "boss_arena");
        var arena = root.AddBehaviour<BossArena>();
        if (ctx.Properties.ContainsKey("enemy_layer"))
        {
            var name = ctx.GetString("enemy_layer");
            arena.enemy_layer = ctx.MapLayer.Find(name)
                ?? throw ctx.Error("enemy_layer", $"names no object layer \"{name}\" of this map loaded before it");
        }
        arena.victory_delay = ctx.GetFloat("victory_delay", arena.victory_delay);

        if (ctx.Polygon is { Length: >= 3 } points)
        {
            area.Shape = ColliderShape.Polygon;
            area.Points = points;
        }
        else
        {
            if (ctx.Size.X <= 0f || ctx.Size.Y <= 0f) throw ctx.Error("width", "and \"height\" must be above 0 for a boss arena");
            area.Shape = ColliderShape.Box;
            area.Size = ctx.Size;
        }
    }
}
