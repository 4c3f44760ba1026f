using System.Numerics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;
using static Jianghu.Game.Tests.StoryStage;

namespace Jianghu.Game.Tests;

public class StoryTests
{
    [Fact]
    public void First_section_tells_rows_13_to_19_one_close_at_a_time_then_play_goes_on_without_a_tip()
    {
        using var s = new WorldStage(FreshRun);
        Close(s.Game.ui_teach);

        var shown = new List<int>();
        while (s.Game.ui_talk.ActiveSelf)
        {
            // Each line holds the stage still, with its speaker's name above it.
            Assert.Equal((false, true, false, 0f), Panels(s));
            shown.Add(s.Game.story_row);
            Assert.Equal(Row(s.Game.story_row), Talk(s));
            Close(s.Game.ui_talk);
        }

        Assert.Equal(Range(13, 19), shown);
        // A fresh stage's talk index is 0, yet no companion's tip follows a story line.
        Assert.Equal((false, false, false, 1f), Panels(s));
        var x = s.HeroAt.X;
        s.Walk(new Vector2(1f, 0f), 5);
        Assert.True(s.HeroAt.X > x);
    }

    public static TheoryData<int, int[]> SectionParts => new()
    {
        { 0, [.. Range(13, 19)] },   // the keeper, as the run begins in town
        { 1, [] },                   // the smithy: its part waits for 鐵戰
        { 10, [.. Range(31, 32)] },  // back in town
        { 2, [.. Range(33, 35)] },   // the forest
        { 11, [] },                  // the stronghold: its part waits for the boss
    };

    [Theory]
    [MemberData(nameof(SectionParts))]
    public void Entering_a_section_the_first_time_tells_its_own_part_and_a_return_tells_nothing(int section, int[] rows)
    {
        using var s = new WorldStage(() => { FreshRun(); Logo.gk_index = section; });
        if (s.Game.ui_teach.ActiveSelf) Close(s.Game.ui_teach);
        Assert.Equal(rows, ReadAll(s));
        Assert.Equal((false, false, false, 1f), Panels(s));

        s.LoadScene("Game");
        s.Steps(1);
        Assert.Equal((false, false, false, 1f), Panels(s));
    }

    [Theory]
    [InlineData(0, Game.HealerType, 20, 25)]
    [InlineData(1, Game.GuardType, 26, 30)]
    public void A_companions_part_is_told_in_the_section_where_the_hero_comes_up_to_him(int section, int type, int first, int last)
    {
        using var s = new WorldStage(() => { FreshRun(); Logo.gk_index = section; });
        ReadSectionOpening(s);
        var companion = s.All<BroMap>().Single(b => b.bro_type == type && b.GameObject.ActiveInHierarchy);
        var at = companion.Transform.Position;
        Assert.Equal((false, false, false, 1f), Panels(s));

        s.MoveHero(new Vector2(at.X - 2f, at.Y));
        s.Steps(2);

        Assert.Equal(section, Logo.gk_index);
        Assert.Equal(Range(first, last), ReadAll(s));
        // 李賀's introduction and tip follow his part; nobody else has one.
        Assert.Equal(type == Game.HealerType, s.Game.talk_shown == Game.TalkShown.Introduction);
    }

    [Fact]
    public void A_whole_run_tells_every_line_of_the_script_once_in_reading_order()
    {
        using var s = new WorldStage(() => { FreshRun(); Logo.gk_index = 0; });
        var told = new List<int>();
        void Read()
        {
            for (var guard = 0; guard < 20; guard++)
            {
                if (s.Game.ui_teach.ActiveSelf) Close(s.Game.ui_teach);
                else if (s.Game.ui_ts.ActiveSelf) Close(s.Game.ui_ts);
                else if (s.Game.ui_talk.ActiveSelf && s.Game.talk_shown == Game.TalkShown.Story) told.AddRange(ReadAll(s));
                else if (s.Game.ui_talk.ActiveSelf) Close(s.Game.ui_talk);
                else return;
            }
        }
        void Enter(int section)
        {
            Logo.gk_index = section;
            s.LoadScene("Game");
            s.Steps(1);
            Read();
        }

        // Every cue twice, as a run can bring them about again; the second time tells nothing.
        Read();
        for (var again = 0; again < 2; again++)
        {
            if (again == 1) Enter(0);
            s.Game.dealMeet(Game.HealerType); Read();
            Enter(1);
            s.Game.dealMeet(Game.GuardType); Read();
            s.Game.dealMeet(2); Read();
            Enter(10);
            Enter(2);
            Enter(11);
            s.Game.dealStoryBoss(); Read();
            if (again == 0) { s.Game.dealWin(); Read(); Assert.True(s.Game.ui_end.ActiveSelf); }
        }

        Assert.Equal(Range(TalkInfo.FirstLine, TalkInfo.LastLine), told);
    }

