/*
 * Pins down how enemies behave by placing one and the hero on a CombatStage, advancing it in steps
 * of 0.02 seconds and reading the enemy's public state. Delays are therefore counted in steps,
 * often with a step of slack for float sums. Blows are given by calling beAttack directly, and
 * several tests set the static Game and Logo levels first because the blow reads them. Tests that
 * study a blow alone usually put the hero out of sight, so that walking and attacking do not
 * disturb the result.
 */
using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game.Tests;

/// <summary>Enemies: watching and closing in, attack timing, blows, stun, poison, death, bosses.</summary>
public class EnemyTests
{
    /// <summary>
    /// The number in a path is not the enemy_index: the rules give kind 1 the clip "shoot", while
    /// sp_enemy1 strikes with "atk1".
    /// </summary>
    private const string Thug = "Pre/sp_enemy1";
    private const string Thrower = "Pre/sp_enemy0";
    private const string Spear = "Pre/sp_enemy9";

    /// <summary>
    /// The boss flag is set on the spawned enemy and not taken from the path, so a plain thug can
    /// be tested under the boss rules.
    /// </summary>
    private static Enemy Spawn(CombatStage s, string path, float x, float y, bool boss = false)
    {
        var e = s.AddEnemy(path, x, y).GetRequiredBehaviour<Enemy>();
        e.is_boss = boss;
        return e;
    }

    /// <summary>Steps until the enemy starts an attack; the number of steps, or −1.</summary>
    private static int StepsToAttack(CombatStage s, Enemy e, int limit)
    {
        // Counts to the next start of an attack, that is to atk_ing turning from false to true. An
        // attack already running is not counted; it must end first. Called again right after a
        // hit, it thus measures from one start to the next.
        var was = e.atk_ing;
        for (var i = 1; i <= limit; i++)
        {
            s.Steps(1);
            if (e.atk_ing && !was) return i;
            was = e.atk_ing;
        }
        // Callers see −1 as a failure, since it lies outside each range they accept.
        return -1;
    }

    /// <summary>
    /// The pauses run from the start of one attack to the start of the next. The third row makes
    /// the thug a boss, which lengthens its pause from 50 to 150 steps.
    /// </summary>
    public static TheoryData<string, bool, int> AttackPauses => new()
    {
        { Thug, false, 50 },     // close combat: 1 s
        { Thrower, false, 150 }, // the thrower: 3 s
        { Thug, true, 150 },     // any boss: 3 s
    };

    [Theory]
    [MemberData(nameof(AttackPauses))]
    public void A_fresh_enemy_attacks_after_half_a_second_in_reach_then_waits_its_pause(string path, bool boss, int pauseSteps)
    {
        using var s = new CombatStage();
        var e = Spawn(s, path, 0.8f, 0f, boss);
        // 0.5 s of steps with the hero in reach, plus the step in which the first stay arrives.
        var first = StepsToAttack(s, e, 60);
        Assert.InRange(first, 25, 27);
        var second = StepsToAttack(s, e, pauseSteps + 10);
        Assert.InRange(second, pauseSteps - 1, pauseSteps + 1);
    }

    /// <summary>
    /// The kinds as the rules give them, by <c>enemy_index</c>: the distance it closes in to, the
    /// pause after an attack (in steps), and the clip its attack plays.
    /// </summary>
    private static readonly Dictionary<int, (float Closing, int PauseSteps, string Clip)> KindRules = new()
    {
        [1] = (3f, 150, "shoot"),
        [2] = (1f, 50, "atk1"),
        [10] = (3f, 50, "atk1"),
        [11] = (3f, 50, "atk1"),
        [12] = (4f, 50, "atk1"),
    };

