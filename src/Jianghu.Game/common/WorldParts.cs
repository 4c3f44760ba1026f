using System.Numerics;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// Pieces that the templates of several subsystems build alike: the root of a map object the hero
/// walks into (companions, world objects, the boss's hall), an animated figure and its shadow.
/// </summary>
internal static class WorldParts
{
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


    /// <summary>An animated figure "sp_efx" under <paramref name="root"/>, playing <paramref name="rig"/>.</summary>
    internal static SkeletonAnimation AddFigure(Scene scene, GameObject root, string rig)
    {
        var figure = scene.CreateObject("sp_efx", root);
        var anim = figure.AddBehaviour<SkeletonAnimation>();
        anim.Rig = rig;
        return anim;
    }

    /// <summary>A shadow of <paramref name="width"/> at the feet, just behind what stands on it.</summary>
    internal static void AddShadow(Scene scene, GameObject root, float width)
    {
        var shadow = scene.CreateObject("shadow", root);
        shadow.Transform.LocalPosition = new Vector3(0f, 0f, 0.2f);
        var sprite = shadow.AddBehaviour<SpriteRenderer>();
        sprite.Sprite = "shadow";
        sprite.Size = new Vector2(width, width * 0.35f);
    }
}
