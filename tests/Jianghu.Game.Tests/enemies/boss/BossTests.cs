/*
 * Plays the boss fight of section 11 in a stepped test world, from the boss's arrival to the
 * victory panel. A typical test builds a stage with Finale, brings the hero in with Meet, then
 * acts on the returned BossFight, through UseSkill, its counters or blows on the boss, and moves
 * time on with Steps. One step is 0.02 seconds. The boss's picture sets the time scale to 0, so
 * Meet closes the panels before a test starts counting steps. The section and the clear state are
 * static fields of Logo and Game, set anew for each stage.
 */
using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game.Tests;

/// <summary>Section 11: the hall on map 0 where the boss appears, fights and falls.</summary>
public class BossTests
{
    /// <summary>The hall's middle, inside the arena; the hero arrives in the gallery above it.</summary>
    private static readonly Vector2 InTheHall = new(-0.5f, -1.5f);

    /// <summary>
    /// 37 steps are 0.74 seconds. A blow landed sooner after a counted hit may fall within the
    /// guard and not count, so tests that need several hits wait this long between them.
    /// </summary>
    private const int GuardSteps = 37; // a little over the boss's guard after a counted hit

    /// <summary>
    /// The section is set through the callback because the arena is only active in a world built
    /// for section 11. The caller owns the stage and disposes it with using.
    /// </summary>
    private static WorldStage Finale(int seed = 1)
    {
        var s = new WorldStage(() => Logo.gk_index = 11, seed);
        // Stray blows would make these tests about health; the boss is what they look at.
        Game.in_clear_state = 1;
        return s;
    }

    /// <summary>
    /// Fails unless exactly one arena is active, so a test cannot go on with no hall or with two.
    /// </summary>
    private static BossArena Arena(WorldStage s) => Assert.Single(s.All<BossArena>(), a => a.GameObject.ActiveInHierarchy);

    /// <summary>Walks the hero into the hall and closes every panel the meeting opens.</summary>
    private static BossFight Meet(WorldStage s)
    {
        s.MoveHero(InTheHall);
        // The arena notices the hero during a step, not at the move itself, so the fight is read
        // only after this one.
        s.Steps(1);
        var fight = Arena(s).fight;
        Assert.NotNull(fight);
        ClosePanels(s);
        return fight;
    }

    /// <summary>
    /// Closing one panel can open another, so each round looks at both again and returns once
    /// neither is open. The limit of 40 rounds keeps a panel that keeps coming back from hanging
    /// the run. The revive and victory panels are left alone, so tests can still check them
    /// afterwards.
    /// </summary>
    private static void ClosePanels(WorldStage s)
    {
        for (var i = 0; i < 40; i++)
        {
            var g = s.Game;
            if (g.ui_talk.ActiveSelf) g.btnTalkClose();
            else if (g.ui_ts.ActiveSelf) g.btnGameTS_close();
            else return;
        }
    }

    /// <summary>
    /// Looks at direct children of the layer only, and leaves out objects already marked as
    /// destroyed.
    /// </summary>
    private static List<GameObject> Actors(WorldStage s, string name) =>
        s.Game.sp_layer.Children.Where(c => c.Name == name && !c.IsDestroyed).ToList();

    /// <summary>Lands one blow on the boss and lets the step after it run.</summary>
    private static void Blow(WorldStage s, BossFight fight)
    {
        // A counted blow shows in boss_hits, not in health: enemy_hp stays at its maximum after
        // it.
        fight.boss.beAttack(0f, 1);
        s.Steps(1);
    }

