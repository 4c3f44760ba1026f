using System.Numerics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

using static Jianghu.Game.UiParts;

namespace Jianghu.Game;

/// <summary>
/// The story's panels on the stage canvas: the dialogue (story lines, introductions, the boss's
/// picture) and the tip. Every text these panels show is here; the lines themselves are the script's.
/// </summary>
public static class StoryPanels
{
    // Texts.
    private const string TalkNext = "繼續";
    private const string TipTitle = "提示";
    private const string TipClose = "知道了";

    // Look, in canvas pixels.
    /// <summary>Where the dialogue's close button stands: at the box's corner, or under the picture when the box is hidden.</summary>
    public static readonly Vector2 TalkCloseAt = new(480f, -315f);
    public static readonly Vector2 TalkClosePictureAt = new(0f, -150f);

    /// <summary>Where the dialogue's speaker name and line sit beside the portrait.</summary>
    public static readonly Vector2 TalkNameAt = new(-140f, -163f);
    public static readonly Vector2 TalkLineAt = new(105f, -250f);

    /// <summary>The dialogue "ui_talk": the picture, the box, the speaker's portrait, name and line, and 繼續.</summary>
    internal static GameObject BuildTalk(Scene scene, GameObject canvas, Game game)
    {
        var panel = StagePanels.Modal(scene, canvas, "ui_talk", StagePanels.LightDim);
        // The picture dialogue's image; empty until a picture is set and sized to it.
        Image(scene, panel, "img_talk", new Vector2(0f, 110f), Vector2.Zero, "");
        Image(scene, panel, "bg", new Vector2(0f, -235f), new Vector2(1160f, 230f), "talk_box");
        // The speaker's portrait, standing on the box's left end; hidden for a speaker without one.
        var face = Image(scene, panel, "img_face", new Vector2(-462f, -200f), new Vector2(190f, 190f), "");
        face.GameObject.SetActive(false);
        var speaker = Text(scene, panel, "txt_name", TalkNameAt, new Vector2(420f, 50f), "", 34f, Gold, Ink);
        speaker.Align = TextAlign.Left;
        var line = Text(scene, panel, "txt_info", TalkLineAt, new Vector2(870f, 110f), "", 29f, Ink, null);
        line.Align = TextAlign.Left;
        var talkNext = Button(scene, panel, "btn_close", TalkCloseAt, new Vector2(170f, 56f), "btn_green", TalkNext, 0, _ => game.btnTalkClose());
        talkNext.IsCloseButton = talkNext.IsMainButton = true;
        return panel;
    }

    /// <summary>The tip "ui_ts": a title, the tip's text and 知道了.</summary>
    internal static GameObject BuildTip(Scene scene, GameObject canvas, Game game)
    {
        var panel = StagePanels.Modal(scene, canvas, "ui_ts", Shade);
        Image(scene, panel, "bg", Vector2.Zero, new Vector2(600f, 320f), "panel_small");
        Text(scene, panel, "txt_title", new Vector2(0f, 110f), new Vector2(500f, 56f), TipTitle, 38f, Gold, Ink);
        Text(scene, panel, "txt", new Vector2(0f, 10f), new Vector2(500f, 120f), "", 28f, Ink, null);
        var tipClose = Button(scene, panel, "btn_close", new Vector2(0f, -105f), StagePanels.ButtonSize, "btn_green", TipClose, 0, _ => game.btnGameTS_close());
        tipClose.IsCloseButton = tipClose.IsMainButton = true;
        return panel;
    }
}
