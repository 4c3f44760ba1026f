/*
 * Plays endless runs from the title: a test chooses the mode and the role, lets the arena settle,
 * then steps it and reads the Game and its EndlessRun. Both are fetched only after settling,
 * because the arena does not exist before that. Waves are ended by emptying the enemies' health,
 * or skipped by calling beginWave with a number. The title tests at the end fill a store with best
 * scores and put a recording shelf in place of the replay service.
 */
using Jianghu.Engine.Adverts;

namespace Jianghu.Game.Tests;

/// <summary>The endless mode through the real title and stage: the arena, waves walking in, the upgrade between waves, the fall and its score.</summary>
public class EndlessRunTests
{
    /// <summary>
    /// Only the health is emptied. The enemies find it at zero in their own steps and die from
    /// there, so a caller must step the stage before the wave counts as down.
    /// </summary>
    private static void KillAll(Game g)
    {
        foreach (var e in g.enemies.ToArray()) e.enemy_hp = 0f;
    }

    /// <summary>
    /// Both modes follow the same path through the run; they part only at the last assertion, on
    /// the day's best.
    /// </summary>
    [Theory]
    [InlineData(RunModes.Endless)]
    [InlineData(RunModes.Daily)]
    public void A_run_begins_in_the_arena_holding_the_knives_and_its_waves_come_and_go_with_an_upgrade_between(int mode)
    {
        using var t = new TitleScreen(fill: AdFill.Empty);
        t.Logo.btnEndless(mode);
        t.Logo.btnSelect(0);
        t.Settle();
        var g = Game.share();
        var run = EndlessRun.In(t.Engine.Scene)!;
        Assert.Equal((EndlessRun.Section, 1), (Logo.gk_index, Logo.item_get[1]));
        Assert.Equal(EndlessRun.ArenaMap, g.map_index);
        Assert.Equal(12, run.spawns.Length);

        t.Steps(80);
        Assert.Equal(1, run.wave);
        Assert.Equal(EndlessWaves.Of(1).Count, g.enemies.Count);
        Assert.All(g.enemies, e => Assert.True(e.hunting));
        // A wave made in one step is on the field, not already come through.
        Assert.False(run.ui_upgrade.ActiveSelf);
        // The run keeps two counts: wave is the one being fought, waves_survived those already
        // beaten, so they stand at 1 and 0 here.
        Assert.Equal(0, run.waves_survived);
        // The hero's knives fly at the wave: an enemy come into reach is thrown at.
        var near = g.enemies[0];
        var hero = g.sp_role.Transform.Position;
        // The enemy is put 1.5 units beside the hero at the same height, keeping its own depth.
        // Calling dealShoot directly spares waiting for the volley clock.
        near.Transform.Position = new System.Numerics.Vector3(hero.X + 1.5f, hero.Y, near.Transform.Position.Z);
        g.dealShoot();
        Assert.Contains(g.sp_layer.Children, c => c.Name == "player_bullet" && !c.IsDestroyed);

        KillAll(g);
        // An enemy stays for a little over 0.3 seconds after it is found dead, which is 16 steps;
        // 40 leave room for that and for the upgrade panel to open.
        t.Steps(40);
        Assert.True(run.ui_upgrade.ActiveSelf);
        Assert.True(StagePause.Of(t.Engine).IsStill);
        var shots = Logo.item_get[1];
        // Read before the click, since taking the upgrade may change it.
        var volley = g.role_shoot_num;
        // The first upgrade on offer, as a key or a click would press it.
        t.LetPressGuardPass();
        // Going through the focused button also proves that the panel opens with something
        // focused; without focus this line throws.
        t.Engine.Ui.FocusedButton!.Click();
        t.Steps(2);
        Assert.False(run.ui_upgrade.ActiveSelf);
        Assert.Single(run.taken);
        Assert.Equal(2, run.wave);
        Assert.Equal(1, run.waves_survived);
        // The draw decides which upgrade comes first, so the knife count can be checked only when
        // that one was taken.
        if (run.taken[0] == EndlessUpgrade.MoreKnives) Assert.Equal(volley + 1, g.role_shoot_num);
        Assert.Equal(1, shots);

        // The fall: the defeat panel tells the waves and the upgrades, and the score is kept.
        Game.in_clear_state = 0;
        g.roleBeHit(10);
        // The wait is bounded: if the panel never opens, the next assertion fails instead of the
        // test hanging.
        for (var i = 0; i < 100 && !g.ui_relive.ActiveSelf; i++) t.Steps(1);
        Assert.True(g.ui_relive.ActiveSelf);
        // The panel tells the waves beaten, 1, although the hero fell during wave 2.
        Assert.Equal("第 1 波", g.ui_relive.FindRequired("txt_bro").GetRequiredBehaviour<Jianghu.Engine.UI.UiText>().Text);
        Assert.Equal("挑戰結束", g.ui_relive.FindRequired("txt_title").GetRequiredBehaviour<Jianghu.Engine.UI.UiText>().Text);
        // A daily run counts for the role's overall best too, while an ordinary endless run leaves
        // the day's best at none.
        Assert.Equal(1, EndlessScores.BestOf(t.Store, 0).Waves);
        Assert.Equal(mode == RunModes.Daily ? 1 : 0, EndlessScores.DailyBest(t.Store, t.Device.LocalNow).Waves);
    }

