/*
 * Plays the stage's dialogues through the real panels and checks what the player sees after each
 * step. The start and end calls open the talk panel, and from there the close buttons carry the
 * flow: closing a talk can open a tip, and closing a tip can open the next introduction or resume
 * play. State condenses this into two open flags and the time scale, which is 0 while a panel is
 * up and 1 once the last one closes. A final test checks the shape of the script table on its own.
 */
using System.Numerics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

public class DialogueTests
{
    /// <summary>
    /// These four texts are compared character for character with the panels, so a change of
    /// wording in the game has to be repeated here.
    /// </summary>
    private const string LiHeLine = "這位兄台，小弟李賀，雖武功不佳但卻可以給你療傷，我助你一臂之力。";
    private const string TieZhanLine = "我鐵戰，會護你周全！你放心戰鬥。";
    private const string LiHeTip = "李賀，每5秒為主角加1格血。";
    private const string TieZhanTip = "鐵戰，每15秒提供一次持续5秒的金鐘罩。";

    private static string TalkText(Game g, string child) => g.ui_talk.FindRequired(child).GetRequiredBehaviour<UiText>().Text;
    private static string TipText(Game g) => g.ui_ts.FindRequired("txt").GetRequiredBehaviour<UiText>().Text;
    private static UiButton CloseOf(GameObject panel) => panel.FindRequired("btn_close").GetRequiredBehaviour<UiButton>();

    /// <summary>Which panels are open and whether the stage runs, as the player sees it.</summary>
    private static (bool Talk, bool Tip, float TimeScale) State(WorldStage s) =>
        (s.Game.ui_talk.ActiveSelf, s.Game.ui_ts.ActiveSelf, s.Engine.Time.TimeScale);

    [Fact]
    public void Introductions_run_talk_tip_talk_tip_through_their_close_buttons_and_pause_the_stage_meanwhile()
    {
        using var s = new WorldStage();
        var g = s.Game;
        Assert.Equal((false, false, 1f), State(s));

        g.dealTalk_start(0);
        Assert.Equal((true, false, 0f), State(s));
        Assert.Equal(("李賀", LiHeLine), (TalkText(g, "txt_name"), TalkText(g, "txt_info")));

        // While a panel is open no fixed step runs: the hero's timers and the controller stand still.
        var heroAt = s.HeroObject.Transform.Position;
        s.Game.joysk.Drag(1f, 0f);
        s.Steps(10);
        Assert.Equal(heroAt, s.HeroObject.Transform.Position);
        // Let go before the panels close, or the held stick would still be steering when the stage
        // runs again.
        s.Game.joysk.Release();

        Assert.True(CloseOf(g.ui_talk).Click());
        Assert.Equal((false, true, 0f), State(s));
        Assert.Equal(LiHeTip, TipText(g));

        Assert.True(CloseOf(g.ui_ts).Click());
        Assert.Equal((true, false, 0f), State(s));
        // Closing the first tip moved the index from 0 to 1, and that opens the second
        // introduction. At index 1 the next tip is the last, so closing it resumes play.
        Assert.Equal(1, g.talk_index);
        Assert.Equal(("鐵戰", TieZhanLine), (TalkText(g, "txt_name"), TalkText(g, "txt_info")));

        Assert.True(CloseOf(g.ui_talk).Click());
        Assert.Equal((false, true, 0f), State(s));
        Assert.Equal(TieZhanTip, TipText(g));

        Assert.True(CloseOf(g.ui_ts).Click());
        Assert.Equal((false, false, 1f), State(s));
    }

    [Fact]
    public void An_unlisted_introduction_keeps_the_previous_texts_pauses_and_its_close_opens_no_tip()
    {
        using var s = new WorldStage();
        var g = s.Game;
        // Runs the second introduction to its end, so that its name and line are left on the
        // closed panel for the check below.
        g.dealTalk_start(1);
        g.btnTalkClose();
        g.btnGameTS_close();

        // Index 5 has no texts of its own, so the panel opens with the ones left from index 1.
        g.dealTalk_start(5);

        Assert.Equal((true, false, 0f), State(s));
        Assert.Equal(("鐵戰", TieZhanLine), (TalkText(g, "txt_name"), TalkText(g, "txt_info")));
        g.btnTalkClose();
        Assert.Equal((false, false, 1f), State(s));
        // Closing a tip panel that nothing opened leaves the talk index alone and opens nothing.
        g.btnGameTS_close();
        Assert.Equal((false, false, 1f), State(s));
    }

    public static TheoryData<string, int, string?, bool> PictureCases => new()
    {
        // What ran before the picture, the boss, the tip its close opens, whether 鐵戰's introduction follows that tip.
        { "nothing", 0, LiHeTip, true },
        { "both introductions", 2, TieZhanTip, false },
        { "an unlisted dialogue", 0, null, false },
    };

