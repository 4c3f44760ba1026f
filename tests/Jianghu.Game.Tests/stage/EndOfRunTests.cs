using System.Numerics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.Storage;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

/// <summary>The victory and defeat panels say how the run went and offer a new run with the same role.</summary>
public class EndOfRunTests
{
    private static string Shown(GameObject panel, string child) => panel.FindRequired(child).GetRequiredBehaviour<UiText>().Text;

    /// <summary>Defeats one enemy of the stage as a blow would: it falls 0.3 s later and counts.</summary>
    private static void DefeatOne(TitleScreen t)
    {
        var g = Game.share();
        var kills = g.game_kill_num;
        var hero = g.sp_role.Transform.Position;
        var enemy = t.Engine.Instantiate("Pre/sp_enemy1", new Vector3(hero.X + 6f, hero.Y, hero.Y - 20f), 0f, g.gk_layer[g.map_index]).GetRequiredBehaviour<Enemy>();
        t.Steps(1);
        enemy.beAttack(90f, 1000);
        for (var i = 0; i < 40 && g.game_kill_num == kills; i++) t.Steps(1);
        Assert.Equal(kills + 1, g.game_kill_num);
    }

    [Theory]
    [InlineData(true, "ui_end")]
    [InlineData(false, "ui_relive")]
    public void The_end_panel_shows_the_runs_time_kills_companions_and_furthest_section_and_again_starts_a_new_run_with_the_same_role(bool won, string name)
    {
        var store = new MemorySettingsStore();
        store.SetInt("role_open1", 1);
        using var t = new TitleScreen(store);
        t.Logo.btnSelect(1);
        t.Settle();
        // What a new run tells first is not what this is about.
        Array.Fill(Logo.gk_seen, 1);
        Array.Fill(Logo.story_told, 1);

        // Section 0: ten seconds of play and one enemy down, then on to section 1.
        t.Steps(500);
        DefeatOne(t);
        Game.share().leaveSection();
        Logo.gk_index = 1;
        t.LoadScene(StageScene.Name);
        t.Steps(1);
        // Section 1: two more down and a companion met.
        DefeatOne(t);
        DefeatOne(t);
        Logo.get_bro_num = 1;
        var seconds = Logo.run_time;
        Assert.InRange(seconds, 10f, 13f);

        var g = Game.share();
        g.dealEnd(won);
        var panel = (GameObject)typeof(Game).GetField(name)!.GetValue(g)!;
        Assert.True(panel.ActiveSelf, name + " is not open");
        var whole = (int)seconds;
        Assert.Equal($"{whole / 60}分{whole % 60:00}秒", Shown(panel, "txt_time"));
        Assert.Equal("3 名敵人", Shown(panel, "txt_kills"));
        Assert.Equal("1 位", Shown(panel, "txt_bro"));
        Assert.Equal("第2段 鐵匠鋪", Shown(panel, "txt_furthest"));

        t.Tap(panel.FindRequired("btn_again").GetRequiredBehaviour<UiButton>());
        t.Settle();

        // A new run: the same role, from section 0, with nothing carried over.
        Assert.Equal(StageScene.Name, t.SceneName);
        var again = Game.share();
        Assert.NotSame(g, again);
        Assert.Equal((1, 0, 3, 3), (Logo.role_hp_level, Logo.gk_index, again.game_hp, again.game_max_hp));
        Assert.Equal((0, 0, 0, 1), (Logo.run_kills, again.game_kill_num, Logo.get_bro_num, Logo.run_furthest));
        Assert.True(Logo.run_time < 1f, "the time of the last run carried over");
        t.Steps(1);
        Assert.True(again.ui_teach.ActiveSelf, "no tutorial for the new run");
    }

    public static TheoryData<string, int, bool> Days => new()
    {
        // When 再來一局 is pressed, the days since the run began, whether the daily reset runs.
        { "the same day", 0, false },
        { "after midnight", 1, true },
        { "a month on", 31, true },
    };