    [Fact]
    public void Two_quick_clicks_on_the_next_button_read_one_line()
    {
        using var s = new WorldStage(() => { FreshRun(); Logo.gk_index = 10; });
        var next = s.Game.ui_talk.FindRequired("btn_close").GetRequiredBehaviour<UiButton>();
        Assert.Equal(31, s.Game.story_row);
        s.LetPressGuardPass(); // the line has been read

        s.Engine.Input.TapPointer(next.CanvasCentre);
        s.Engine.RunFrame(0.1f);
        Assert.Equal(32, s.Game.story_row);
        s.Engine.Input.TapPointer(next.CanvasCentre); // the double click's second press
        s.Engine.RunFrame(0.1f);
        Assert.Equal((32, true), (s.Game.story_row, s.Game.ui_talk.ActiveSelf));

        s.LetPressGuardPass();
        s.Engine.Input.TapPointer(next.CanvasCentre);
        s.Engine.RunFrame(0.1f);
        Assert.False(s.Game.ui_talk.ActiveSelf);
    }

    /// <summary>Closes the tutorial and reads the part a first entry of the section tells.</summary>
    private static void ReadSectionOpening(WorldStage s)
    {
        if (s.Game.ui_teach.ActiveSelf) Close(s.Game.ui_teach);
        ReadAll(s);
    }

