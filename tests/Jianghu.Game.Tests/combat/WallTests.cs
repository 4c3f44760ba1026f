using System.Numerics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game.Tests;

/// <summary>Walls and closed doors stop knives and shots, and the automatic aim looks past no wall.</summary>
public class WallTests
{
    private static readonly Vector2 Thin = new(0.2f, 2f);

    /// <summary>The real stage with the hero facing +x at its first start point and a solid across its way, 1.5 to the right.</summary>
    private static (WorldStage Stage, float Face) StageWithSolid(string solid)
    {
        var s = new WorldStage(() => Logo.is_sound = 1);
        var at = s.HeroAt + new Vector2(1.5f, 0f);
        if (solid == "door") s.Place("door", at, Thin, new { door_index = 2 });
        else s.Place(solid, at, Thin);
        s.Role.turnLeft(true);
        s.Steps(1);
        return (s, at.X - Thin.X / 2f);
    }

    private static GameObject Throw(WorldStage s, string path, Vector2 at, float angle, float force, Action<GameObject> setUp)
    {
        var obj = s.Engine.Instantiate(path, new Vector3(at, at.Y - 20f), angle, s.Game.sp_layer);
        setUp(obj);
        obj.GetRequiredBehaviour<Body2D>().AddForce(Aim.Direction(angle) * force);
        return obj;
    }

    private static List<GameObject> Sparks(WorldStage s) =>
        s.Game.sp_layer.Children.Where(c => c.Name == "hit_efx" && !c.IsDestroyed).ToList();

    [Theory]
    // What flies, how it is made, across which solid.
    [InlineData("Pre/player_bullet", 0, "wall")]
    [InlineData("Pre/player_bullet", 0, "door")]
    [InlineData("Pre/bullet_item0", 10, "wall")]   // item knives fly on through enemies, not through walls
    [InlineData("Pre/bullet_item0", 11, "door")]   // nor does the knife that never expires
    [InlineData("Pre/bullet_b1", -1, "wall")]      // an enemy's shot
    public void A_knife_or_shot_thrown_at_a_wall_stops_there_with_a_spark(string path, int kind, string solid)
    {
        var (s, face) = StageWithSolid(solid);
        using var _ = s;
        // Knives leave the hero's hand; a shot starts clear of the hero's hit box.
        var from = s.HeroAt + new Vector2(kind < 0 ? 0.8f : 0.4f, 0.3f);
        var thrown = Throw(s, path, from, -90f, kind < 0 ? 200f : 800f, obj =>
        {
            if (kind < 0) obj.GetRequiredBehaviour<BulletEnemy>().delay_bullet = 3f;
            else
            {
                var b = obj.GetRequiredBehaviour<Bullet>();
                b.bullet_type = kind;
                b.delay_bullet = 3f;
            }
        });

        var furthest = float.MinValue;
        for (var i = 0; i < 100 && !thrown.IsDestroyed; i++)
        {
            s.Steps(1);
            furthest = MathF.Max(furthest, thrown.Transform.Position.X);
        }

        // Never beyond the wall's far side.
        Assert.True(thrown.IsDestroyed, "it flew on");
        Assert.InRange(furthest, face - 0.5f, face + Thin.X);
        var spark = Assert.Single(Sparks(s));
        Assert.InRange(spark.Transform.Position.X, face - 0.5f, face + Thin.X);
    }

    [Fact]
    public void An_enemy_shot_stopped_by_a_wall_spares_the_hero_behind_it()
    {
        var (s, face) = StageWithSolid("wall");
        using var _ = s;
        var hp = s.Game.game_hp;
        var shot = Throw(s, "Pre/bullet_b1", s.HeroAt + new Vector2(3f, 0.3f), 90f, 200f,
            obj => obj.GetRequiredBehaviour<BulletEnemy>().delay_bullet = 2f);

        for (var i = 0; i < 100 && !shot.IsDestroyed; i++) s.Steps(1);

        Assert.True(shot.IsDestroyed);
        Assert.Equal(hp, s.Game.game_hp);
        Assert.InRange(Assert.Single(Sparks(s)).Transform.Position.X, face - 0.1f, face + Thin.X + 0.5f);
    }

