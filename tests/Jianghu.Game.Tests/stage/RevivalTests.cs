using System.Numerics;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

public class RevivalTests
{
    private static UiButton ReviveButton(Game g) => g.ui_relive.FindRequired("btn_video").GetRequiredBehaviour<UiButton>();
    private static UiButton BackButton(Game g) => g.ui_relive.FindRequired("btn_back").GetRequiredBehaviour<UiButton>();

    /// <summary>Lets the hero die of a heavy blow and waits for the defeat panel.</summary>
    private static void Die(Game g, Action step)
    {
        // Ten is more than any health used here (2 or 4), so a single blow is enough. The panel
        // opens only some steps later, hence the wait of at most 100 steps; if it never opens, the
        // assertion below fails.
        g.roleBeHit(10);
        for (var i = 0; i < 100 && !g.ui_relive.ActiveSelf; i++) step();
        Assert.True(g.ui_relive.ActiveSelf);
        Assert.True(g.sp_role.GetRequiredBehaviour<Role>().in_dead);
    }

    [Fact]
    public void Defeat_panel_offers_the_revival_beside_the_way_back_and_in_debug_it_revives_at_once()
    {
        // Health class 2 gives four points of health, and debug_index 1 makes the video button pay
        // without an advert.
        using var s = new WorldStage(() => { Logo.role_hp_level = 2; Logo.debug_index = 1; });
        var g = s.Game;
        Die(g, () => s.Steps(1));

        var revive = ReviveButton(g);
        var back = BackButton(g);
        Assert.True(revive.Interactable && back.Interactable);
        // The revival above the row of the new run and the way back.
        var again = g.ui_relive.FindRequired("btn_again").GetRequiredBehaviour<UiButton>();
        Assert.Equal(again.GameObject.Transform.LocalPosition.Y, back.GameObject.Transform.LocalPosition.Y);
        // A larger Y is higher on the panel.
        Assert.True(revive.GameObject.Transform.LocalPosition.Y > back.GameObject.Transform.LocalPosition.Y);

        Assert.True(revive.Click());

        // video_index 1 marks the video as one for a revival; the item offer uses 0.
        Assert.Equal((1, true), (g.video_index, g.video_success1));
        Assert.False(g.ui_relive.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.Equal((4, 4), (g.game_hp, g.game_max_hp));
        Assert.False(s.Role.in_dead);
        var x = s.HeroAt.X;
        // Walking shows that the hero obeys the joystick again and that the stage is really
        // running.
        s.Walk(new Vector2(1f, 0f), 10);
        Assert.True(s.HeroAt.X > x);

        // A second death offers it again.
        Die(g, () => s.Steps(1));
        // The second blow comes soon after the first revival and still kills, because Die calls
        // Game.roleBeHit and not Role.roleBeAttack, the call that the grace turns away.
        Assert.True(ReviveButton(g).Click());
        Assert.Equal(4, g.game_hp);
    }

    /// <summary>
    /// The rows are a filled advert and a secondary one, both watched to the end, and a filled one
    /// closed early.
    /// </summary>
    [Theory]
    [InlineData(AdFill.Fill, true)]
    [InlineData(AdFill.Secondary, true)]
    [InlineData(AdFill.Fill, false)]
    public void Revival_for_a_rewarded_video_pays_only_for_a_video_watched_to_its_end(AdFill fill, bool watched)
    {
        using var t = new TitleScreen(fill: fill);
        // Role 0 starts with two health, which is the full health expected after a paid revival.
        t.Logo.btnSelect(0);
        t.Settle();
        t.LoadAds();
        // The new run's tutorial and story are not what this is about.
        Array.Fill(Logo.gk_seen, 1);
        Array.Fill(Logo.story_told, 1);
        var g = Game.share();
        Die(g, () => t.Steps(1));
        // The interstitial that the stage end shows comes and goes first.
        if (t.Ads.Current?.Kind == AdKind.Interstitial) t.AdvanceAds(t.Ads.InterstitialSeconds);
        else if (t.Ads.IsShowing) t.AdvanceAds(t.Ads.SecondarySeconds);
        // An advert left over from the stage end would satisfy the IsShowing check further down
        // without the button having done anything.
        Assert.False(t.Ads.IsShowing);
        t.AdvanceAds(t.Ads.LoadSeconds); // a moment on the panel: the services load again

        t.Tap(ReviveButton(g));

        // The request is noted but not yet paid: with the developer switch off, video_success1
        // stays false until the video ends.
        Assert.Equal((1, false), (g.video_index, g.video_success1));
        Assert.True(t.Ads.IsShowing);
        Assert.NotEqual(AdKind.Interstitial, t.Ads.Current?.Kind);
        // The two kinds of advert run for different times. After an early close, advancing by zero
        // lets the result arrive without counting as time watched.
        if (watched) t.AdvanceAds(fill == AdFill.Fill ? t.Ads.RewardedSeconds : t.Ads.SecondarySeconds);
        else { t.Ads.CloseEarly(); t.AdvanceAds(0f); }

        // All four results turn on watched alone: an unpaid video leaves the panel open, the hero
        // dead, time at 0 and health at 0.
        Assert.Equal(watched, !g.ui_relive.ActiveSelf);
        Assert.Equal(watched, !g.sp_role.GetRequiredBehaviour<Role>().in_dead);
        Assert.Equal(watched ? 1f : 0f, t.Engine.Time.TimeScale);
        Assert.Equal(watched ? 2 : 0, g.game_hp);
    }

    [Fact]
    public void Revival_with_no_video_to_be_had_says_so_and_keeps_the_defeat_panel()
    {
        using var t = new TitleScreen(fill: AdFill.Empty);
        t.Logo.btnSelect(0);
        t.Settle();
        t.LoadAds();
        Array.Fill(Logo.gk_seen, 1);
        var g = Game.share();
        Die(g, () => t.Steps(1));

        g.btnReliveVideo(1);

        // Single demands exactly one notice, and the check at the end uses it again to show that
        // index 0 adds no second one.
        var notice = Assert.Single(g.other_layer.Children);
        Assert.Equal("Loading failed! Check the network and try again!", notice.FindRequired("txt").GetRequiredBehaviour<UiText>().Text);
        Assert.True(g.ui_relive.ActiveSelf);
        Assert.Equal(0f, t.Engine.Time.TimeScale);
        // Indexes the button does not use do nothing.
        g.btnReliveVideo(0);
        Assert.Single(g.other_layer.Children);
    }

    /// <summary>
    /// A stage whose hero has died and been revived at once (the developer switch pays the video);
    /// what <paramref name="beforeDeath"/> places has started by then, as what stands on a map has.
    /// </summary>
    private static WorldStage Revived(Action<WorldStage>? whileDead = null, Action<WorldStage>? beforeDeath = null)
    {
        var s = new WorldStage(() => { Logo.role_hp_level = 2; Logo.debug_index = 1; });
        beforeDeath?.Invoke(s);
        s.Steps(1);
        Die(s.Game, () => s.Steps(1));
        whileDead?.Invoke(s);
        Assert.True(ReviveButton(s.Game).Click());
        return s;
    }

    [Theory]
    // steps after the revival, whether a blow then hurts
    [InlineData(25, false)]    // 0.5 s
    [InlineData(99, false)]    // the last step of the grace
    [InlineData(100, true)]    // 2 s: over
    [InlineData(500, true)]    // 10 s
    public void A_revived_hero_is_unhurt_by_blows_for_two_seconds_and_blinks_meanwhile(int steps, bool hurt)
    {
        // At 0.02 s a step, 99 steps make 1.98 s and 100 make 2 s, so these two rows pin the end
        // of the grace to a single step.
        using var s = Revived();
        var alphas = new HashSet<float>();
        for (var i = 0; i < steps; i++)
        {
            s.Steps(1);
            alphas.Add(s.Role.sp_efx.Alpha);
        }

        // A blow of 1 takes four health to three once the grace is over and leaves it at four
        // before.
        s.Role.roleBeAttack(1);

        Assert.Equal(hurt ? 3 : 4, s.Game.game_hp);
        Assert.Equal(!hurt, s.Game.inReviveGrace);
        // Within the grace the figure blinks; after it, it is drawn whole.
        if (!hurt) Assert.Contains(alphas, a => a < 1f);
        // Both a lowered and a full alpha must turn up, so a figure that is merely faint
        // throughout would fail. Past the grace only the latest alpha counts, because the set
        // still holds values from the blinking.
        if (!hurt) Assert.Contains(1f, alphas);
        else Assert.Equal(1f, s.Role.sp_efx.Alpha);
    }

    [Fact]
    public void A_revival_clears_shots_near_the_hero_and_throws_close_enemies_out_of_reach_stunned()
    {
        GameObject? nearShot = null, farShot = null, nearEnemy = null, farEnemy = null;
        using var s = Revived(s =>
        {
            // Placed while the defeat panel holds the stage.
            GameObject Shot(float dx)
            {
                var at = s.HeroAt + new Vector2(dx, 0.5f);
                var shot = s.Engine.Instantiate("Pre/bullet_b1", new Vector3(at, at.Y - 20f), 0f, s.Game.sp_layer);
                shot.GetRequiredBehaviour<BulletEnemy>().delay_bullet = 10f;
                return shot;
            }
            nearShot = Shot(-2.8f);
            farShot = Shot(-3.3f);
        }, beforeDeath: s =>
        {
            nearEnemy = s.Place("enemy", s.HeroAt + new Vector2(1f, 0f), properties: new { template = "Pre/sp_enemy0" });
            farEnemy = s.Place("enemy", s.HeroAt + new Vector2(0f, -3.4f), properties: new { template = "Pre/sp_enemy0" });
        });
        var hero = s.HeroAt;
        float Away(GameObject obj) => Vector2.Distance(new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y), hero);
        var farAt = farEnemy!.Transform.Position;

        // Out of reach within a moment, and held there (stunned) for the rest of the grace.
        s.Steps(15);
        var closest = float.MaxValue;
        for (var i = 15; i < 98; i++)
        {
            s.Steps(1);
            closest = MathF.Min(closest, Away(nearEnemy!));
        }

        Assert.True(nearShot!.IsDestroyed);
        Assert.False(farShot!.IsDestroyed);
        Assert.True(closest >= Game.ReviveThrowReach, $"came back to {closest} within the grace");
        Assert.True(nearEnemy!.GetRequiredBehaviour<Enemy>().stun_time > 0f);
        // One beyond the reach is left to its walk: not thrown, not stunned.
        Assert.Equal(0f, farEnemy.GetRequiredBehaviour<Enemy>().stun_time);
        Assert.NotEqual(farAt, farEnemy.Transform.Position);
        Assert.Equal(4, s.Game.game_hp);
    }

