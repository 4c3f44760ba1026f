using System.Globalization;
using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// The enemies' templates: the enemy kinds, the bosses, their shots and the bomb, and the "enemy" map
/// object.
/// </summary>
public static class EnemyTemplates
{
    // Mass × damping = 2.25 gives about 2 units/s, half the hero's pace, and a knock-back of 150 a
    // shove of about 1.3 units.
    private const float EnemyDamping = 2.25f;

    // Enemy knives leave at 5 units/s under their push of 200: fast, but a walking hero (4 units/s)
    // can step out of the way.
    private const float ShotMass = 0.8f;
    private const float BombShotMass = 1f;
    private const float ShotDamping = 0.3f;
    // Shots are aimed at the hero's feet while its hit box sits at its chest; a touch wider than the
    // picture, they still meet it when thrown level across the ground.
    private const float ShotRadius = 0.25f;
    private const float BombShotRadius = 0.3f;

    /// <summary>"Pre/sp_boss-10" is where the spawning rule looks with the profile's boss number at 0.</summary>
    private static readonly string[] BossPaths = ["Pre/sp_boss-10", "Pre/sp_boss0", "Pre/sp_boss1", "Pre/sp_boss2"];

    public static void Register(GameEngine engine)
    {
        var t = engine.Templates;
        t.Register("Pre/bullet_b1", scene => BuildShot(scene, "bullet_b1", EnemyShot.KnifeProjectile, ShotMass, ShotRadius, new Vector2(0.16f, 0.46f)));
        t.Register("Pre/bullet_b10", scene => BuildShot(scene, "bullet_b10", EnemyShot.BombProjectile, BombShotMass, BombShotRadius, new Vector2(0.44f, 0.44f)));

        foreach (var kind in EnemyKind.All) t.Register(kind.Path, scene => BuildEnemy(scene, kind.Path, kind));
        // Drawn about one and a half times the hero's height: imposing, yet the hall still holds the fight.
        foreach (var path in BossPaths) t.Register(path, scene => BuildEnemy(scene, path, EnemyKind.Boss));

        t.Register("Pre/sp_zha", BuildBomb);

        MapObjectTypes.Register("enemy", PlaceEnemy);
    }

    private static GameObject BuildShot(Scene scene, string name, int index, float mass, float radius, Vector2 size)
    {
        var root = scene.CreateObject(name);
        CombatTemplates.AddFlyingBody(root, mass, ShotDamping, radius, Layers.EnemyShot);
        var look = root.AddBehaviour<SpriteRenderer>();
        look.Sprite = name;
        look.Size = size;
        var shot = root.AddBehaviour<BulletEnemy>();
        shot.bullet_index = index;
        return root;
    }

    private static GameObject BuildEnemy(Scene scene, string path, EnemyKind kind)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var root = scene.CreateObject(name);
        root.Tag = "enemy";
        root.Transform.LocalScale = new Vector3(Enemy.ArtScale, Enemy.ArtScale, 1f);

        var body = root.AddBehaviour<Body2D>();
        body.BodyType = BodyType.Dynamic;
        body.Mass = kind.Mass;
        body.LinearDamping = EnemyDamping;
        body.FixedRotation = true;
        var enemy = root.AddBehaviour<Enemy>();
        enemy.enemy_index = kind.Index;
        enemy.rigid_body = body;

        // Parts below keep world size whatever the root's art scale (and its mirroring).
        var shadow = WorldSized(scene, "shadow", root, Vector3.Zero);
        var shadowLook = shadow.AddBehaviour<SpriteRenderer>();
        shadowLook.Sprite = "shadow";
        shadowLook.Size = new Vector2(0.9f, 0.32f) * kind.Drawn;
        shadowLook.DepthBias = 0.05f;

        var figure = WorldSized(scene, "sp_efx", root, Vector3.Zero, kind.Drawn);
        var anim = figure.AddBehaviour<SkeletonAnimation>();
        anim.Rig = kind.Rig;
        enemy.sp_efx = anim;

        var feet = WorldSized(scene, "feet", root, Vector3.Zero);
        Circle(feet, 0.3f * kind.Size, Layers.Enemy, trigger: false);

