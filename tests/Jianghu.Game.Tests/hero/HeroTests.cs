/*
 * Drives the hero through real stages one fixed step at a time and checks walking, attacking,
 * being hit, dying, healing and running into walls. Each test gets a reset profile from
 * NewFixture, starts a stage by section number, then acts through the virtual stick, direct calls
 * or fields written by hand before reading the hero and the game back. A step lasts 0.02 s, so
 * expected distances and timers are multiples of that. Calls such as roleBeAttack and makeAtk take
 * effect at once, while movement and timers need Steps.
 */
using System.Numerics;

namespace Jianghu.Game.Tests;

public class HeroTests
{
    private static GameFixture NewFixture()
    {
        // The profile is static and would carry values over from an earlier test, so it is reset
        // before the two settings are written. With these settings a stage starts at 4 health, the
        // figure the hit tests subtract from.
        Logo.resetProfileForTests();
        Logo.role_hp_level = 2;
        Logo.is_sound = 1;
        return new GameFixture();
    }

    [Theory]
    [InlineData(0f, 1f, true)]   // straight up faces +x
    [InlineData(0f, -1f, true)]  // straight down too
    [InlineData(0.6f, 0.8f, true)]
    [InlineData(-0.6f, -0.8f, false)]
    [InlineData(-1f, 0f, false)]
    public void WalkingMovesByTheStickFacesItsWayAndPlaysTheWalk(float h, float v, bool facesPlusX)
    {
        using var fx = NewFixture();
        var game = fx.StartStage(11); // starts facing −x
        var hero = fx.Hero;
        fx.Steps(1);
        // Taken after one step, so that whatever the first step changes is not counted as walking.
        var before = hero.role_transform.Position;

        game.joysk.Drag(h, v);
        fx.Steps(1);

        var after = hero.role_transform.Position;
        // Speed is 4 units per second over one 0.02 s step: a stick at (0.6, 0.8) moves the hero
        // by 0.048 and 0.064.
        Assert.Equal(before.X + h * 4f * 0.02f, after.X, 4);
        Assert.Equal(before.Y + v * 4f * 0.02f, after.Y, 4);
        // Depth was taken from the height before the walk; the next step corrects it.
        Assert.Equal(before.Y - 20f, after.Z, 4);
        // Despite its name, sp_is_left is true when the hero faces +x; the body is then mirrored
        // with an x scale of −1. A stick with h = 0 counts as +x even though this stage starts
        // facing the other way.
        Assert.Equal(facesPlusX, hero.sp_is_left);
        Assert.Equal(facesPlusX ? -1f : 1f, hero.body.Transform.LocalScale.X);
        Assert.Equal(Role.ActWalk, hero.act_index);
        Assert.Equal("xz", hero.sp_efx.CurrentClip);

        game.joysk.Release();
        fx.Steps(1);
        Assert.Equal(after.Y - 20f, hero.role_transform.Position.Z, 4);
        Assert.Equal(Role.ActIdle, hero.act_index);
        Assert.Equal("dj", hero.sp_efx.CurrentClip);
    }

