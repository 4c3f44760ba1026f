/*
 * Drives addBulletEnemy directly on a single enemy and inspects what lands in the actor layer.
 * Each test builds its own CombatStage, places a silent enemy through Shooter, calls a pattern
 * number, then reads the new objects straight away or after some 0.02 s steps. The hero stands at
 * the origin, so an enemy's position decides which way its shots go. Rotations run from 0 for
 * straight up, with −90 towards +x and 180 straight down.
 */
using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game.Tests;

/// <summary>Enemy shots: patterns 101, 110, 111 and 112, and the projectile's life and hit.</summary>
public class EnemyFireTests
{
    /// <summary>
    /// Returns an enemy whose facing is set by hand, because the spawn point of a knife depends on
    /// is_right. With both areas off, the shots a test finds come from its own call.
    /// </summary>
    private static Enemy Shooter(CombatStage s, float x, float y, bool isRight)
    {
        var obj = s.AddEnemy("Pre/sp_enemy0", x, y);
        // Without its sight and reach it fires only when a test asks.
        obj.FindRequired("see_wide").SetActive(false);
        obj.FindRequired("atk_wide").SetActive(false);
        var e = obj.GetRequiredBehaviour<Enemy>();
        e.is_right = isRight;
        return e;
    }

    [Fact]
    public void The_fan_leaves_at_minus_90_minus_140_and_minus_40_towards_a_hero_to_the_right()
    {
        using var s = new CombatStage();
        // The fan starts 0.5 ahead of the enemy and 0.4 above it: −8 + 0.5 = −7.5 and −0.4 + 0.4 =
        // 0. That puts it level with the hero, so the aim is exactly −90 and the side knives are
        // 50 degrees off it.
        var e = Shooter(s, -8f, -0.4f, isRight: true);   // spawn point (−7.5, 0): the hero lies straight to +x
        e.addBulletEnemy(111);
        var shots = s.Actors("bullet_b1");
        Assert.Equal(new[] { -90f, -140f, -40f }, shots.Select(o => MathF.Round(o.Transform.LocalRotation, 3)));
        Assert.All(shots, o =>
        {
            // Depth is taken from the enemy's own, 0.1 less, so the expected value is computed and
            // not written out.
            Assert.Equal(new Vector3(-7.5f, 0f, e.Transform.Position.Z - 0.1f), o.Transform.LocalPosition);
            Assert.Equal(3f, o.GetRequiredBehaviour<BulletEnemy>().delay_bullet);
        });
        // Positions are copied before stepping, so the checks below measure real travel and not
        // just the rotation that was set.
        var starts = shots.Select(o => o.Transform.Position).ToArray();
        s.Steps(3);
        var moves = shots.Select((o, i) => o.Transform.Position - starts[i]).ToArray();
        Assert.True(moves[0].X > 0f && MathF.Abs(moves[0].Y) < 1e-3f, "towards +x");
        Assert.True(moves[1].X > 0f && moves[1].Y < 0f, "down-right");
        Assert.True(moves[2].X > 0f && moves[2].Y > 0f, "up-right");
    }

    [Theory]
    [InlineData(false, -0.4f)]
    [InlineData(true, 0.4f)]
    public void A_single_knife_leaves_from_the_side_the_enemy_faces(bool isRight, float side)
    {
        using var s = new CombatStage();
        // The hero's place does not matter here: the same enemy at (5, 5) throws from x 5.4 or 4.6
        // by its facing alone.
        var e = Shooter(s, 5f, 5f, isRight);
        e.addBulletEnemy(101);
        var shot = Assert.Single(s.Actors("bullet_b1"));
        Assert.Equal(new Vector3(5f + side, 5.3f, e.Transform.Position.Z - 0.1f), shot.Transform.LocalPosition);
        Assert.Equal(2f, shot.GetRequiredBehaviour<BulletEnemy>().delay_bullet);
    }

    [Theory]
    [InlineData(-5f, 0f)]     // hero straight above the spawn point
    [InlineData(5f, 180f)]    // straight below
    public void A_knife_flies_straight_up_or_down_at_a_hero_in_line(float y, float angle)
    {
        using var s = new CombatStage();
        // Cancels the left-facing offset of (−0.4, +0.3), so the knife starts at x = 0 in line
        // with the hero. For y = −5 the enemy stands at (0.4, −5.3).
        var e = Shooter(s, 0.4f, y - 0.3f, isRight: false);   // spawn point (0, y)
        e.addBulletEnemy(101);
        var shot = s.Actors("bullet_b1")[0];
        Assert.Equal(angle, shot.Transform.LocalRotation, 3);
        var start = shot.Transform.Position;
        s.Steps(3);
        var moved = shot.Transform.Position - start;
        Assert.True(MathF.Abs(moved.X) < 1e-3f);
        Assert.Equal(angle == 0f, moved.Y > 0f);
    }

