using System.Numerics;
using static Jianghu.Game.Tests.StoryStage;

namespace Jianghu.Game.Tests;

public class IntroductionsTests
{
    private const string LiHeLine = "這位兄台，小弟李賀，雖武功不佳但卻可以給你療傷，我助你一臂之力。";
    private const string TieZhanLine = "我鐵戰，會護你周全！你放心戰鬥。";
    private const string LiHeTip = "李賀，每5秒為主角加1格血。";
    private const string TieZhanTip = "鐵戰，每15秒提供一次持续5秒的金鐘罩。";

    // A clear patch of map 0 right of the hero's first start point.
    private static readonly Vector2 Spot = new(-14.7f, -5f);

    /// <summary>
    /// A stage whose story is told, but whose run has not met 李賀 yet; the map's own companions are
    /// put away so that only the ones a test places can be met.
    /// </summary>
    private static WorldStage NotMetYet()
    {
        var s = new WorldStage();
        foreach (var b in s.All<BroMap>()) b.GameObject.SetActive(false);
        Logo.bro_talk_done = 0;
        return s;
    }

    private static void PlaceCompanion(WorldStage s, int type, int index = 5)
    {
        s.Place("bro", Spot, properties: new { bro_index = index, bro_type = type });
        s.Steps(1);
    }

    [Theory]
    [InlineData(2.4f, true)]
    [InlineData(2.6f, false)]
    public void Coming_near_li_he_opens_his_introduction(float distance, bool opens)
    {
        using var s = NotMetYet();
        PlaceCompanion(s, Game.HealerType);
        Assert.Equal((false, false, false, 1f), Panels(s));

        s.MoveHero(Spot - new Vector2(distance, 0f));
        s.Steps(2);

        Assert.Equal(opens, s.Game.ui_talk.ActiveSelf);
        if (opens) Assert.Equal(("李賀", LiHeLine), Talk(s));
    }

    [Fact]
    public void Meeting_li_he_runs_the_whole_introduction_chain_once_per_run_across_reloads()
    {
        using var s = NotMetYet();
        PlaceCompanion(s, Game.HealerType);
        s.MoveHero(Spot - new Vector2(2f, 0f));
        s.Steps(1);

        Assert.Equal((false, true, false, 0f), Panels(s));
        Assert.Equal(("李賀", LiHeLine), Talk(s));
        Close(s.Game.ui_talk);
        Assert.Equal((false, false, true, 0f), Panels(s));
        Assert.Equal(LiHeTip, Text(s.Game.ui_ts, "txt"));
        Close(s.Game.ui_ts);
        Assert.Equal((false, true, false, 0f), Panels(s));
        Assert.Equal(("鐵戰", TieZhanLine), Talk(s));
        Close(s.Game.ui_talk);
        Assert.Equal(TieZhanTip, Text(s.Game.ui_ts, "txt"));
        Close(s.Game.ui_ts);
        Assert.Equal((false, false, false, 1f), Panels(s));

        // Away and back again: nothing more.
        s.MoveHero(Spot - new Vector2(6f, 0f));
        s.Steps(2);
        s.MoveHero(Spot - new Vector2(1.5f, 0f));
        s.Steps(2);
        Assert.Equal((false, false, false, 1f), Panels(s));

        // The same run in the next load of the stage: still nothing.
        s.LoadScene("Game");
        s.Steps(1);
        PlaceCompanion(s, Game.HealerType, index: 6);
        s.MoveHero(Spot - new Vector2(1.5f, 0f));
        s.Steps(2);
        Assert.Equal((false, false, false, 1f), Panels(s));

        // A new run meets him anew.
        Logo.resetRun(0);
        Array.Fill(Logo.gk_seen, 1);
        Array.Fill(Logo.story_told, 1); // the story aside: the introduction alone
        s.LoadScene("Game");
        s.Steps(1);
        PlaceCompanion(s, Game.HealerType, index: 6);
        s.MoveHero(Spot - new Vector2(1.5f, 0f));
        s.Steps(2);
        Assert.Equal(("李賀", LiHeLine), Talk(s));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Other_companions_open_no_introduction(int type)
    {
        using var s = NotMetYet();
        PlaceCompanion(s, type);
        s.MoveHero(Spot);
        s.Steps(3);

        Assert.Equal((false, false, false, 1f), Panels(s));
        Assert.Equal(0, Logo.bro_talk_done);
        Assert.Equal(1, Logo.get_bro_num);
    }

    [Fact]
    public void Li_he_met_in_the_first_step_of_a_new_run_waits_for_the_tutorial_and_the_first_lines()
    {
        using var s = new GameFixture();
        Logo.resetProfileForTests();
        FreshRun();
        var g = s.StartStage(0);

        // A map companion's step may come before the controller's first one.
        g.dealMeet(Game.HealerType);
        s.Steps(1);

        Assert.True(g.ui_teach.ActiveSelf);
        Assert.False(g.ui_talk.ActiveSelf);
        Close(g.ui_teach);
        Assert.Equal(13, g.story_row);
        // The town's opening lines, then the lines of meeting him, then his introduction.
        for (var i = 13; i <= 25; i++)
        {
            Assert.Equal(i, g.story_row);
            Close(g.ui_talk);
        }
        Assert.Equal(Game.TalkShown.Introduction, g.talk_shown);
        Assert.Equal("李賀", Text(g.ui_talk, "txt_name"));
        Assert.Equal(0f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_request_made_while_a_panel_is_open_waits_for_it_to_close()
    {
        using var s = NotMetYet();
        var g = s.Game;
        g.dealGetUI(0);
        g.dealMeet(Game.HealerType);
        Assert.False(g.ui_talk.ActiveSelf);
        Assert.Equal(1, g.panelsWaiting);

        g.btnGet(0);

        Assert.Equal(("李賀", LiHeLine), Talk(s));
        Assert.Equal((false, true, false, 0f), Panels(s));
    }
}
