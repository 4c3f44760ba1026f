/*
 * Throws knives straight into a CombatStage, without the hero's automatic fire, and watches them
 * step by step. The Knife helper creates one, sets its kind and lifetime and may push it; the
 * tests then advance the engine and read the knife, the enemies, and the hit effects and numbers
 * under the actor layer. A step is 0.02 s, so lifetimes turn into exact step counts. Step limits
 * are chosen below the lifetime, so that a knife's removal can be told apart from its expiry.
 */
using System.Numerics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game.Tests;

/// <summary>The hero's knives: lifetimes and what each kind does to the enemies it enters.</summary>
public class BulletTests
{
    /// <summary>
    /// Kind and lifetime are written after Instantiate and before the next step, so they replace
    /// what the template brought. An angle of -90 points to +x, and a force of 0 leaves the knife
    /// without a push.
    /// </summary>
    private static GameObject Knife(CombatStage s, string path, int kind, float lifetime, Vector3 at, float angle, float force)
    {
        var knife = s.Engine.Instantiate(path, at, angle, s.Game.sp_layer);
        var b = knife.GetRequiredBehaviour<Bullet>();
        b.bullet_type = kind;
        b.delay_bullet = lifetime;
        if (force > 0f) knife.GetRequiredBehaviour<Body2D>().AddForce(Aim.Direction(angle) * force);
        return knife;
    }

    /// <summary>
    /// The last number is lifetime / 0.02: 0.5 s gives 25 steps, 2 s gives 100.
    /// </summary>
    [Theory]
    [InlineData("Pre/player_bullet", 0, 0.5f, 25)]
    [InlineData("Pre/bullet0", 0, 0.2f, 10)]
    [InlineData("Pre/bullet2", 2, 0.7f, 35)]
    [InlineData("Pre/bullet_item0", 10, 2f, 100)]
    [InlineData("Pre/bullet_item1", 12, 1f, 50)]
    public void A_knife_meeting_nothing_goes_in_the_step_its_age_reaches_its_lifetime(string path, int kind, float lifetime, int steps)
    {
        using var s = new CombatStage();
        var knife = Knife(s, path, kind, lifetime, new Vector3(0f, 20f, 0f), 0f, 0f);
        // Stopping one step short and then taking one more pins the exact step; an expiry one step
        // early or late fails.
        s.Steps(steps - 1);
        Assert.False(knife.IsDestroyed);
        s.Steps(1);
        Assert.True(knife.IsDestroyed);
    }

    [Fact]
    public void A_kind_11_knife_never_expires()
    {
        using var s = new CombatStage();
        var knife = Knife(s, "Pre/bullet_item0", 11, 0.1f, new Vector3(0f, 20f, 0f), 0f, 0f);
        // 200 steps are 4 s, forty times the lifetime given.
        s.Steps(200);
        Assert.False(knife.IsDestroyed);
    }

    public static TheoryData<string> Unready => new() { "reeling", "dying" };

    [Theory]
    [MemberData(nameof(Unready))]
    public void A_plain_knife_is_used_up_on_an_enemy_that_ignores_it(string state)
    {
        using var s = new CombatStage();
        s.PlaceHero(-20f, 0f);
        var enemyObj = s.AddEnemy("Pre/sp_enemy1", 1.5f, -0.4f);
        var enemy = enemyObj.GetRequiredBehaviour<Enemy>();
        s.Steps(2);
        // The second argument decides the state: 0 leaves the enemy its 1 health, 1 brings it to 0
        // and, a step later, to in_dead.
        if (state == "reeling") enemy.beAttack(-90f, 0);
        else { enemy.beAttack(-90f, 1); s.Steps(1); Assert.True(enemy.in_dead); }
        // Counted after the set-up blow, so the comparison below concerns the knife alone.
        var numbers = s.Actors("up_txt").Count;
        var knife = Knife(s, "Pre/player_bullet", 0, 0.5f, new Vector3(0f, 0f, -20f), -90f, 800f);
        var gone = s.StepUntil(() => knife.IsDestroyed, 24);
        // Expiry would come at step 25, so going by step 23 means the enemy used the knife up. A
        // timeout returns -1 and fails the range too.
        Assert.InRange(gone, 1, 23);
        Assert.Single(s.Actors("hit_efx"));
        Assert.Equal(numbers, s.Actors("up_txt").Count);
        Assert.Equal(state == "reeling" ? 1f : 0f, enemy.enemy_hp);
    }