    [Fact]
    public void An_enemy_thrown_towards_a_wall_stops_short_of_it_and_still_lands_out_of_reach()
    {
        GameObject? enemy = null;
        var wallAt = Vector2.Zero;
        // A long wall right behind the enemy, on the line from the hero through it.
        using var s = Revived(beforeDeath: s =>
        {
            wallAt = s.HeroAt + new Vector2(2f, 0f);
            s.Place("wall", wallAt, new Vector2(0.4f, 12f));
            enemy = s.Place("enemy", s.HeroAt + new Vector2(1f, 0f), properties: new { template = "Pre/sp_enemy0" });
        });
        var hero = s.HeroAt;
        s.Steps(30);

        var p = enemy!.Transform.Position;
        Assert.True(p.X < wallAt.X, $"thrown through the wall to {p}");
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), hero) >= Game.ReviveThrowReach, $"landed at {p}, hero at {hero}");
    }

    public static TheoryData<int, int> Stands => new()
    {
        // Section, role: where a hero that stands still is soon killed by the enemies that come.
        { 1, 0 }, { 1, 1 }, { 1, 2 }, { 2, 0 }, { 2, 1 },
    };

    /// <summary>
    /// The real section, as a player meets it: the hero stands still until the enemies kill it, the
    /// revival is paid, and it goes on standing still among the very enemies that killed it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stands))]
    public void A_revived_hero_standing_still_among_its_killers_is_still_alive_four_seconds_later(int section, int role)
    {
        using var fx = new GameFixture();
        Logo.resetProfileForTests();
        Logo.role_hp_level = role;
        Logo.debug_index = 1;
        var g = fx.StartStage(section);
        try
        {
            // Up to the nearest enemy, then the hands off the stick.
            Vector2 Flat(Vector3 p) => new(p.X, p.Y);
            for (var i = 0; i < 50 * 30; i++)
            {
                var hero0 = Flat(g.sp_role.Transform.Position);
                var nearest = g.enemies.Select(e => Flat(e.Transform.Position)).OrderBy(p => Vector2.Distance(p, hero0)).First();
                if (Vector2.Distance(nearest, hero0) < 2f) break;
                var way = Vector2.Normalize(nearest - hero0);
                g.joysk.Drag(way.X, way.Y);
                fx.Steps(1);
            }
            g.joysk.Release();
            for (var i = 0; i < 50 * 60 && !g.ui_relive.ActiveSelf; i++) fx.Steps(1);
            Assert.True(g.ui_relive.ActiveSelf, "the hero standing still was never killed");
            var hero = g.sp_role.Transform.Position;
            var killers = g.enemies.Where(e => !e.in_dead && Vector3.Distance(e.Transform.Position with { Z = 0f }, hero with { Z = 0f }) < Game.ReviveThrowReach).ToList();
            Assert.NotEmpty(killers);

            Assert.True(ReviveButton(g).Click());
            fx.Steps(50 * 4);

            Assert.False(fx.Hero.in_dead);
            Assert.False(g.ui_relive.ActiveSelf);
            Assert.True(g.game_hp > 0);
            // They came back for it afterwards: the hero was not simply left alone.
            Assert.Contains(killers, e => !e.GameObject.IsDestroyed && Vector3.Distance(e.Transform.Position with { Z = 0f }, hero with { Z = 0f }) < Game.ReviveThrowTo);
        }
        finally { Logo.resetProfileForTests(); }
    }
}