    [Fact]
    public void A_revival_beside_the_boss_throws_it_back_and_it_uses_no_skill_until_the_grace_is_over()
    {
        using var s = Finale();
        Logo.debug_index = 1;
        var fight = Meet(s);
        var boss = fight.boss;
        // The boss at the hero's side when the hero falls.
        boss.Transform.Position = Depth.At(s.HeroAt + new Vector2(1f, 0f));
        s.Game.roleBeHit(10);
        // The panel may take some steps to open after the hit. The loop gives it 100 steps, or 2
        // seconds, and the check below tells an open panel from a timeout.
        for (var i = 0; i < 100 && !s.Game.ui_relive.ActiveSelf; i++) s.Steps(1);
        Assert.True(s.Game.ui_relive.ActiveSelf);
        // Read before the revival, so that the same value 95 steps (1.9 seconds) later shows that
        // no new skill was begun, even with the counter far past due.
        var skill = fight.skill_index;

        s.Game.btnReliveVideo(1);
        // Its next skill long due.
        fight.skill_counter = 100f;
        s.Steps(95);

        var p = boss.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), s.HeroAt) >= Game.ReviveThrowReach, $"the boss stands at {p}");
        Assert.Equal(skill, fight.skill_index);
        Assert.False(boss.atk_ing);
        // Once the grace is over the fight goes on.
        for (var i = 0; i < 300 && !boss.atk_ing; i++) s.Steps(1);
        // The loop above also ends after 300 steps, 6 seconds, without any motion, so the result
        // has to be checked here.
        Assert.True(boss.atk_ing);
    }

    [Fact]
    public void Entering_the_hall_calls_the_boss_once_into_the_enemy_layer_and_opens_its_picture()
    {
        using var s = Finale();
        var arena = Arena(s);
        Assert.False(arena.fired);
        Assert.False(arena.boss_bar!.ActiveSelf);

        s.MoveHero(InTheHall);
        s.Steps(1);

        var boss = Assert.Single(s.All<Enemy>(), e => e.is_boss && !e.GameObject.IsDestroyed);
        Assert.Same(s.Game.gk_layer[0].FindRequired("enemies_finale"), boss.GameObject.Parent);
        // The boss may arrive on either side, so tests that need a place near it read its position
        // instead of assuming one.
        Assert.Contains(boss.Transform.Position.X, new[] { 3f, -3f });
        Assert.InRange(boss.Transform.Position.Y, -6f, 1.6f);
        Assert.True(s.Game.ui_talk.ActiveSelf);
        Assert.Equal("ui_talk0", s.Game.ui_talk.FindRequired("img_talk").GetRequiredBehaviour<Jianghu.Engine.UI.UiImage>().Sprite);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        Assert.True(arena.boss_bar.ActiveSelf);

        // Out of the hall and back in: still one boss.
        ClosePanels(s);
        // This is the start point of section 11, outside the arena. Leaving and returning would
        // call a second boss if the arena fired on each entry.
        s.MoveHero(new Vector2(4f, 4.24f));
        s.Steps(2);
        s.MoveHero(InTheHall);
        s.Steps(2);
        Assert.Single(s.All<Enemy>(), e => e.is_boss && !e.GameObject.IsDestroyed);
        Assert.False(s.Game.ui_talk.ActiveSelf);
    }

    [Fact]
    public void The_aim_finds_the_boss_so_knives_reach_it()
    {
        using var s = Finale();
        var fight = Meet(s);
        var at = fight.boss.Transform.Position;
        // Puts the hero 2 units from the boss, towards the middle and at the same height: a boss
        // at x 3 gives x 1, and one at −3 gives −1.
        s.MoveHero(new Vector2(at.X + (at.X > 0f ? -2f : 2f), at.Y));

        s.Game.dealShoot();

        Assert.NotEmpty(Actors(s, "player_bullet"));
    }

    [Fact]
    public void Each_blow_counts_once_per_guard_and_only_the_last_lets_the_boss_fall()
    {
        using var s = Finale();
        var fight = Meet(s);
        Assert.Equal(BossFight.DefaultHits, fight.hits_to_defeat);

        // Blows on consecutive steps, as a strike that stays on the boss deals them: one hit.
        for (var i = 0; i < 5; i++) Blow(s, fight);
        Assert.Equal(1, fight.boss_hits);
        Assert.False(fight.boss.in_dead);
        Assert.Equal(fight.boss.enemy_max_hp, fight.boss.enemy_hp);

        // The first hit is already counted and the last is kept for later. With a total of 5 this
        // would land hits 2, 3 and 4, each after the previous guard has run out.
        for (var hit = 2; hit < fight.hits_to_defeat; hit++)
        {
            s.Steps(GuardSteps);
            Blow(s, fight);
            Assert.Equal(hit, fight.boss_hits);
        }
        // One hit short: still standing, however long it waits.
        s.Steps(60);
        Assert.False(fight.boss.GameObject.IsDestroyed);
        Assert.Equal(1, fight.HitsLeft);

        s.Steps(GuardSteps);
        Blow(s, fight);
        // The defeat counts at once, while the object itself has up to 20 more steps, 0.4 seconds,
        // to go.
        Assert.True(fight.Defeated);
        s.Steps(20);
        Assert.True(fight.boss.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_boss_falling_fells_its_helpers_and_the_victory_panel_follows_its_death()
    {
        using var s = Finale();
        var fight = Meet(s);
        fight.UseSkill(BossSkill.Summon);
        // Reports the calling motion as finished by hand, so the second call can follow without
        // stepping the world.
        fight.boss.OnAnimationEvent("complete", "atk1");
        fight.UseSkill(BossSkill.Summon);
        // Copied to a list now, because the check after the fall needs these same two objects.
        var helpers = fight.LiveSummons().ToList();
        Assert.Equal(2, helpers.Count);
        var arena = Arena(s);

        // Skips the long exchange of blows: one more counted hit is the last.
        fight.boss_hits = fight.hits_to_defeat - 1;
        Blow(s, fight);
        for (var i = 0; i < 30 && !fight.boss.GameObject.IsDestroyed; i++) s.Steps(1);
        Assert.True(fight.boss.GameObject.IsDestroyed);
        Assert.False(s.Game.ui_end.ActiveSelf);
        Assert.True(s.Game.role_wudi_state, "nothing left in the hall may still end the run");

        // Turns the delay into steps, with 2 spare for rounding: a delay of 1 second would give 50
        // + 2 = 52.
        s.Steps((int)(arena.victory_delay / 0.02f) + 2);
        Assert.All(helpers, h => Assert.True(h.IsDestroyed));
        Assert.True(s.Game.ui_end.ActiveSelf);
        Assert.False(s.Game.ui_relive.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        Assert.False(arena.boss_bar!.ActiveSelf);
    }

    [Fact]
    public void With_the_story_still_to_tell_the_boss_speaks_after_its_picture_and_the_end_is_told_before_victory()
    {
        // Builds its own stage because it needs story parts 5 and 6 marked as untold, in a section
        // already marked as seen.
        using var s = new WorldStage(() => { Logo.gk_index = 11; Logo.gk_seen[11] = 1; Array.Clear(Logo.story_told, 5, 2); });
        Game.in_clear_state = 1;
        var g = s.Game;
        s.MoveHero(InTheHall);
        s.Steps(1);
        Assert.Equal("ui_talk0", g.ui_talk.FindRequired("img_talk").GetRequiredBehaviour<Jianghu.Engine.UI.UiImage>().Sprite);
        g.btnTalkClose();
        // The picture's tips come first (李賀's, then 鐵戰's introduction and tip), then the boss speaks.
        Assert.True(g.ui_ts.ActiveSelf);
        g.btnGameTS_close();
        g.btnTalkClose();
        g.btnGameTS_close();
        Assert.Equal(StoryParts.parts[StoryParts.find(StoryCue.BossArrives, 0)].First, g.story_row);
        ClosePanels(s);
        Assert.Equal(1f, s.Engine.Time.TimeScale);

        var fight = Arena(s).fight!;
        fight.boss_hits = fight.hits_to_defeat - 1;
        Blow(s, fight);
        for (var i = 0; i < 200 && !g.ui_talk.ActiveSelf; i++) s.Steps(1);
        Assert.Equal(StoryParts.parts[StoryParts.find(StoryCue.BossFalls, 0)].First, g.story_row);
        Assert.False(g.ui_end.ActiveSelf);
        ClosePanels(s);
        // ClosePanels does not touch the victory panel, so it stays open for this check once the
        // story is closed.
        Assert.True(g.ui_end.ActiveSelf);
    }

    [Theory]
    [InlineData(BossSkill.Fan, "bullet_b1", 3)]
    [InlineData(BossSkill.BombShot, "bullet_b10", 1)]
    [InlineData(BossSkill.Bomb, "sp_zha", 1)]
    public void Each_throwing_skill_leaves_its_shots_in_the_actor_layer(BossSkill skill, string shot, int count)
    {
        using var s = Finale();
        var fight = Meet(s);
        // Counted before the skill, so shots already in the layer do not matter. No step runs in
        // between, so the new ones have not moved yet.
        var before = Actors(s, shot).Count;

        fight.UseSkill(skill);

        Assert.Equal(count, Actors(s, shot).Count - before);
        Assert.True(fight.boss.atk_ing, "the boss plays the skill out before anything else");
        if (skill == BossSkill.Bomb)
        {
            var bomb = Actors(s, shot)[^1].Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(bomb.X, bomb.Y), s.HeroAt) < 0.01f, "the bomb drops at the hero's feet");
        }
    }

    [Fact]
    public void Calls_for_help_stop_at_three_live_helpers_who_join_the_enemy_layer()
    {
        using var s = Finale();
        var fight = Meet(s);
        var layer = s.Game.gk_layer[0].FindRequired("enemies_finale");
        var needKill = Logo.game_need_kill;

        // One call more than the limit of three. Both motions are reported as finished each time,
        // since the last call throws a fan instead of summoning.
        for (var i = 0; i < 4; i++)
        {
            fight.UseSkill(BossSkill.Summon);
            fight.boss.OnAnimationEvent("complete", "atk1");
            fight.boss.OnAnimationEvent("complete", "shoot");
        }

        var helpers = fight.LiveSummons().ToList();
        Assert.Equal(fight.max_summons, helpers.Count);
        Assert.All(helpers, h => Assert.Same(layer, h.Parent));
        Assert.All(helpers, h => Assert.Equal(1, h.GetRequiredBehaviour<Enemy>().enemy_index));
        // Each helper adds one to the kills the section needs; the refused fourth call adds none.
        Assert.Equal(needKill + fight.max_summons, Logo.game_need_kill);
        // The fourth call found enough help about and threw a fan instead.
        Assert.Equal(3, Actors(s, "bullet_b1").Count);
    }

    [Fact]
    public void Left_to_itself_the_boss_uses_every_skill_in_turn_and_ends_its_motions()
    {
        using var s = Finale();
        var fight = Meet(s);
        var seen = new HashSet<string>();
        var zha = 0;
        var b10 = 0;
        // 700 steps are 14 seconds. Shots do not stay in the layer, so the highest count seen is
        // kept instead of the count at the end.
        for (var i = 0; i < 700; i++)
        {
            s.Steps(1);
            zha = Math.Max(zha, Actors(s, "sp_zha").Count);
            b10 = Math.Max(b10, Actors(s, "bullet_b10").Count);
            if (fight.LiveSummons().Any()) seen.Add("summon");
        }
        Assert.True(zha > 0, "a bomb was dropped");
        Assert.True(b10 > 0, "a bomb shot was fired");
        Assert.Contains("summon", seen);
        Assert.False(fight.boss.GameObject.IsDestroyed);
        // Not stuck in a motion: within a second and a half of any skill it is free again.
        for (var i = 0; i < 80 && fight.boss.atk_ing; i++) s.Steps(1);
        Assert.False(fight.boss.atk_ing);
    }

    [Fact]
    public void Outside_section_eleven_the_hall_holds_no_arena()
    {
        // Section 0 uses the same map 0, so the same point in the hall is reached and only the
        // section differs.
        using var s = new WorldStage(() => Logo.gk_index = 0);
        Assert.DoesNotContain(s.All<BossArena>(), a => a.GameObject.ActiveInHierarchy);
        s.MoveHero(InTheHall);
        s.Steps(2);
        Assert.DoesNotContain(s.All<Enemy>(), e => e.is_boss);
    }
}
