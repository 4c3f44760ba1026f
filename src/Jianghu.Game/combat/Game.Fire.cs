using Jianghu.Engine.Audio;
using System.Numerics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

// The hero's automatic fire: the volley at the first enemy within reach, and the further throws of
// the items.
public partial class Game
{
    // The automatic fire: its sound, its clock, the volley size and the run's combat levels (static: set again by every stage).
    public AudioSource as_shoot = null!;
    public float counter_shoot;
    internal int role_shoot_num;
    public static int game_role_atk;
    public static float level_shoot_speed;
    public static int level_shoot_dis;
    public static int level_baoji;
    public static int level_second_kill;
    public static int level_du;

    private const float PlayerKnifeForce = 800f;
    private const float PlayerKnifeLife = 0.5f;
    /// <summary>The reach the half second of a knife's flight is made for.</summary>
    private const int StoryShootDis = 3;
    private const float SideKnifeForce = 1500f;
    private const float AimedKnifeLife = 0.7f;
    private const float ItemKnifeForce = 400f;

    /// <summary>Angle offsets of one volley, by volley size (row n − 1), in the order the knives leave.</summary>
    internal static readonly float[][] volley_spread =
    [
        [0f],
        [-5f, 5f],
        [0f, -10f, 10f],
        [-15f, 15f, -5f, 5f],
        [0f, -10f, 10f, -20f, 20f],
        [-25f, 25f, -15f, 15f, -5f, 5f],
        [0f, -10f, 10f, -20f, 20f, -30f, 30f],
    ];

    // Reused by every firing attempt, so the search allocates nothing.
    private readonly List<GameObject> shoot_search = new();

    /// <summary>Where knives leave the hero's hand: 0.4 to the side it faces, 0.3 up, just in front.</summary>
    internal Vector3 throwOrigin()
    {
        var hero = sp_role.Transform.Position;
        var side = sp_role.GetRequiredBehaviour<Role>().sp_is_left ? 0.4f : -0.4f;
        return new Vector3(hero.X + side, hero.Y + 0.3f, hero.Z - 0.1f);
    }

