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

    [Theory]
    [InlineData(new[] { 0, 1, 10, 2, 11 })]
    [InlineData(new[] { 0, 2, 11, 1, 10 })]
    [InlineData(new[] { 1, 0, 10, 11, 2 })]
    public void Each_newly_entered_section_tells_the_next_part_in_reading_order_and_a_return_tells_nothing(int[] sections)
    {
        using var s = new WorldStage(() => { FreshRun(); Logo.gk_index = sections[0]; });
        var parts = new List<List<int>>();
        foreach (var (section, i) in sections.Select((x, i) => (x, i)))
        {
            if (i > 0)
            {
                Logo.gk_index = section;
                s.LoadScene("Game");
                s.Steps(1);
            }
            if (s.Game.ui_teach.ActiveSelf) Close(s.Game.ui_teach);
            parts.Add(ReadAll(s));
            Assert.Equal((false, false, false, 1f), Panels(s));
        }

        Assert.Equal([Range(13, 19), Range(20, 25), Range(26, 30), Range(31, 32), Range(33, 35)], parts);

        // Back in a section already seen: the stage just runs.
        Logo.gk_index = sections[2];
        s.LoadScene("Game");
        s.Steps(1);
        Assert.Equal((false, false, false, 1f), Panels(s));
    }

    [Fact]
    public void Boss_arrival_tells_its_lines_after_the_picture_once_and_its_fall_tells_the_end_before_the_victory_panel()
    {
        using var s = new WorldStage(() => { FreshRun(); Logo.gk_index = 11; Logo.story_index = Game.SectionParts; Logo.gk_seen[11] = 1; });
        var g = s.Game;
        Assert.Equal((false, false, false, 1f), Panels(s));

        g.dealTalk_end(0);
        g.dealStoryBoss();
        // The picture is on screen; the boss's words wait for it.
        Assert.Equal(-1, g.story_row);
        Assert.Equal("ui_talk0", g.ui_talk.FindRequired("img_talk").GetRequiredBehaviour<UiImage>().Sprite);
        Close(g.ui_talk);
        // The picture gives way to the boss's lines, without a tip and without the picture.
        Assert.False(g.ui_ts.ActiveSelf);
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
        using var s = new WorldStage(() => { FreshRun(); Logo.gk_index = 1; });
        var g = s.Game;
        Close(g.ui_talk); // row 13 read; row 14 on screen
        Assert.Equal(14, g.story_row);

        g.dealTalk_end(0);
        Assert.All(new[] { "bg", "txt_name", "txt_info", "img_face" }, c => Assert.False(g.ui_talk.FindRequired(c).ActiveSelf, c));
        Close(g.ui_talk);

        Assert.Equal((false, true, false, 0f), Panels(s));
        Assert.True(g.ui_talk.FindRequired("txt_info").ActiveSelf);
        Assert.Equal(Range(14, 19), ReadAll(s));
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
        using var s = new WorldStage(() => { FreshRun(); Logo.gk_index = 1; Logo.story_index = 1; });
        var g = s.Game;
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

    public static List<int> Range(int first, int last) => Enumerable.Range(first, last - first + 1).ToList();
}