    [Fact]
    public void A_plain_knife_strikes_with_the_hero_damage_and_an_effect()
    {
        using var s = new CombatStage();
        s.PlaceHero(-20f, 0f);
        var enemy = s.AddEnemy("Pre/sp_enemy1", 1.5f, -0.4f).GetRequiredBehaviour<Enemy>();
        s.Steps(2);
        var knife = Knife(s, "Pre/player_bullet", 0, 0.5f, new Vector3(0f, 0f, -20f), -90f, 800f);
        Assert.InRange(s.StepUntil(() => knife.IsDestroyed, 24), 1, 23);
        var hit = Assert.Single(s.Actors("hit_efx"));
        Assert.InRange(hit.Transform.Position.X, 0.5f, 1.6f);
        // The stage sets Logo.role_atk to 1, which shows as "-1" and takes the enemy's health from
        // 1 to 0.
        Assert.Equal("-1", Assert.Single(s.Actors("up_txt")).GetRequiredBehaviour<UpTxt>().txt.Text);
        Assert.Equal(0f, enemy.enemy_hp);
        // The blow points from the hero to the enemy: the knock-back carries it further to +x.
        s.Steps(10);
        // The enemy was placed at 1.5, so it must have been carried at least 0.3.
        Assert.True(enemy.Transform.Position.X > 1.8f, $"x = {enemy.Transform.Position.X}");
    }

    [Fact]
    public void An_item_knife_strikes_each_enemy_it_crosses_once_and_flies_on()
    {
        using var s = new CombatStage();
        s.PlaceHero(-20f, 10f);
        // Bosses are never stunned, so any second strike on the same one would show a second number.
        var bosses = new[] { 1f, 2f, 3f }.Select(x =>
        {
            var e = s.AddEnemy("Pre/sp_enemy1", x, -0.4f).GetRequiredBehaviour<Enemy>();
            e.is_boss = true;
            return e;
        }).ToArray();
        s.Steps(2);
        var knife = Knife(s, "Pre/bullet_item0", 10, 2f, new Vector3(0f, 0f, -20f), -90f, 400f);
        var seen = new HashSet<GameObject>();
        // 99 steps end one short of the 2 s lifetime, so the knife must still exist. Numbers
        // vanish after 15 steps, so they are gathered at each step; the set counts a number once
        // however long it shows.
        for (var i = 0; i < 99; i++)
        {
            s.Steps(1);
            foreach (var n in s.Actors("up_txt")) seen.Add(n);
        }
        Assert.False(knife.IsDestroyed, "an item knife flies on through its targets");
        Assert.Equal(3, seen.Count);
        Assert.All(seen, n => Assert.Equal("-0", n.GetRequiredBehaviour<UpTxt>().txt.Text));
        Assert.InRange(knife.Transform.Position.X, 3.5f, 6f);
        // The "-0" numbers and the full health agree: a boss is struck but loses nothing.
        Assert.All(bosses, b => Assert.Equal(1f, b.enemy_hp));
    }

    [Fact]
    public void An_item_knife_takes_an_ordinary_enemy_full_health()
    {
        using var s = new CombatStage();
        s.PlaceHero(-20f, 10f);
        var enemy = s.AddEnemy("Pre/sp_enemy1", 1f, -0.4f).GetRequiredBehaviour<Enemy>();
        s.Steps(2);
        Knife(s, "Pre/bullet_item1", 12, 1f, new Vector3(0f, 0f, -20f), -90f, 400f);
        // The limit of 40 steps lies within the knife's 50. The returned count is unused because
        // the next assertion decides.
        s.StepUntil(() => enemy.in_dead, 40);
        Assert.True(enemy.in_dead);
        // Unlike a plain knife, this one kills without leaving a hit effect.
        Assert.Empty(s.Actors("hit_efx"));
    }
}