    /// <summary>
    /// The rows come from the game's own table, so a kind added there is tested at once, and fails
    /// until KindRules holds a row for it.
    /// </summary>
    public static TheoryData<int> EveryKind()
    {
        var data = new TheoryData<int>();
        foreach (var kind in EnemyKind.All) data.Add(kind.Index);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void Every_kind_closes_in_to_its_distance_then_attacks_with_its_clip_and_waits_its_pause(int index)
    {
        Assert.True(KindRules.TryGetValue(index, out var rule), $"enemy kind {index} has no row in the rules' table of kinds");

        // Tries 0.3 on either side of the closing distance: kind 2, which closes in to 1, must
        // walk from 1.3 and stand at 0.7. Each try has its own stage, so no movement carries over.
        foreach (var (gap, closes) in new[] { (rule.Closing + 0.3f, true), (rule.Closing - 0.3f, false) })
        {
            using var walk = new CombatStage();
            var e = Spawn(walk, EnemyKind.TemplatePath(index), 0f, 0f);
            Assert.Equal(index, e.enemy_index);
            // Sight alone decides here; the attack area would stop the walk.
            e.GameObject.FindRequired("atk_wide").SetActive(false);
            walk.PlaceHero(gap, 0f);
            // A few steps let the enemy notice the hero before its starting point is taken.
            walk.Steps(3);
            var start = e.Transform.Position.X;
            walk.Steps(10);
            var moved = e.Transform.Position.X - start;
            // The hero stands on the +x side, so the closing case must move that way and not
            // merely move.
            Assert.True(closes ? moved > 0.02f : MathF.Abs(moved) < 1e-3f, $"kind {index} with the hero {gap} away moved {moved}");
        }

        // A fresh stage with the attack area still on, for the timing; the walking stages had it
        // switched off.
        using var s = new CombatStage();
        var enemy = Spawn(s, EnemyKind.TemplatePath(index), 0.8f, 0f);
        Assert.InRange(StepsToAttack(s, enemy, 60), 25, 27);
        // Read in the very step the attack starts, before the clip can end or change.
        Assert.Equal(rule.Clip, enemy.sp_efx.CurrentClip);
        Assert.InRange(StepsToAttack(s, enemy, rule.PauseSteps + 10), rule.PauseSteps - 1, rule.PauseSteps + 1);
    }

    [Fact]
    public void A_throw_fires_a_knife_at_once()
    {
        using var s = new CombatStage();
        var e = Spawn(s, Thrower, 2.5f, 0f);
        Assert.NotEqual(-1, StepsToAttack(s, e, 60));
        Assert.Equal("shoot", e.sp_efx.CurrentClip);
        // No step is taken between the start of the attack and this count, so a knife thrown later
        // in the clip would fail.
        Assert.Single(s.Actors("bullet_b1"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]   // a boss's contact never hurts
    public void A_close_combat_strike_hurts_the_hero_once(bool boss, int damage)
    {
        using var s = new CombatStage();
        // The hero has to be open to damage here, or neither row could tell a harmless contact
        // from a protected hero.
        s.HeroImmune = false;
        var e = Spawn(s, Thug, 0.7f, 0f, boss);
        var hp = s.Game.game_hp;
        Assert.NotEqual(-1, StepsToAttack(s, e, 60));
        // Waits out the whole strike, so that contact lasting several steps would show as more
        // than one heart lost.
        s.StepUntil(() => !e.atk_ing, 100);
        Assert.Equal(hp - damage, s.Game.game_hp);
    }

    /// <summary>
    /// A height difference weighs about 1.41 times as much as a sideways one, which is why 2.5
    /// above still closes in while 2.5 to the side does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f, true)]    // 2.5 above weighs 3.54 > 3: keeps closing
    [InlineData(2.5f, 0f, false)]   // 2.5 to the side: near enough
    [InlineData(3.4f, 0f, true)]
    [InlineData(0f, 2f, false)]     // 2.83
    public void A_long_reach_enemy_closes_in_while_farther_than_three(float heroX, float heroY, bool closes)
    {
        using var s = new CombatStage();
        var e = Spawn(s, Spear, 0f, 0f);
        // Sight alone decides here; the attack area would stop the walk.
        e.GameObject.FindRequired("atk_wide").SetActive(false);
        s.PlaceHero(heroX, heroY);
        s.Steps(3);
        var start = e.Transform.Position;
        s.Steps(20);
        var moved = e.Transform.Position - start;
        var travel = new Vector2(moved.X, moved.Y).Length();
        if (closes)
        {
            Assert.True(travel > 0.05f, $"moved {travel}");
            var towards = Vector2.Normalize(new Vector2(heroX, heroY));
            // A dot product above 0.95 allows the walk to stray about 18 degrees from the straight
            // line to the hero.
            Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(moved.X, moved.Y)), towards) > 0.95f);
            // The act_index is 11 while walking; elsewhere in these tests it is 10 when idle, 20
            // when stunned and 1 in an attack.
            Assert.Equal(11, e.act_index);
        }
        else
        {
            Assert.True(travel < 1e-3f, $"moved {travel}");
        }
        Assert.True(e.in_watch_wide);
        // A hero straight above, with an X of 0, counts as being on the right.
        Assert.Equal(heroX >= 0f, e.is_right);
        // Facing right means a negative X scale, because the art is drawn facing −x.
        Assert.Equal(e.is_right ? -0.3f : 0.3f, e.Transform.LocalScale.X, 4);
        // Depth is set in the enemy's step, before the physics step moves it a little.
        Assert.Equal(e.Transform.LocalPosition.Y - 20f, e.Transform.LocalPosition.Z, 1);
    }