    [Fact]
    public void DuringAnAttackTheStickIsIgnoredUntilTheAttackCompletes()
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);
        var hero = fx.Hero;
        fx.Steps(1);
        var start = hero.role_transform.Position;

        // A whole number asks for a numbered attack, here the clip atk0; a float asks for an
        // angled strike, which follows other rules.
        hero.makeAtk(0);
        game.joysk.Drag(-1f, 0f);
        fx.Steps(3);

        // Only x and y are compared. The hero also still faces +x, although the stick held at −1
        // would have turned it had it been read.
        Assert.Equal(new Vector2(start.X, start.Y), new Vector2(hero.role_transform.Position.X, hero.role_transform.Position.Y));
        Assert.True(hero.sp_is_left);
        Assert.Equal("atk0", hero.sp_efx.CurrentClip);
        Assert.Equal(Role.ActAttack, hero.act_index);

        // Another attack request while attacking is refused.
        hero.makeAtk(2);
        Assert.Equal("atk0", hero.sp_efx.CurrentClip);

        // Completions of other animations do not end it.
        hero.OnAnimationEvent("complete", "gj");
        hero.OnAnimationEvent("complete", "xz");
        Assert.True(hero.atk_ing);

        // The event is raised by hand, so the clip need not play out. The hero is idle again
        // within the call, before another step runs.
        hero.OnAnimationEvent("complete", "atk0");
        Assert.False(hero.atk_ing);
        Assert.Equal(Role.ActIdle, hero.act_index);
        Assert.Equal("dj", hero.sp_efx.CurrentClip);

        // The stick has been held all along, so the first step after the attack already walks and
        // turns.
        fx.Steps(1);
        Assert.True(hero.role_transform.Position.X < start.X);
        Assert.False(hero.sp_is_left);
        Assert.Equal("xz", hero.sp_efx.CurrentClip);
    }

    [Theory]
    [InlineData("atk1")]
    [InlineData("atk3")]
    [InlineData("shoot")]
    public void EachAttackCompletionEndsTheAttack(string clip)
    {
        using var fx = NewFixture();
        fx.StartStage(0);
        var hero = fx.Hero;
        // The attack started is number 1 in each case while the completed clip varies: the end
        // hangs on the clip name belonging to an attack, not on its matching the one that was
        // started.
        hero.makeAtk(1);

        hero.OnAnimationEvent("complete", clip);

        Assert.False(hero.atk_ing);
        Assert.Equal(Role.ActIdle, hero.act_index);
    }

    [Theory]
    [InlineData(-30f, true)]
    [InlineData(45f, false)]
    public void AngledStrikeTurnsTowardTheAimAndIsNotRefused(float angle, bool facesPlusX)
    {
        using var fx = NewFixture();
        fx.StartStage(0);
        var hero = fx.Hero;
        // Puts the hero in an attack first. A numbered request would now be refused, but the
        // angled one replaces the clip with gj.
        hero.makeAtk(0);

        hero.makeAtk(angle);

        // A negative angle faces +x and a positive one −x. The hero faces +x on this stage to
        // begin with, so the 45 case is the one that has to turn it.
        Assert.Equal(facesPlusX, hero.sp_is_left);
        Assert.Equal("gj", hero.sp_efx.CurrentClip);
        Assert.True(hero.atk_ing);
        Assert.Equal(Role.ActAttack, hero.act_index);
    }

    /// <summary>
    /// Names the flag a case raises. Each case raises one alone, so a check lost for one flag
    /// cannot hide behind another.
    /// </summary>
    public enum Shield { Clear, Wudi, Jzz }

    [Theory]
    [InlineData(Shield.Clear)]
    [InlineData(Shield.Wudi)]
    [InlineData(Shield.Jzz)]
    public void AHitUnderAShieldLeavesNoTrace(Shield shield)
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);
        var hero = fx.Hero;
        switch (shield)
        {
            case Shield.Clear: Game.in_clear_state = 1; break;
            case Shield.Wudi: game.role_wudi_state = true; break;
            default: game.role_jzz_state = true; break;
        }
        var children = hero.GameObject.Children.Count;

        // Values 1 and 2 differ in sound and effect, so both are tried against the shield.
        hero.roleBeAttack(1);
        hero.roleBeAttack(2);

        Assert.Equal(4, game.game_hp);
        Assert.False(hero.be_hiting);
        Assert.False(game.img_be_hit.ActiveSelf);
        Assert.True(game.game_no_be_hit);
        Assert.Equal(0, game.as_hit.PlayCount + game.as_bomb.PlayCount);
        Assert.Equal(children, hero.GameObject.Children.Count);
    }

    [Theory]
    [InlineData(1, 3, 1, 0, "hit_efx", 0.4f)]
    [InlineData(2, 2, 0, 1, "efx_bmob", -0.1f)]
    [InlineData(3, 1, 0, 0, null, 0f)] // changes health, plays and shows nothing
    public void AHitOfEachValueCostsThatMuchAndShowsItsKind(int value, int hpAfter, int hitSounds, int bombSounds, string? efx, float efxY)
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);
        var hero = fx.Hero;
        // A copy of the list, so that the effect added by the hit can be told from the children
        // that were there before.
        var children = hero.GameObject.Children.ToList();

        hero.roleBeAttack(value);

        var added = hero.GameObject.Children.Except(children).ToList();
        if (efx == null) Assert.Empty(added);
        else
        {
            var e = Assert.Single(added);
            Assert.Equal(efx, e.Name);
            Assert.Equal(new Vector3(0f, efxY, -1f), e.Transform.LocalPosition);
        }

        // Health starts at 4 and drops by the value: a hit of 3 leaves 1.
        Assert.Equal(hpAfter, game.game_hp);
        Assert.True(hero.be_hiting);
        Assert.Equal(0f, hero.hiting_time);
        Assert.False(game.game_no_be_hit);
        Assert.Equal(hitSounds, game.as_hit.PlayCount);
        Assert.Equal(bombSounds, game.as_bomb.PlayCount);
    }

    [Fact]
    public void HitSoundsNeedTheSoundSwitchOn()
    {
        using var fx = NewFixture();
        // The fixture switches sound on with 1. The value 5 is neither 1 nor 0, so this shows that
        // a nonzero value alone does not play sounds.
        Logo.is_sound = 5;
        var game = fx.StartStage(0);

        fx.Hero.roleBeAttack(1);
        fx.Hero.roleBeAttack(2);

        Assert.Equal(0, game.as_hit.PlayCount + game.as_bomb.PlayCount);
        // Both hits count, 4 − 1 − 2 = 1, so a second hit straight after the first is not refused.
        Assert.Equal(1, game.game_hp);
    }

    [Fact]
    public void HitMemoryFadesAfterMoreThanHalfASecond()
    {
        using var fx = NewFixture();
        fx.StartStage(0);
        var hero = fx.Hero;
        hero.roleBeAttack(1);

        // Written by hand to put the next step on the limit, 0.48 + 0.02 = 0.5, and the one after
        // it past the limit, instead of running 26 steps.
        hero.hiting_time = 0.48f;
        fx.Steps(1);
        Assert.True(hero.be_hiting); // exactly 0.5 is not more than 0.5
        fx.Steps(1);
        Assert.False(hero.be_hiting);
        Assert.Equal(0f, hero.hiting_time);
    }

    [Fact]
    public void DeathIsFoundInOneStepAndDefeatIsAskedOnceMoreThanHalfASecondHasPassed()
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);
        var hero = fx.Hero;
        fx.Steps(1);
        // Below zero on purpose: the step that finds the death also brings health back to 0.
        game.game_hp = -1;
        game.joysk.Drag(1f, 0f);
        var x0 = hero.role_transform.Position.X;

        fx.Steps(1);

        Assert.True(hero.in_dead);
        Assert.Equal(0, game.game_hp);
        // Either of two sounds may play, so their sum is checked; the same sum a step later shows
        // that the sound is not repeated.
        Assert.Equal(1, game.as_dead[0].PlayCount + game.as_dead[1].PlayCount);
        // In the step that finds it, the hero still walks; from the next one it stands.
        var x1 = hero.role_transform.Position.X;
        Assert.True(x1 > x0);
        fx.Steps(1);
        Assert.Equal(x1, hero.role_transform.Position.X);
        // One step's worth after two steps: the step that finds the death adds nothing to the
        // timer.
        Assert.Equal(0.02f, hero.dead_time);
        Assert.Equal(1, game.as_dead[0].PlayCount + game.as_dead[1].PlayCount);

        hero.dead_time = 0.48f;
        fx.Steps(1);
        Assert.Equal(0.5f, hero.dead_time); // reaching 0.5 is not enough
        fx.Steps(1);
        Assert.Equal(0f, hero.dead_time);   // more than 0.5: the defeat was asked for
    }

    [Fact]
    public void StartAndSetUpLeaveTheHeroIdleAndAlive()
    {
        using var fx = NewFixture();
        fx.StartStage(0);
        var hero = fx.Hero;

        Assert.Equal(Role.ActIdle, hero.act_index);
        Assert.Equal("dj", hero.sp_efx.CurrentClip);
        Assert.False(hero.atk_ing || hero.in_dead || hero.be_hiting);
        Assert.Same(hero.Transform, hero.role_transform);
        Assert.Equal(7, hero.follow_pos.Length);
        // The points are children of the hero and so move along with it.
        Assert.All(hero.follow_pos, p => Assert.Same(hero.GameObject, p.GameObject.Parent));
        Assert.Equal("role", hero.GameObject.Tag);
        Assert.Equal("role_hit", hero.GameObject.FindRequired("hit").Tag);
    }

    [Fact]
    public void AddRoleHpHealsOnePoint()
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);
        // Below the starting 4, so the result does not depend on what happens at full health.
        game.game_hp = 2;

        fx.Hero.addRoleHp();

        Assert.Equal(3, game.game_hp);
    }

    [Theory]
    [InlineData(-1f, 0f)]  // into the west wall
    [InlineData(0f, -1f)]  // into the south wall
    [InlineData(0.7f, -0.7f)]
    public void WalkingIntoAWallNeverTakesTheHeroThrough(float h, float v)
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0); // (−18.7, −5) on map 0: the west wall's inner face is at x −23, the south wall's at y −7
        var hero = fx.Hero;
        game.joysk.Drag(h, v);

        var lowestX = float.MaxValue;
        var lowestY = float.MaxValue;
        // 250 steps are 5 s, or 20 units of free walking at full stick, while the west wall is
        // only 4.3 units away. The lowest position is kept at each step, so a brief pass through
        // the wall would show as well.
        for (var i = 0; i < 250; i++)
        {
            fx.Steps(1);
            var p = hero.role_transform.Position;
            lowestX = Math.Min(lowestX, p.X);
            lowestY = Math.Min(lowestY, p.Y);
        }

        // The feet circle (radius 0.32, 0.1 above the origin) may sink a little, never through.
        Assert.True(lowestX > -23f + 0.32f - 0.15f, $"reached x {lowestX}");
        // The circle touches the wall with the origin at y = −7 + 0.32 − 0.1 = −6.78; 0.15 of
        // sinking puts the limit at −6.93.
        Assert.True(lowestY > -7f - 0.1f + 0.32f - 0.15f, $"reached y {lowestY}");
        var pushed = hero.role_transform.Position;
        // Without this a hero that never reached the wall would pass. Contact in x comes at −23 +
        // 0.32 = −22.68, so −22.4 allows a gap of 0.28.
        if (h < 0f) Assert.True(pushed.X < -22.4f, $"stopped short at x {pushed.X}");
        if (v < 0f) Assert.True(pushed.Y < -6.4f, $"stopped short at y {pushed.Y}");

        // Let go: the push out of the wall does not leave it sliding.
        game.joysk.Release();
        // Five steps let the push out of the wall finish; over the next half second the hero may
        // drift less than 0.02.
        fx.Steps(5);
        var settled = hero.role_transform.Position;
        fx.Steps(25);
        Assert.True(Vector2.Distance(new Vector2(settled.X, settled.Y), new Vector2(hero.role_transform.Position.X, hero.role_transform.Position.Y)) < 0.02f);
    }

    [Fact]
    public void TheBodyAreaStrikesEnemyHitBoxesOnlyWhileAttacking()
    {
        using var fx = NewFixture();
        var game = fx.StartStage(0);
        var hero = fx.Hero;
        fx.Steps(1);
        var at = hero.role_transform.Position;
        // Placed 0.6 to the hero's +x side, the way it faces on this stage, with depth following
        // the same y − 20 rule as the hero's.
        var enemyObj = fx.Engine.Instantiate("Pre/sp_enemy0", new Vector3(at.X + 0.6f, at.Y, at.Y - 20f), 0f, game.gk_layer[0].FindRequired("enemies"));
        var enemy = enemyObj.GetRequiredBehaviour<Enemy>();
        // Three steps of closeness without an attack must leave the enemy at its full health of 1.
        fx.Steps(3);
        Assert.Equal(1f, enemy.enemy_hp);

        // Counts the effects already there, so that Skip leaves only those the strike appends.
        var effects = game.sp_layer.Children.Count;
        hero.makeAtk(0);
        fx.Steps(1);

        Assert.True(enemy.enemy_hp < 1f);
        Assert.Contains(game.sp_layer.Children.Skip(effects), o => o.Name == "hit_efx");
    }
}