    /// <summary>
    /// One firing attempt: the first enemy in the map layer's hierarchy order that is nearer than
    /// <see cref="level_shoot_dis"/> and not behind a wall gets a volley, and the hero plays its throw.
    /// </summary>
    public void dealShoot()
    {
        shoot_search.Clear();
        gk_layer[map_index].CollectDepthFirst(shoot_search, activeOnly: true);
        var origin = throwOrigin();
        var from = new Vector2(origin.X, origin.Y);
        GameObject? target = null;
        for (var i = 0; i < shoot_search.Count; i++)
        {
            var obj = shoot_search[i];
            if (obj.Tag != "enemy") continue;
            var p = obj.Transform.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), from) < level_shoot_dis && knifeCanReach(from, new Vector2(p.X, p.Y)))
            {
                target = obj;
                break;
            }
        }
        shoot_search.Clear();
        if (target == null) return;
        addPlayerBullet(Aim.Angle(origin, target.Transform.Position));
        sp_role.GetRequiredBehaviour<Role>().makeAtk(3);
    }

    /// <summary>
    /// A knife leaving the hand would reach <paramref name="to"/>: no wall or closed door across its
    /// path, its width included (a knife grazing a corner stops there), nor between the hero and its
    /// hand (a hand reaching into a wall would throw the knife into it).
    /// </summary>
    internal bool knifeCanReach(Vector2 hand, Vector2 to)
    {
        var physics = Engine.Physics;
        var hero = sp_role.Transform.Position;
        var chest = new Vector2(hero.X, hand.Y);
        if (physics.RayCast(chest, hand, Layers.SolidMask, out _)) return false;
        var path = to - hand;
        if (path.LengthSquared() < 1e-8f) return true;
        var side = Vector2.Normalize(new Vector2(-path.Y, path.X)) * CombatTemplates.KnifeRadius;
        return !physics.RayCast(hand, to, Layers.SolidMask, out _)
            && !physics.RayCast(hand + side, to + side, Layers.SolidMask, out _)
            && !physics.RayCast(hand - side, to - side, Layers.SolidMask, out _);
    }

    /// <summary>A volley of <see cref="role_shoot_num"/> knives fanned around <paramref name="t_angle"/>.</summary>
    public void addPlayerBullet(float t_angle)
    {
        GameSound.Play(as_shoot);
        var n = role_shoot_num;
        if (n < 1) return;
        // More than seven knives has no row of its own: the widest fan is thrown.
        var row = volley_spread[Math.Min(n, volley_spread.Length) - 1];
        for (var i = 0; i < row.Length; i++)
        {
            var angle = row[i] + t_angle;
            throwKnife("Pre/player_bullet", throwOrigin(), angle, angle, knifeLifeFor(level_shoot_dis), 0, PlayerKnifeForce);
        }
    }

    /// <summary>
    /// How long a volley's knife flies: the half second at the story's reach, which carries it a little
    /// past that; a longer reach (the endless mode's upgrade) flies it as far past its own, so the
    /// knives aimed at the furthest enemy in reach still get there.
    /// </summary>
    internal static float knifeLifeFor(int reach)
    {
        if (reach <= StoryShootDis) return PlayerKnifeLife;
        // Damped flight: distance(t) = v0 / k (1 − e^(−k t)).
        var v0 = PlayerKnifeForce * Jianghu.Engine.Time.GameTime.FixedStep / CombatTemplates.KnifeMass;
        var k = CombatTemplates.KnifeDamping;
        var spare = v0 / k * (1f - MathF.Exp(-k * PlayerKnifeLife)) - StoryShootDis;
        var share = MathF.Min(0.95f, (reach + spare) * k / v0);
        return -MathF.Log(1f - share) / k;
    }

    /// <summary>Sideways knives: type 0 one, type 1 two stacked; other types throw nothing (the sound plays anyway).</summary>
    public void addBullet(int type, bool is_left)
    {
        GameSound.Play(as_shoot);
        var hero = sp_role.Transform.Position;
        var x = is_left ? hero.X - 0.5f : hero.X + 0.5f;
        var y = hero.Y + 0.5f;
        switch (type)
        {
            case 0:
                sideKnife(new Vector3(x, y, hero.Z - 0.1f), is_left, 0.5f);
                break;
            case 1:
                sideKnife(new Vector3(x, y - 0.2f, hero.Z - 0.1f), is_left, 0.2f);
                sideKnife(new Vector3(x, y + 0.2f, hero.Z - 0.1f), is_left, 0.2f);
                break;
        }
    }

    private void sideKnife(Vector3 at, bool is_left, float lifetime)
    {
        var knife = throwKnife("Pre/bullet0", at, 0f, is_left ? 90f : -90f, lifetime, 0, SideKnifeForce);
        knife.Transform.LocalScale = is_left ? new Vector3(1f, 1f, 1f) : new Vector3(-1f, 1f, 1f);
    }

    /// <summary>One knife from just above the hero along <paramref name="t_angle"/>: type 0 kind 1, type 1 kind 2.</summary>
    public void addBullet_ex(int type, float t_angle)
    {
        var hero = sp_role.Transform.Position;
        var at = new Vector3(hero.X, hero.Y + 0.5f, hero.Z - 0.1f);
        switch (type)
        {
            case 0:
                throwKnife("Pre/player_bullet", at, t_angle, t_angle, AimedKnifeLife, 1, PlayerKnifeForce);
                break;
            case 1:
                throwKnife("Pre/bullet2", at, 0f, t_angle, AimedKnifeLife, 2, PlayerKnifeForce);
                break;
        }
    }

    /// <summary>A burst of item knives centred on <paramref name="pos"/>: type 10 eighteen, type 12 four.</summary>
    public void addBullet_item(int type, Vector3 pos)
    {
        switch (type)
        {
            case 10:
                for (var i = 0; i < 18; i++)
                    throwKnife("Pre/bullet_item0", pos, i * 20f, i * 20f, 2f, 10, ItemKnifeForce);
                break;
            case 12:
                for (var i = 0; i < 4; i++)
                    throwKnife("Pre/bullet_item1", pos, i * 90f, i * 90f, 1f, 12, ItemKnifeForce);
                break;
        }
    }

    /// <summary>Creates a knife under the actor layer and gives it its one push.</summary>
    private GameObject throwKnife(string path, Vector3 at, float rotation, float push_angle, float lifetime, int kind, float force)
    {
        var knife = Engine.Instantiate(path, at, rotation, sp_layer);
        var bullet = knife.GetRequiredBehaviour<Bullet>();
        bullet.delay_bullet = lifetime;
        bullet.bullet_type = kind;
        knife.GetRequiredBehaviour<Body2D>().AddForce(Aim.Direction(push_angle) * force);
        return knife;
    }
}