    /// <summary>The picture dialogue leads on to the tip of the last introduction, whatever else the panel showed before.</summary>
    [Theory]
    [MemberData(nameof(PictureCases))]
    public void Picture_dialogue_keeps_the_texts_and_its_close_opens_the_tip_of_the_last_introduction(string before, int boss, string? tip, bool secondFollows)
    {
        // The boss index is static and is set in the setup callback, so it does not depend on what
        // an earlier test left there.
        using var s = new WorldStage(() => Logo.all_boss_index = boss);
        // The picture must be registered before it is shown, as an unknown one leaves the image
        // empty. Its 420 by 300 is the size the image is expected to take on.
        s.Engine.Sprites.Register("ui_talk" + boss, 420, 300);
        var g = s.Game;
        switch (before)
        {
            case "both introductions":
                // One start and four closes walk the whole chain: talk, tip, second talk, second
                // tip.
                g.dealTalk_start(0); g.btnTalkClose(); g.btnGameTS_close();
                g.btnTalkClose(); g.btnGameTS_close();
                break;
            case "an unlisted dialogue":
                g.dealTalk_start(5); g.btnTalkClose();
                break;
        }
        Assert.Equal((false, false, 1f), State(s));
        var texts = (TalkText(g, "txt_name"), TalkText(g, "txt_info"));

        // The picture follows the boss index, not this argument: 7 is passed, yet boss 2 shows
        // "ui_talk2".
        g.dealTalk_end(7);

        var img = g.ui_talk.FindRequired("img_talk").GetRequiredBehaviour<UiImage>();
        Assert.Equal("ui_talk" + boss, img.Sprite);
        Assert.Equal(new Vector2(420f, 300f), img.Size);
        Assert.Equal(texts, (TalkText(g, "txt_name"), TalkText(g, "txt_info")));
        Assert.Equal((true, false, 0f), State(s));

        Assert.True(CloseOf(g.ui_talk).Click());
        // After the unlisted dialogue there is no tip to lead on to, so this one close resumes
        // play.
        if (tip == null)
        {
            Assert.Equal((false, false, 1f), State(s));
            return;
        }
        Assert.Equal((false, true, 0f), State(s));
        Assert.Equal(tip, TipText(g));

        Assert.True(CloseOf(g.ui_ts).Click());
        if (!secondFollows)
        {
            Assert.Equal((false, false, 1f), State(s));
            return;
        }
        Assert.Equal((true, false, 0f), State(s));
        Assert.Equal(("鐵戰", TieZhanLine), (TalkText(g, "txt_name"), TalkText(g, "txt_info")));
        Assert.True(CloseOf(g.ui_talk).Click());
        Assert.Equal(TieZhanTip, TipText(g));
        Assert.True(CloseOf(g.ui_ts).Click());
        Assert.Equal((false, false, 1f), State(s));
    }

    [Fact]
    public void Picture_dialogue_without_its_picture_shows_the_panel_with_no_image()
    {
        // No picture is registered for boss 9 here. The panel must still open and pause the stage,
        // with an empty sprite name.
        using var s = new WorldStage(() => Logo.all_boss_index = 9);
        s.Game.dealTalk_end(0);

        Assert.Equal("", s.Game.ui_talk.FindRequired("img_talk").GetRequiredBehaviour<UiImage>().Sprite);
        Assert.Equal((true, false, 0f), State(s));
    }

    [Fact]
    public void Script_table_has_56_rows_with_the_story_in_rows_13_to_51_only()
    {
        var t = TalkInfo.talk_info;
        // Checked first because the loop below relies on these bounds. Column 0 holds the speaker,
        // column 1 the line.
        Assert.Equal((56, 2), (t.GetLength(0), t.GetLength(1)));
        var speakers = new HashSet<string>();
        for (var r = 0; r < 56; r++)
        {
            var inStory = r is >= 13 and <= 51;
            // Comparing the two truths checks both directions: a story row without a speaker
            // fails, and so does a filled row outside 13 to 51.
            Assert.True(inStory == (t[r, 0] != ""), $"speaker of row {r}");
            Assert.True(inStory == (t[r, 1] != ""), $"line of row {r}");
            if (inStory) speakers.Add(t[r, 0]);
        }
        Assert.Equal(("", ""), (t[0, 0], t[0, 1]));
        Assert.Equal("天下之大，不平之事還多。走吧，江湖路遠，我們一起走下去。", t[51, 1]);
        // The hero and four others.
        Assert.Equal(5, speakers.Count);
        Assert.Contains("少俠", speakers);
    }
}