    /// <summary>再來一局 begins the run with the title's own steps: the stored profile read, then the daily reset, then the run reset.</summary>
    [Theory]
    [MemberData(nameof(Days))]
    public void Again_starts_the_new_run_with_the_titles_profile_load_and_daily_reset(string when, int days, bool reset)
    {
        using var t = new TitleScreen(Stored(("role_open2", 1)));
        t.Logo.btnSelect(2);
        t.Settle();
        var day = t.Store.GetInt("day_time", 0);
        // Spent on the day the run began, and a setting changed in the store meanwhile.
        t.Store.SetInt("free_gold_count", 3);
        t.Store.SetInt("role_atk", 4);
        Logo.free_gold_count = 3;
        t.Device.LocalNow = t.Device.LocalNow.AddDays(days);
        var g = Game.share();
        g.dealEnd(false);
        var resets = ResetLines(t);

        t.Tap(g.ui_relive.FindRequired("btn_again").GetRequiredBehaviour<UiButton>());
        t.Settle();

        Assert.Equal(StageScene.Name, t.SceneName);
        Assert.NotSame(g, Game.share());
        Assert.Equal((2, 0, 4), (Logo.role_hp_level, Logo.gk_index, Game.share().game_max_hp));
        // The profile was read again from the store.
        Assert.Equal(4, Logo.role_atk);
        Assert.True((reset ? resets + 1 : resets) == ResetLines(t), $"daily reset {(reset ? "missing" : "run")} {when}");
        Assert.Equal(reset ? Logo.dayKey(t.Device.LocalNow) : day, Logo.day_time);
        Assert.Equal(Logo.day_time, t.Store.GetInt("day_time", 0));
        var gold = reset ? 0 : 3;
        Assert.Equal((gold, gold), (Logo.free_gold_count, t.Store.GetInt("free_gold_count", 0)));
    }

    private static int ResetLines(TitleScreen t) => t.Log.Lines(Jianghu.Engine.Diagnostics.LogLevel.Info).Count(l => l == "====== resetDay =====");

    private static MemorySettingsStore Stored(params (string Key, int Value)[] values)
    {
        var store = new MemorySettingsStore();
        foreach (var (k, v) in values) store.SetInt(k, v);
        return store;
    }

    [Fact]
    public void A_revived_run_that_falls_again_shows_the_time_up_to_the_second_fall()
    {
        using var t = new TitleScreen();
        t.Logo.btnSelect(0);
        t.Settle();
        Array.Fill(Logo.gk_seen, 1);
        Array.Fill(Logo.story_told, 1);
        var g = Game.share();
        t.Steps(100);
        g.dealEnd(false);
        var first = Shown(g.ui_relive, "txt_time");

        // Standing still under the panel adds nothing; play after the revival does.
        t.Steps(300);
        Assert.Equal(first, Shown(g.ui_relive, "txt_time"));
        g.gameRelive();
        t.Steps(3000);
        g.dealEnd(false);

        Assert.Equal("0分02秒", first);
        Assert.Equal("1分02秒", Shown(g.ui_relive, "txt_time"));
    }
}

/// <summary>Leaving a run by a quick double or triple click: the clicks after the first land on a screen just shown.</summary>
public class LeavingTests
{
    [Theory]
    [InlineData("ui_end", 2)]
    [InlineData("ui_end", 3)]
    [InlineData("ui_relive", 3)]
    public void Several_quick_clicks_on_back_to_the_title_land_on_the_title(string name, int clicks)
    {
        using var t = new TitleScreen();
        t.Logo.btnSelect(0);
        t.Settle();
        var g = Game.share();
        g.dealEnd(name == "ui_end");
        var panel = (Jianghu.Engine.Scenes.GameObject)typeof(Game).GetField(name)!.GetValue(g)!;
        var at = panel.FindRequired("btn_back").GetRequiredBehaviour<UiButton>().CanvasCentre;
        t.LetPressGuardPass();

        for (var i = 0; i < clicks; i++)
        {
            t.Engine.Input.TapPointer(at);
            t.Engine.RunFrame(0.08f);
        }
        t.Settle();

        // On the title, with nothing opened by the later clicks: no role panel, no new run.
        Assert.Equal(TitleScene.Name, t.SceneName);
        Assert.False(t.Logo.ui_select.ActiveSelf);
        Assert.Empty(t.Logo.other_layer.Children);
        // The title answers once the player's hand has settled.
        t.LetPressGuardPass();
        t.Tap(t.Button("btn_start"));
        Assert.True(t.Logo.ui_select.ActiveSelf);
    }
}
