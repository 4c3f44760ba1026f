using System.Globalization;
using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// The hero's templates: "Pre/role" (body, hit box, strike area, art and follow points) and the
/// golden bell of the shield, "Pre/jzz_ring".
/// </summary>
public static class HeroTemplates
{
    public const string RolePath = "Pre/role";

    /// <summary>The shield's golden bell, placed on the hero by the stage set-up.</summary>
    public const string JzzRingPath = "Pre/jzz_ring";

    // Bodies, in world units (the hero is about 1.2 tall and stands on its origin).
    private const float FootRadius = 0.32f;
    private const float HitRadius = 0.38f;
    private const float StrikeRadius = 0.7f;
    // High enough that a push out of a wall is spent within a step or two instead of sliding on.
    private const float Damping = 30f;

    /// <summary>Follow slots for companions n = 0..6: a loose crowd behind and around the hero.</summary>
    /// <summary>How many followers can walk with the hero: one slot each.</summary>
    public static int FollowSlotCount => FollowSlots.Length;

    private static readonly Vector2[] FollowSlots =
    [
        new(-1.1f, 0.35f), new(1.1f, 0.35f), new(-0.75f, -0.85f), new(0.75f, -0.85f),
        new(-1.9f, -0.25f), new(1.9f, -0.25f), new(0f, -1.5f),
    ];

    public static void Register(GameEngine engine)
    {
        engine.Templates.Register(RolePath, BuildRole);
        engine.Templates.Register(JzzRingPath, BuildJzzRing);
    }

    private static GameObject BuildRole(Scene scene)
    {
        var root = scene.CreateObject("role");
        root.Tag = "role";
        var role = root.AddBehaviour<Role>();
        var rb = root.AddBehaviour<Body2D>();
        rb.BodyType = BodyType.Dynamic;
        rb.Mass = 1f;
        rb.LinearDamping = Damping;
        rb.FixedRotation = true;
        var feet = root.AddBehaviour<Collider2D>();
        feet.Shape = ColliderShape.Circle;
        feet.Radius = FootRadius;
        feet.Offset = new Vector2(0f, 0.1f);
        feet.Layer = Layers.Hero;

        var hit = scene.CreateObject("hit", root);
        hit.Tag = "role_hit";
        var hitCol = hit.AddBehaviour<Collider2D>();
        hitCol.Shape = ColliderShape.Circle;
        hitCol.IsTrigger = true;
        hitCol.Radius = HitRadius;
        hitCol.Offset = new Vector2(0f, 0.55f);
        hitCol.Layer = Layers.HeroHit;

        var area = scene.CreateObject("body_area", root);
        var strike = area.AddBehaviour<Collider2D>();
        strike.Shape = ColliderShape.Circle;
        strike.IsTrigger = true;
        strike.Radius = StrikeRadius;
        strike.Offset = new Vector2(0f, 0.45f);
        strike.Layer = Layers.HeroStrike;
        area.AddBehaviour<RoleBody>().sp_role = root;

        var body = scene.CreateObject("body", root);
        var shadow = scene.CreateObject("shadow", body);
        var shadowSr = shadow.AddBehaviour<SpriteRenderer>();
        shadowSr.Sprite = "shadow";
        shadowSr.Size = new Vector2(0.9f, 0.32f);
        shadowSr.Tint = new Color(0, 0, 0, 110);
        shadowSr.DepthBias = 0.05f;
        var anim = body.AddBehaviour<SkeletonAnimation>();
        anim.Rig = Roles.Of(Logo.role_hp_level).Rig;
        anim.InitialClip = "dj";

        var slots = new Transform[FollowSlots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            var p = scene.CreateObject("follow_pos" + i.ToString(CultureInfo.InvariantCulture), root);
            // Depth offset = height offset, so a slot keeps z = y − 20 like the follower standing on it.
            p.Transform.LocalPosition = new Vector3(FollowSlots[i], FollowSlots[i].Y);
            slots[i] = p.Transform;
        }

        role.sp_efx = anim;
        role.rigid_body = rb;
        role.body = body;
        role.follow_pos = slots;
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
}