    [Fact]
    public void An_enemy_that_loses_sight_of_the_hero_stands_idle()
    {
        using var s = new CombatStage();
        var e = Spawn(s, Thug, 2.5f, 0f);
        s.Steps(10);
        Assert.Equal(11, e.act_index);
        s.PlaceHero(-30f, 0f);
        // The loss of sight needs a step or more to reach the enemy, so its state is not read
        // straight after the move.
        s.Steps(3);
        Assert.False(e.in_watch_wide);
        Assert.Equal(10, e.act_index);
        Assert.Equal("dj", e.sp_efx.CurrentClip);
    }

    [Fact]
    public void A_blow_stuns_shoves_away_from_the_attacker_and_drops_blows_meanwhile()
    {
        using var s = new CombatStage();
        // With the hero far off the enemy has no reason to walk, so the distance it moves comes
        // from the shove alone.
        s.PlaceHero(-20f, 0f);
        var e = Spawn(s, Thug, 0f, 0f);
        s.Steps(2);
        e.beAttack(-90f, 0);                       // from the −x side, pushing towards +x
        Assert.True(e.be_hiting);
        Assert.Equal(20, e.act_index);
        Assert.Single(s.Actors("up_txt"));
        e.beAttack(-90f, 5);                       // during the stun: dropped
        Assert.Single(s.Actors("up_txt"));
        // The first blow carried 0 damage and the second, of 5, was dropped; had it counted, the
        // single point of health would be gone.
        Assert.Equal(1f, e.enemy_hp);
        s.Steps(50);
        Assert.False(e.be_hiting);
        // The 50 steps outlast the stun, so both the end of the stun and the full length of the
        // shove are seen.
        Assert.InRange(e.Transform.Position.X, 0.8f, 3f);
        Assert.Equal(0f, e.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_blow_during_an_attack_stuns_but_the_attack_plays_on()
    {
        using var s = new CombatStage();
        var e = Spawn(s, Thug, 0.7f, 0f);
        Assert.NotEqual(-1, StepsToAttack(s, e, 60));
        e.beAttack(-90f, 0);
        Assert.True(e.be_hiting);
        // The stun is noted, but the action stays that of the attack; an enemy struck outside an
        // attack goes to 20.
        Assert.Equal(1, e.act_index);
        Assert.Equal("atk1", e.sp_efx.CurrentClip);
        Assert.Single(s.Actors("up_txt"));
    }

    /// <summary>
    /// A level of 100 makes the chance certain and 0 rules it out, so no row depends on luck. An
    /// ordinary enemy here has 1 health and dies in each case; the rows differ in which number pops
    /// up and what it says.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "up_txt", "-1", true)]
    [InlineData(100, 0, "up_txt_b", "-2", true)]   // a critical doubles and shows 2
    [InlineData(0, 100, "up_txt_sk", "秒杀", true)] // instant kill
    public void A_blow_on_an_ordinary_enemy(int baoji, int secondKill, string number, string text, bool dies)
    {
        using var s = new CombatStage();
        Game.level_baoji = baoji;
        Game.level_second_kill = secondKill;
        var e = Spawn(s, Thug, 2f, 0f);
        e.beAttack(0f, 1);
        var shown = Assert.Single(s.Actors(number));
        Assert.Equal(text, shown.GetRequiredBehaviour<UpTxt>().txt.Text);
        Assert.Equal(dies, !(e.enemy_hp > 0f));
        // The hit effect hangs on the enemy itself, while the number is an actor of the stage.
        Assert.Single(e.GameObject.Children, c => c.Name == "hit_efx");
    }

    [Fact]
    public void Rage_defeats_an_ordinary_enemy_at_once()
    {
        using var s = new CombatStage();
        s.Game.role_baonu_state = true;
        var e = Spawn(s, Thug, 2f, 0f);
        // The blow carries no damage, so only the rage can have emptied the health.
        e.beAttack(0f, 0);
        Assert.Single(s.Actors("up_txt_sk"));
        Assert.Equal(0f, e.enemy_hp);
    }

    [Fact]
    public void A_boss_is_never_stunned_nor_killed_outright_and_every_blow_counts()
    {
        using var s = new CombatStage();
        s.PlaceHero(-20f, 0f);
        // Rage and a certain instant kill are both switched on, and either would fell an ordinary
        // enemy.
        s.Game.role_baonu_state = true;
        Game.level_second_kill = 100;
        var e = Spawn(s, "Pre/sp_boss-10", 0f, 0f, boss: true);
        s.Steps(2);
        var start = e.Transform.Position;
        e.beAttack(-90f, 0);
        s.Steps(1);
        // Comes one step after the first blow, when an ordinary enemy would still be stunned and
        // drop it; two numbers prove that the boss takes both.
        e.beAttack(-90f, 0);
        Assert.False(e.be_hiting);
        Assert.Equal(1f, e.enemy_hp);
        Assert.Empty(s.Actors("up_txt_sk"));
        Assert.Equal(2, s.Actors("up_txt").Count);
        s.Steps(10);
        Assert.True(Vector3.Distance(start, e.Transform.Position) < 0.05f, "a boss is not knocked back");
        // A boss's attack value is 0.1 against the 1 of the ordinary enemy below.
        Assert.Equal(0.1f, e.getItem_atk(), 5);
        var ordinary = Spawn(s, Thug, 5f, 5f);
        s.Steps(1);
        Assert.Equal(1f, ordinary.getItem_atk());
    }

    /// <summary>
    /// The tick takes half the hero's attack as a whole number. An attack of 1 leaves the enemy its
    /// 1 health, while an attack of 4 takes 2 and kills it.
    /// </summary>
    [Theory]
    [InlineData(1, "-0", false)]   // 1 × 0.5 is 0: the tick still shows
    [InlineData(4, "-2", true)]
    public void Poison_ticks_every_second_after_the_stun(int roleAtk, string text, bool dies)
    {
        using var s = new CombatStage();
        s.PlaceHero(-20f, 0f);
        Logo.role_atk = roleAtk;
        Game.level_du = 1;
        var e = Spawn(s, Thug, 0f, 0f);
        s.Steps(2);
        // A blow of 0 damage plants the poison without hurting, so the health lost later is the
        // poison's alone.
        e.beAttack(0f, 0);
        Assert.True(e.in_fire);
        var steps = s.StepUntil(() => s.Actors("up_txt_burn").Count > 0, 120);
        // The stun (up to 0.3 s) holds the poison clock, then the tick comes after more than 1 s.
        Assert.InRange(steps, 51, 68);
        Assert.Equal(text, s.Actors("up_txt_burn")[0].GetRequiredBehaviour<UpTxt>().txt.Text);
        // The tick only lowers the health; the enemy finds itself dead in its next step.
        s.Steps(1);
        Assert.Equal(dies, e.in_dead);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_dead_enemy_leaves_its_effect_and_sound_after_more_than_0_3_s(int isSound, int sounds)
    {
        using var s = new CombatStage();
        s.PlaceHero(-20f, 0f);
        Logo.is_sound = isSound;
        var e = Spawn(s, Thug, 1f, 2f);
        s.Steps(2);
        // Kills and sounds are compared with their values before the blow, so the test does not
        // rely on either counter starting at zero.
        var kills = s.Game.game_kill_num;
        var heard = s.DeathSounds;
        e.beAttack(0f, 1);
        s.Steps(1);                                // finds health at 0
        Assert.True(e.in_dead);
        e.beAttack(0f, 1);                         // the dead ignore blows
        Assert.Single(s.Actors("up_txt"));
        s.Steps(15);                               // 0.30 s: not yet past
        Assert.False(e.GameObject.IsDestroyed);
        Assert.Empty(s.Actors("dead_efx"));
        // The place is noted while the enemy still exists, to compare the effect with it after the
        // next step removes it.
        var at = e.Transform.Position;
        s.Steps(1);                                // 0.32 s
        Assert.True(e.GameObject.IsDestroyed);
        var efx = Assert.Single(s.Actors("dead_efx"));
        var p = efx.Transform.LocalPosition;
        Assert.Equal(at.X, p.X, 2);
        Assert.Equal(at.Y + 0.5f, p.Y, 2);
        // An enemy's own depth is its Y minus 20, and the effect lies 0.1 below that: about −18.1
        // for an enemy at a height of 2.
        Assert.Equal(at.Y - 20f - 0.1f, p.Z, 2);
        Assert.Equal(kills + 1, s.Game.game_kill_num);
        Assert.Equal(heard + sounds, s.DeathSounds);
    }

    [Fact]
    public void A_frozen_stage_holds_enemies_and_their_clocks()
    {
        using var s = new CombatStage();
        var e = Spawn(s, Thug, 0.8f, 0f);
        s.Steps(5);
        // Taken after five steps, when the clock is already running; it must then be exactly
        // unchanged, not merely short of an attack.
        var delay = e.atk_delay;
        var at = e.Transform.Position;
        Game.in_relive_state = true;
        try
        {
            // 60 steps are well past the half second after which an enemy in reach would otherwise
            // strike.
            s.Steps(60);
            Assert.Equal(delay, e.atk_delay);
            Assert.False(e.atk_ing);
            Assert.True(Vector3.Distance(at, e.Transform.Position) < 0.2f);
        }
        finally { Game.in_relive_state = false; }
    }

    /// <summary>
    /// In the last row the hero stays on its side, which shows that the enemy does not turn without
    /// cause.
    /// </summary>
    [Theory]
    // the hero's side of the enemy at first, the side it circles round to (both within the attack reach)
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, 1f)]
    public void An_enemy_faces_the_hero_when_it_strikes_and_turns_as_the_hero_circles_it(float first, float then)
    {
        using var s = new CombatStage();
        var e = Spawn(s, Thug, 0f, 0f);
        s.PlaceHero(0.8f * first, 0f);

        Assert.NotEqual(-1, StepsToAttack(s, e, 60));
        Assert.Equal(first > 0f, e.is_right);

        // Round to the other side, as close as before, in the middle of the strike.
        s.PlaceHero(0.8f * then, 0.2f);
        s.Steps(3);

        // The enemy turns although its strike is still under way, so facing is not fixed when the
        // attack begins.
        Assert.Equal(then > 0f, e.is_right);
        // Mirrored for +x: the art is drawn facing −x.
        Assert.Equal(then > 0f ? -0.3f : 0.3f, e.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hit_effect_on_an_enemy_keeps_its_own_size_whichever_way_the_enemy_faces(bool right)
    {
        using var s = new CombatStage();
        var e = Spawn(s, Thug, 2f, 0f);
        s.Steps(1);
        // The facing is forced by hand and the blow follows without a step between, since the
        // enemy's own step could turn it again.
        e.Transform.LocalScale = new Vector3(right ? -0.3f : 0.3f, 0.3f, 1f);

        e.beAttack(0f, 0);

        var efx = Assert.Single(e.GameObject.Children, c => c.Name == "hit_efx");
        // The world scale multiplies parent and child, so under an enemy scaled 0.3 the effect
        // needs about 3.33 of its own to reach 1. X must come out as +1 for a mirrored enemy too,
        // so the effect has to undo the sign as well as the size.
        var size = efx.Transform.LossyScale;
        Assert.Equal(1f, size.X, 3);
        Assert.Equal(1f, size.Y, 3);
    }
}