    public static TheoryData<string, string?> AimCases => new()
    {
        // where the hero stands, which enemy the volley goes to
        { "in the open", "behind" },      // with no wall between, the first enemy in the map's order
        { "wall between", "open" },       // the one behind the wall is passed over
        { "pressed to the wall", null },  // the hand reaches into the wall, so every knife would stop in it
        { "both walled off", null },      // nothing to throw at
        { "grazing a corner", "open" },   // the line to it is clear, but not a knife's width
    };

    [Theory]
    [MemberData(nameof(AimCases))]
    public void The_automatic_aim_picks_only_an_enemy_a_knife_can_reach_in_a_straight_line(string where, string? target)
    {
        using var s = new WorldStage(() => Logo.is_sound = 1);
        var hero = s.HeroAt;
        var hand = hero + new Vector2(0.4f, 0.3f);
        // A wall ending 0.08 above the line from the hand to the enemy behind.
        if (where == "grazing a corner") s.Place("wall", hand + new Vector2(1.2f, 0.08f + Thin.Y / 2f), Thin);
        else if (where != "in the open") s.Place("wall", hero + new Vector2(0.8f, 0f), Thin);
        if (where == "both walled off") s.Place("wall", hero + new Vector2(-0.8f, 0f), Thin);
        var behind = s.Place("enemy", hand + new Vector2(2.4f, 0f), properties: new { template = "Pre/sp_enemy1" });
        var open = s.Place("enemy", hand + new Vector2(-2f, 0f), properties: new { template = "Pre/sp_enemy1" });
        s.Role.turnLeft(true);
        if (where == "pressed to the wall") s.Walk(new Vector2(1f, 0f), 30);
        s.Steps(1);
        s.Role.turnLeft(true);
        Assert.Equal(where == "pressed to the wall", s.HeroAt.X > hero.X + 0.3f);
        var knivesBefore = s.Game.sp_layer.Children.Count(c => c.Name == "player_bullet");

        s.Game.dealShoot();

        var knives = s.Game.sp_layer.Children.Where(c => c.Name == "player_bullet").ToList();
        if (target == null)
        {
            Assert.Equal(knivesBefore, knives.Count);
            return;
        }
        var aimed = target == "behind" ? behind : open;
        var origin = s.Game.throwOrigin();
        var expected = Aim.Angle(origin, aimed.Transform.Position);
        Assert.NotEmpty(knives);
        Assert.All(knives, k => Assert.Equal(expected, k.Transform.LocalRotation, 2));
    }

    [Theory]
    // enemy, a wall between: whether the hero is hurt within two seconds
    [InlineData("Pre/sp_enemy10", false, true)]   // a sword's long reach
    [InlineData("Pre/sp_enemy10", true, false)]   // ... does not go through a wall
    [InlineData("Pre/sp_enemy0", false, true)]    // a thrower
    [InlineData("Pre/sp_enemy0", true, false)]    // ... does not throw at a wall
    public void An_enemy_strikes_only_at_a_hero_no_wall_shields(string template, bool walled, bool hurt)
    {
        using var s = new WorldStage(() => Logo.role_hp_level = 2);
        var hero = s.HeroAt;
        if (walled) s.Place("wall", hero + new Vector2(1.2f, 0.5f), new Vector2(0.2f, 3f));
        s.Place("enemy", hero + new Vector2(2.4f, 0f), properties: new { template });
        var hp = s.Game.game_hp;
        var thrown = 0;

        for (var i = 0; i < 100; i++)
        {
            s.Steps(1);
            thrown = Math.Max(thrown, s.Game.sp_layer.Children.Count(c => c.Name == "bullet_b1"));
        }

        Assert.Equal(hurt, s.Game.game_hp < hp);
        if (walled) Assert.Equal(0, thrown);
    }
}