    [Fact]
    public void Boss_arrival_tells_its_lines_after_the_picture_once_and_its_fall_tells_the_end_before_the_victory_panel()
    {
        using var s = new WorldStage(() => { FreshRun(); Logo.gk_index = 11; Array.Fill(Logo.story_told, 1, 0, 5); Logo.gk_seen[11] = 1; });
        var g = s.Game;
        Assert.Equal((false, false, false, 1f), Panels(s));

        g.dealTalk_end(0);
        g.dealStoryBoss();
        // The picture is on screen; the boss's words wait for it.
        Assert.Equal(-1, g.story_row);
        Assert.Equal("ui_talk0", g.ui_talk.FindRequired("img_talk").GetRequiredBehaviour<UiImage>().Sprite);
        Close(g.ui_talk);
        // The picture leads on to the tips by the stage's talk index (0 in a fresh stage): 李賀's tip,
        // 鐵戰's introduction and tip; then the boss's lines, without the picture.
        ReadTipChain(s);
        Assert.Equal("", g.ui_talk.FindRequired("img_talk").GetRequiredBehaviour<UiImage>().Sprite);
        Assert.Equal(Range(36, 42), ReadAll(s));
        Assert.Equal((false, false, false, 1f), Panels(s));

        g.dealStoryBoss();
        Assert.Equal((false, false, false, 1f), Panels(s));

        g.dealWin();
        Assert.False(g.ui_end.ActiveSelf);
        Assert.Equal(Range(43, 51), ReadAll(s));
        Assert.True(g.ui_end.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_picture_opened_over_a_story_line_shows_alone_and_gives_the_line_back_when_it_closes()
    {
        using var s = new WorldStage(() => { FreshRun(); Logo.gk_index = 10; });
        var g = s.Game;
        Close(g.ui_talk); // row 31 read; row 32 on screen
        Assert.Equal(32, g.story_row);

        g.dealTalk_end(0);
        Assert.All(new[] { "bg", "txt_name", "txt_info", "img_face" }, c => Assert.False(g.ui_talk.FindRequired(c).ActiveSelf, c));
        Close(g.ui_talk);
        ReadTipChain(s);

        // The line comes back once the tips are read.
        Assert.Equal((false, true, false, 0f), Panels(s));
        Assert.True(g.ui_talk.FindRequired("txt_info").ActiveSelf);
        Assert.Equal(Range(32, 32), ReadAll(s));
        Assert.Equal((false, false, false, 1f), Panels(s));
    }

    [Fact]
    public void Victory_after_the_end_was_told_opens_the_victory_panel_at_once()
    {
        using var s = new WorldStage();
        s.Game.dealWin();
        Assert.True(s.Game.ui_end.ActiveSelf);
        Assert.False(s.Game.ui_talk.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void An_ending_stage_sweeps_away_the_story_that_was_open_or_waiting()
    {
        using var s = new WorldStage(FreshRun);
        var g = s.Game;
        Assert.True(g.ui_teach.ActiveSelf);
        Assert.Equal(1, g.panelsWaiting);

        g.dealEnd(false);

        Assert.Equal((false, false, false, 0f), Panels(s));
        Assert.True(g.ui_relive.ActiveSelf);
        Assert.Equal(0, g.panelsWaiting);
        g.gameRelive();
        Assert.Equal((false, false, false, 1f), Panels(s));
    }

    [Fact]
    public void Story_lines_show_the_speakers_portrait()
    {
        using var s = new WorldStage(() => { FreshRun(); Logo.gk_index = 1; });
        var g = s.Game;
        g.dealMeet(Game.HealerType);
        // Row 20 is 李賀's.
        Assert.Equal(20, g.story_row);
        var face = g.ui_talk.FindRequired("img_face");
        Assert.True(face.ActiveSelf);
        Assert.Equal("face_bro0", face.GetRequiredBehaviour<UiImage>().Sprite);
        Close(g.ui_talk);
        // Row 21 is the hero's: the chosen role's face.
        Assert.Equal("face_hero0", face.GetRequiredBehaviour<UiImage>().Sprite);
    }
}

/// <summary>Reading the stage's story panels as the player sees them, and pressing their buttons.</summary>
internal static class StoryStage
{
    /// <summary>A profile as a run started from the title leaves it: nothing told yet.</summary>
    public static void FreshRun() => Logo.resetRun(0);

    /// <summary>Which of the pausing panels are open, and the time scale.</summary>
    public static (bool Teach, bool Talk, bool Tip, float TimeScale) Panels(WorldStage s) =>
        (s.Game.ui_teach.ActiveSelf, s.Game.ui_talk.ActiveSelf, s.Game.ui_ts.ActiveSelf, s.Engine.Time.TimeScale);

    public static string Text(GameObject panel, string child) => panel.FindRequired(child).GetRequiredBehaviour<UiText>().Text;

    public static (string Name, string Line) Talk(WorldStage s) => (Text(s.Game.ui_talk, "txt_name"), Text(s.Game.ui_talk, "txt_info"));

    public static (string Name, string Line) Row(int row) => (TalkInfo.talk_info[row, 0], TalkInfo.talk_info[row, 1]);

    /// <summary>Presses the close button of <paramref name="panel"/>, which must be open.</summary>
    public static void Close(GameObject panel)
    {
        Assert.True(panel.ActiveSelf, panel.Name + " is not open");
        Assert.True(panel.FindRequired("btn_close").GetRequiredBehaviour<UiButton>().Click());
    }

    /// <summary>Closes story lines until the dialogue panel shuts; returns the rows it showed, in order.</summary>
    public static List<int> ReadAll(WorldStage s)
    {
        var rows = new List<int>();
        for (var guard = 0; s.Game.ui_talk.ActiveSelf && s.Game.talk_shown == Game.TalkShown.Story && guard < 60; guard++)
        {
            rows.Add(s.Game.story_row);
            Assert.Equal(Row(s.Game.story_row), Talk(s));
            Close(s.Game.ui_talk);
        }
        return rows;
    }

    /// <summary>Reads the tips a closed dialogue opens at talk index 0: 李賀's tip, 鐵戰's introduction, his tip.</summary>
    public static void ReadTipChain(WorldStage s)
    {
        var g = s.Game;
        Assert.Equal((false, false, true, 0f), Panels(s));
        Assert.Equal("李賀，每5秒為主角加1格血。", Text(g.ui_ts, "txt"));
        Close(g.ui_ts);
        Assert.Equal(("鐵戰", "我鐵戰，會護你周全！你放心戰鬥。"), Talk(s));
        Close(g.ui_talk);
        Assert.Equal("鐵戰，每15秒提供一次持续5秒的金鐘罩。", Text(g.ui_ts, "txt"));
        Close(g.ui_ts);
    }

    public static List<int> Range(int first, int last) => Enumerable.Range(first, last - first + 1).ToList();
}
