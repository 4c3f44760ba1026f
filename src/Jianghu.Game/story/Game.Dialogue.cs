using System.Globalization;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

// Story dialogue: the companions' introductions with their tips, and the picture dialogue. Each panel
// holds the stage still while it is open (it carries HoldsStage).
public partial class Game
{
    private static readonly string[] talk_names = ["李賀", "鐵戰"];

    private static readonly string[] talk_lines =
    [
        "這位兄台，小弟李賀，雖武功不佳但卻可以給你療傷，我助你一臂之力。",
        "我鐵戰，會護你周全！你放心戰鬥。",
    ];

    private static readonly string[] talk_tips =
    [
        "李賀，每5秒為主角加1格血。",
        "鐵戰，每15秒提供一次持续5秒的金鐘罩。",
    ];

    /// <summary>Opens introduction <paramref name="index"/> (0 or 1); any other index reopens the panel as it was.</summary>
    public void dealTalk_start(int index)
    {
        ui_talk.SetActive(true);
        talk_index = index;
        if (index == 0 || index == 1)
        {
            TalkText("txt_name").Text = talk_names[index];
            TalkText("txt_info").Text = talk_lines[index];
            talkShows(TalkShown.Introduction, index == 0 ? "face_bro0" : "face_bro1");
        }
        else
        {
            talkShows(TalkShown.None, ui_talk.FindRequired("img_face").GetRequiredBehaviour<UiImage>().Sprite);
        }
    }

    /// <summary>
    /// Closes the dialogue panel. After an introduction or the picture dialogue the tip of the last
    /// introduction follows, by <see cref="talk_index"/>; after a story line, the next line of its part.
    /// </summary>
    public void btnTalkClose()
    {
        ui_talk.SetActive(false);
        var shown = talk_shown;
        talk_shown = TalkShown.None;
        // The story's own lines are not dialogue of the introductions: they never set off the tips.
        if (shown == TalkShown.Story) dealNextStoryLine();
        else if (talk_index == 0 || talk_index == 1) makeGameTS(talk_tips[talk_index]);
        else restoreStoryLine();
        dealNextPanel();
    }

    /// <summary>A story line that a dialogue was opened over comes back once the dialogue and its tips are done.</summary>
    private void restoreStoryLine()
    {
        if (story_row >= 0 && !ui_talk.ActiveSelf && !ui_ts.ActiveSelf) showStoryLine(story_row);
    }

    /// <summary>Opens the tip panel with <paramref name="t_str"/>.</summary>
    public void makeGameTS(string t_str)
    {
        ui_ts.SetActive(true);
        ui_ts.FindRequired("txt").GetRequiredBehaviour<UiText>().Text = t_str;
    }

    /// <summary>Closes the tip panel; the first companion's tip leads on to the second introduction.</summary>
    public void btnGameTS_close()
    {
        ui_ts.SetActive(false);
        if (talk_index == 0) dealTalk_start(1);
        else restoreStoryLine();
        dealNextPanel();
    }

    /// <summary>Opens the picture dialogue of the boss in play; <paramref name="index"/> is not used.</summary>
    public void dealTalk_end(int index)
    {
        ui_talk.SetActive(true);
        talkShows(TalkShown.Picture, "");
        var img = ui_talk.FindRequired("img_talk").GetRequiredBehaviour<UiImage>();
        img.SetSprite("ui_talk" + Logo.all_boss_index.ToString(CultureInfo.InvariantCulture));
        img.SetNativeSize();
    }

    private UiText TalkText(string child) => ui_talk.FindRequired(child).GetRequiredBehaviour<UiText>();
}