    [Fact]
    public void The_bomb_shot_is_unturned_and_counts_two()
    {
        using var s = new CombatStage();
        s.HeroImmune = false;
        // The shot starts 0.6 above the enemy with no sideways offset, at (1.5, 2.1). For a knife
        // a rotation of 0 means straight up, yet this shot has to come down to the hero for the
        // last check to hold.
        var e = Shooter(s, 1.5f, 1.5f, isRight: false);
        var hp = s.Game.game_hp;
        e.addBulletEnemy(110);
        var shot = Assert.Single(s.Actors("bullet_b10"));
        Assert.Equal(new Vector3(1.5f, 2.1f, e.Transform.Position.Z - 0.1f), shot.Transform.LocalPosition);
        Assert.Equal(0f, shot.Transform.LocalRotation);
        Assert.Equal(10, shot.GetRequiredBehaviour<BulletEnemy>().bullet_index);
        Assert.InRange(s.StepUntil(() => shot.IsDestroyed, 99), 1, 98);
        Assert.Equal(hp - 2, s.Game.game_hp);
    }

    [Fact]
    public void A_knife_hurts_the_hero_once_and_is_gone()
    {
        using var s = new CombatStage();
        s.HeroImmune = false;
        var e = Shooter(s, 2f, 0f, isRight: false);
        var hp = s.Game.game_hp;
        e.addBulletEnemy(101);
        var shot = s.Actors("bullet_b1")[0];
        // A knife that misses lasts 100 steps, so ending within 98 shows that it ended on the hero
        // and not by age.
        Assert.InRange(s.StepUntil(() => shot.IsDestroyed, 99), 1, 98);
        Assert.Equal(hp - 1, s.Game.game_hp);
    }

    [Fact]
    public void A_knife_that_meets_nothing_goes_when_its_age_reaches_2_s()
    {
        using var s = new CombatStage();
        // At y = 40 the enemy is far from the hero, so within 2 s the knife can end only by its
        // age.
        var e = Shooter(s, 0f, 40f, isRight: false);
        e.addBulletEnemy(101);
        var shot = s.Actors("bullet_b1")[0];
        // 99 steps of 0.02 s make 1.98 s; the next one brings the age to 2 s.
        s.Steps(99);
        Assert.False(shot.IsDestroyed);
        s.Steps(1);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void Calling_up_puts_a_thrower_at_either_side_and_counts_it()
    {
        using var s = new CombatStage();
        var e = Shooter(s, 0f, 40f, isRight: false);
        var left = 0;
        for (var i = 0; i < 100; i++)
        {
            // Pattern 112 adds an enemy instead of a shot. The kill target has to rise with each
            // call, from 0 on a fresh stage to 100 at the end.
            e.addBulletEnemy(112);
            Assert.Equal(i + 1, Logo.game_need_kill);
            var called = s.Actors("sp_enemy0").Last();
            var p = called.Transform.LocalPosition;
            Assert.True(p.X == 3.8f || p.X == -3.8f, $"x = {p.X}");
            Assert.InRange(p.Y, -4.8f, 2.2f);
            Assert.Equal(-1f, p.Z);
            if (p.X < 0f) left++;
            s.Engine.Destroy(called);
        }
        // An even chance gives about 50 of 100 with a deviation of 5, so the range allows four
        // deviations either way.
        Assert.InRange(left, 30, 70);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(102)]
    [InlineData(0)]
    public void Other_patterns_fire_nothing(int type)
    {
        using var s = new CombatStage();
        var e = Shooter(s, 0f, 40f, isRight: false);
        // Counting all children of the layer catches an object of any name, and the kill target
        // catches a called enemy.
        var before = s.Game.sp_layer.Children.Count;
        e.addBulletEnemy(type);
        Assert.Equal(before, s.Game.sp_layer.Children.Count);
        Assert.Equal(0, Logo.game_need_kill);
    }
}
