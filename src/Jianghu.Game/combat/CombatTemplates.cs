using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// The combat templates: the hit effects, the floating numbers and the hero's knives, and the flying
/// body that knives and enemy shots share.
/// </summary>
public static class CombatTemplates
{
    // The automatic fire's push of 800 starts a knife at 10 units/s; with this damping it covers
    // about 3.9 units in its 0.5 s, a little beyond the 3-unit reach.
    internal const float KnifeMass = 1.6f;
    internal const float KnifeDamping = 1f;
    internal const float KnifeRadius = 0.15f;

    private static readonly string[] Effects = ["hit_efx", "efx_bmob", "dead_efx", "efx_flash"];

    public static void Register(GameEngine engine)
    {
        var t = engine.Templates;
        foreach (var name in Effects) t.Register("Pre/" + name, scene => BuildEffect(scene, name));

        t.Register("Pre/up_txt", scene => BuildNumber(scene, "up_txt", 0.55f, Color.White, Color.Hex("#d2691e")));
        t.Register("Pre/up_txt_b", scene => BuildNumber(scene, "up_txt_b", 0.85f, Color.Hex("#ffd23c"), Color.Hex("#7a3000")));
        t.Register("Pre/up_txt_sk", scene => BuildNumber(scene, "up_txt_sk", 0.7f, Color.Hex("#ff2d2d"), Color.Hex("#3c0000")));
        t.Register("Pre/up_txt_burn", scene => BuildNumber(scene, "up_txt_burn", 0.5f, Color.Hex("#7ee04a"), Color.Hex("#133a0c")));
        t.Register("Pre/up_txt_miss", scene => BuildNumber(scene, "up_txt_miss", 0.5f, Color.Hex("#b4b4b4"), Color.Hex("#2e2e2e")));

        var knife = new Vector2(0.24f, 0.72f);
        var itemKnife = new Vector2(0.3f, 0.6f);   // glowing, so drawn wider
        t.Register("Pre/player_bullet", scene => BuildKnife(scene, "player_bullet", "knife", knife));
        // Thrown unturned to the side and mirrored for +x, so its blade is drawn pointing −x.
        t.Register("Pre/bullet0", scene => BuildKnife(scene, "bullet0", "knife", knife, bladeTurn: 90f));
        t.Register("Pre/bullet2", scene => BuildKnife(scene, "bullet2", "knife", knife));
        t.Register("Pre/bullet_item0", scene => BuildKnife(scene, "bullet_item0", "knife_item", itemKnife));
        t.Register("Pre/bullet_item1", scene => BuildKnife(scene, "bullet_item1", "knife_item", itemKnife));
    }

    private static GameObject BuildEffect(Scene scene, string name)
    {
        var root = scene.CreateObject(name);
        var anim = root.AddBehaviour<SkeletonAnimation>();
        anim.Rig = name;
        var efx = root.AddBehaviour<Efx>();
        efx.sp_efx = anim;
        return root;
    }

    private static GameObject BuildNumber(Scene scene, string name, float size, Color fill, Color outline)
    {
        var root = scene.CreateObject(name);
        var text = root.AddBehaviour<WorldText>();
        text.Size = size;
        text.Fill = fill;
        text.Outline = outline;
        var up = root.AddBehaviour<UpTxt>();
        up.txt = text;
        return root;
    }

    /// <summary>A small fast projectile: a dynamic body pushed once, with a trigger circle that looks for one layer.</summary>
    internal static void AddFlyingBody(GameObject root, float mass, float damping, float radius, int layer)
    {
        var body = root.AddBehaviour<Body2D>();
        body.BodyType = BodyType.Dynamic;
        body.Mass = mass;
        body.LinearDamping = damping;
        body.IsBullet = true;
        var shape = root.AddBehaviour<Collider2D>();
        shape.Shape = ColliderShape.Circle;
        shape.Radius = radius;
        shape.IsTrigger = true;
        shape.Layer = layer;
    }

    private static GameObject BuildKnife(Scene scene, string name, string sprite, Vector2 size, float bladeTurn = 0f)
    {
        var root = scene.CreateObject(name);
        AddFlyingBody(root, KnifeMass, KnifeDamping, KnifeRadius, Layers.Knife);
        // The blade picture points up (+y), the direction of angle 0, and turns with the object.
        var blade = scene.CreateObject("blade", root);
        blade.Transform.LocalRotation = bladeTurn;
        var look = blade.AddBehaviour<SpriteRenderer>();
        look.Sprite = sprite;
        look.Size = size;
        root.AddBehaviour<Bullet>();
        return root;
    }
}