        var see = WorldSized(scene, "see_wide", root, Vector3.Zero);
        Circle(see, kind.See, Layers.EnemySense, trigger: true);
        see.AddBehaviour<EnemySeeWide>().sp_enemy = root;

        var atk = WorldSized(scene, "atk_wide", root, Vector3.Zero);
        Circle(atk, kind.Attack, Layers.EnemySense, trigger: true);
        atk.AddBehaviour<EnemyAtkWide>().sp_enemy = root;

        var contact = WorldSized(scene, "enemy_body", root, Vector3.Zero);
        Circle(contact, kind.Contact, Layers.EnemySense, trigger: true);
        contact.AddBehaviour<EnemyBody>().sp_enemy = root;

        // The hit box covers the legs and body, where knives thrown from hand height at the feet pass.
        var hit = WorldSized(scene, "hit_range", root, new Vector3(0f, 0.4f * kind.Size, 0f));
        hit.Tag = "enemy_hit_range";
        Circle(hit, 0.45f * kind.Size, Layers.EnemyHit, trigger: true);
        hit.AddBehaviour<EnemyHitRange>().father_obj = root;
        return root;
    }

    /// <summary>A child of an enemy whose own scale undoes the root's art scale, at a world-unit offset.</summary>
    private static GameObject WorldSized(Scene scene, string name, GameObject root, Vector3 worldOffset, float size = 1f)
    {
        var obj = scene.CreateObject(name, root);
        var undo = size / Enemy.ArtScale;
        obj.Transform.LocalScale = new Vector3(undo, undo, 1f);
        obj.Transform.LocalPosition = worldOffset / Enemy.ArtScale;
        return obj;
    }

    private static void Circle(GameObject obj, float radius, int layer, bool trigger)
    {
        var c = obj.AddBehaviour<Collider2D>();
        c.Shape = ColliderShape.Circle;
        c.Radius = radius;
        c.Layer = layer;
        c.IsTrigger = trigger;
    }

    private static GameObject BuildBomb(Scene scene)
    {
        var root = scene.CreateObject("sp_zha");
        var shadow = scene.CreateObject("shadow", root);
        var shadowLook = shadow.AddBehaviour<SpriteRenderer>();
        shadowLook.Sprite = "shadow";
        shadowLook.Size = new Vector2(0.7f, 0.25f);
        shadowLook.DepthBias = 0.05f;
        var look = root.AddBehaviour<SpriteRenderer>();
        look.Sprite = "sp_zha";
        look.Size = new Vector2(0.6f, 0.6f);
        look.Pivot = new Vector2(0.5f, 0.15f);
        var bomb = root.AddBehaviour<ZhaDan>();
        bomb.sp_zha = look;
        return root;
    }

    /// <summary>
    /// The "enemy" map object: the template named by <c>template</c> (or, without it, the one
    /// <c>enemy_index</c> selects as spawning does), under the object layer's group, z = y − 20.
    /// </summary>
    private static void PlaceEnemy(MapObjectContext ctx)
    {
        string path;
        string property;
        if (ctx.Properties.ContainsKey("template"))
        {
            property = "template";
            path = ctx.GetString("template");
        }
        else
        {
            property = "enemy_index";
            path = EnemyKind.TemplatePath(ctx.GetInt("enemy_index"));
        }
        if (!ctx.Engine.Templates.Contains(path)) throw ctx.Error(property, $"names no template \"{path}\"");
        var at = Depth.At(ctx.Position);
        var obj = ctx.Engine.Templates.Instantiate(ctx.Scene, path, at, 0f, ctx.Group);
        var enemy = obj.GetBehaviour<Enemy>();
        if (enemy == null)
        {
            ctx.Engine.Destroy(obj);
            throw ctx.Error(property, $"names \"{path}\", which is not an enemy");
        }
        if (ctx.Properties.ContainsKey("enemy_index")) enemy.enemy_index = ctx.GetInt("enemy_index");
        enemy.is_boss = ctx.GetBool("is_boss", false);
    }
}