    /// <summary>
    /// The screen is handed back still open, so each caller must take it into a using of its own.
    /// </summary>
    private static (TitleScreen T, Game G, EndlessRun Run) Arena(AdFill fill = AdFill.Empty)
    {
        var t = new TitleScreen(fill: fill);
        t.Logo.btnEndless(RunModes.Endless);
        t.Logo.btnSelect(0);
        t.Settle();
        return (t, Game.share(), EndlessRun.In(t.Engine.Scene)!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    public void A_wave_walks_in_whole_at_its_speed_with_its_boss_at_full_health_before_it_can_be_over(int number)
    {
        var (t, g, run) = Arena();
        using var _ = t;
        var w = EndlessWaves.Of(number);
        // Starts the wave directly, without playing those before it.
        run.beginWave(number);
        // Its enemies start a step after they are made: none of those steps may count the wave as down.
        for (var i = 0; run.walkingIn > 0 && i < 100; i++)
        {
            t.Steps(1);
            Assert.False(run.ui_upgrade.ActiveSelf, $"wave {number} was counted as down after {i + 1} steps, {g.enemies.Count} of it standing");
        }
        Assert.Equal(w.Count + (w.Boss ? 1 : 0), g.enemies.Count);
        // Under the arena's map layer, where the hero's volleys look for their targets.
        Assert.All(g.enemies, e => Assert.Same(g.gk_layer[EndlessRun.ArenaMap], e.GameObject.Parent));
        // Each ordinary enemy has a walking speed between 4 and 5, multiplied by the wave's speed;
        // the small margins only absorb float rounding.
        Assert.All(g.enemies.Where(e => !e.is_boss), e => Assert.InRange(e.move_speed, 4f * w.Speed - 1e-3f, 5f * w.Speed + 1e-3f));
        // A boss has 12 health plus 2 for each wave number, so 22 in wave 5. Waves 1 and 12 have
        // none, and both lists must be empty.
        Assert.Equal(w.Boss ? [12f + 2f * number] : [], g.enemies.Where(e => e.is_boss).Select(e => e.enemy_hp));
    }

    [Fact]
    public void A_volley_finds_an_enemy_of_the_wave_in_reach_and_fells_it()
    {
        var (t, g, run) = Arena();
        using var _ = t;
        run.beginWave(1);
        while (run.walkingIn > 0) t.Steps(1);
        var hero = g.sp_role.Transform.Position;
        var near = g.enemies[0];
        near.Transform.Position = hero + new System.Numerics.Vector3(2f, 0f, 0f);
        g.dealShoot();
        // The knife has to fly and hit, and the enemy then finds its health gone in its own step,
        // so death is awaited and not read at once.
        for (var i = 0; i < 60 && !near.in_dead; i++) t.Steps(1);
        Assert.True(near.in_dead, "the volley missed the enemy standing two units off");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(EndlessUpgrades.FurthestReach)]
    public void A_knife_flies_past_the_reach_it_is_aimed_over(int reach)
    {
        var (t, g, _) = Arena();
        using var __ = t;
        Game.level_shoot_dis = reach;
        // Before the first wave, across the open middle of the arena.
        var from = g.throwOrigin();
        // The aim point lies one unit along +x, so the knife flies level and its X alone measures
        // the distance covered.
        g.addPlayerBullet(Aim.Angle(from, from + new System.Numerics.Vector3(1f, 0f, 0f)));
        var knife = g.sp_layer.Children.Single(c => c.GetBehaviour<Bullet>() != null);
        var furthest = 0f;
        for (var i = 0; i < 200 && !knife.IsDestroyed; i++)
        {
            // The position is read before each step, while the knife is known to exist; the
            // largest value is therefore from the last step it survived.
            furthest = MathF.Max(furthest, knife.Transform.Position.X - from.X);
            t.Steps(1);
        }
        // Without this, a knife still flying when the loop ran out would be measured at an
        // arbitrary point.
        Assert.True(knife.IsDestroyed);
        // The knife must outfly its aim by 0.5 to 1.5 units: for a reach of 3 it ends between 3.5
        // and 4.5.
        Assert.InRange(furthest, reach + 0.5f, reach + 1.5f);
        // The story's reach keeps its half second.
        if (reach == 3) Assert.Equal(0.5f, Game.knifeLifeFor(reach));
    }

    [Fact]
    public void The_run_has_one_revival_the_next_fall_offers_none()
    {
        // This test needs an advert to be available, because the revival is offered through the
        // video button; the other runs use an empty fill.
        var (t, g, run) = Arena(AdFill.Fill);
        using var _ = t;
        void Fall()
        {
            Game.in_clear_state = 0;
            g.game_hp = 0;
            for (var i = 0; i < 100 && !g.ui_relive.ActiveSelf; i++) t.Steps(1);
            Assert.True(g.ui_relive.ActiveSelf);
            // A frame of no length lets per-frame UI work run before the callers read what is
            // shown and focused.
            t.Engine.RunFrame(0f);
        }
        var video = g.ui_relive.FindRequired("btn_video");
        Fall();
        Assert.True(video.ActiveSelf);
        Assert.Equal(video, t.Engine.Ui.FocusedButton?.GameObject);
        g.gameRelive();
        Assert.True(run.revived);
        // Gives the revived hero time to return to play before the second fall.
        t.Steps(200);
        Fall();
        Assert.False(video.ActiveSelf);
        // With the video button hidden, focus must land on the button to play again, or a key
        // press would have no visible target.
        Assert.Equal(g.ui_relive.FindRequired("btn_again"), t.Engine.Ui.FocusedButton?.GameObject);
    }

    [Fact]
    public void The_daily_run_meets_the_same_waves_and_offers_whatever_the_process_seed()
    {
        // Starts a whole daily run on a fresh title after reseeding the engine's generator, and
        // sums it up as the first enemy's X, rounded to two decimals, and the names on the upgrade
        // cards in order. Equal summaries for two seeds mean that the day's seed governs both.
        string Offers(int seed)
        {
            using var t = new TitleScreen(fill: AdFill.Empty);
            t.Engine.Random.Reseed(seed);
            t.Logo.btnEndless(RunModes.Daily);
            t.Logo.btnSelect(0);
            t.Settle();
            var g = Game.share();
            t.Steps(80);
            var firstSpawn = g.enemies.Select(e => e.Transform.Position.X.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)).First();
            KillAll(g);
            t.Steps(40);
            // The prefix picks the cards out from the panel's other children.
            var names = EndlessRun.In(t.Engine.Scene)!.ui_upgrade.Children.Where(c => c.Name.StartsWith("btn_up", StringComparison.Ordinal))
                .Select(c => c.FindRequired("txt_name").GetRequiredBehaviour<Jianghu.Engine.UI.UiText>().Text);
            return firstSpawn + " " + string.Join(",", names);
        }
        Assert.Equal(Offers(1), Offers(987654));
    }
}

/// <summary>The title's best endless run: shown with its waves, and watched again when its replay is kept.</summary>
public class EndlessTitleTests
{
    /// <summary>
    /// Holds a fixed set of replay names and notes each request to watch, including one for a name
    /// it does not hold, so a wrong request shows up in the list.
    /// </summary>
    private sealed class Shelf(params string[] kept) : Jianghu.Engine.Platform.IReplayShelf
    {
        public readonly List<string> Watched = new();
        public bool Has(string name) => kept.Contains(name);
        public bool Watch(string name)
        {
            Watched.Add(name);
            return Has(name);
        }
    }

    /// <summary>
    /// The most waves win whichever role made them: with 3 for role 0 and 9 for role 2, the second
    /// is shown and its replay played although both are kept. A best without a replay still shows
    /// its text, only the button is hidden.
    /// </summary>
    [Theory]
    // bests kept (role:waves), replays kept, what the title says, the replay its button plays ("" hidden)
    [InlineData("", "", "", "")]
    [InlineData("1:12", "", "無盡挑戰最佳：第 12 波（柳如霜）", "")]
    [InlineData("1:12", "role1", "無盡挑戰最佳：第 12 波（柳如霜）", "role1")]
    [InlineData("0:3 2:9", "role0 role2", "無盡挑戰最佳：第 9 波（悟剛）", "role2")]
    public void The_title_shows_the_best_run_and_plays_its_replay_when_one_is_kept(string bests, string kept, string says, string plays)
    {
        var store = new Jianghu.Engine.Storage.MemorySettingsStore();
        foreach (var b in bests.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (role, waves) = (int.Parse(b.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(b.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
            store.SetInt("endless_wave" + role, waves);
            // The times are all equal, so nothing but the waves can decide between roles.
            store.SetInt("endless_time" + role, 60);
        }
        var shelf = new Shelf(kept.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        using var t = new TitleScreen(store, profile: null);
        t.Engine.SetService<Jianghu.Engine.Platform.IReplayShelf>(shelf);
        // The title was built before the shelf was registered, so it has to look again for the
        // best run and its replay.
        t.Logo.refrushBest();
        t.Engine.RunFrame(0f);

        Assert.Equal(says, t.Logo.txt_best!.Text);
        var watch = t.Logo.btn_watch!;
        Assert.Equal(plays != "", watch.ActiveSelf);
        if (plays == "") return;
        t.Tap(watch.GetRequiredBehaviour<Jianghu.Engine.UI.UiButton>());
        // Exactly one request is expected, so a tap that played the replay twice would fail.
        Assert.Equal([plays], shelf.Watched);
    }
}
