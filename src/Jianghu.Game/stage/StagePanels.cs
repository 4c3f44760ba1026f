using System.Numerics;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

using static Jianghu.Game.UiParts;

namespace Jianghu.Game;

/// <summary>
/// The stage's menu button and its modal panels: item offer, victory, defeat, tutorial, the pause
/// menu and its question; the story's panels are <see cref="StoryPanels"/>. Every text these panels
/// show is here.
/// </summary>
public static class StagePanels
{
    // Texts.
    private const string GetTitle = "發現寶物";
    private const string GetInfo = "觀看一段廣告即可獲得此寶物，本次闖關全程有效。";
    private const string GetVideo = "看廣告獲得";
    private const string GetClose = "放棄";
    private const string EndTitle = "大獲全勝";
    private const string EndInfo = "少俠武藝超群，江湖從此又多一段傳說。";
    private const string ReliveTitle = "闖關失敗";
    private const string ReliveInfo = "勝敗乃兵家常事，少俠請重整旗鼓再來。";
    private const string BackToTitle = "返回主頁";
    private const string ReliveVideo = "看廣告復活";
    private const string Again = "再來一局";
    private const string TimeLabel = "用時";
    private const string KillsLabel = "擊敗";
    private const string CompanionsLabel = "同伴";
    private const string FurthestLabel = "最遠";
    private const string TimeFormat = "{0}分{1:00}秒";
    private const string KillsFormat = "{0} 名敵人";
    private const string CompanionsFormat = "{0} 位";
    private const string FurthestFormat = "第{0}段 {1}";

    /// <summary>The map sections in the order a run passes them, with the names the end panels give them.</summary>
    private static readonly (int Section, string Name)[] route =
    [
        (0, "青石鎮"), (1, "鐵匠鋪"), (10, "重回青石鎮"), (2, "竹林"), (11, "黑風寨"),
    ];
    private const string TeachTitle = "操作說明";
    private const string TeachClose = "開始闖關";
    private const string PauseTitle = "暫停";
    private const string PauseInfo = "少俠稍歇片刻，江湖靜候歸來。";
    private const string PauseGoOn = "繼續";
    private const string PauseSettings = "設定";
    private const string QuitTitle = "離開此局";
    private const string QuitAsk = "確定要放棄這一局嗎？";
    private const string QuitInfo = "本局的同伴與寶物都將失去。";
    private const string QuitYes = "確定";
    private const string QuitNo = "取消";

    // Look.
    internal static readonly Color LightDim = new(8, 6, 4, 90);
    internal static readonly Vector2 ButtonSize = new(220f, 72f);
    // Two buttons side by side share one size and sit inside the scroll's red frame.
    private static readonly Vector2 PairButtonSize = new(236f, 72f);
    private const float PairX = 132f;
    private static readonly Vector2 PlayMarkAt = new(-76f, 0f);
    private static readonly Vector2 PlayMarkSize = new(36f, 27f);
    private const float EndButtonY = -150f;
    private static readonly Color Defeated = new(150, 146, 156);

    /// <summary>Builds the menu button and the panels under the stage canvas and hands them to the controller (panels hidden).</summary>
    public static void Build(Scene scene, GameObject canvas, Game game)
    {
        Button(scene, canvas, "btn_menu", new Vector2(584f, 304f), new Vector2(84f, 84f), "btn_menu", "", 2, game.btnMain)
            .GameObject.AddBehaviour<HudFade>();

        game.ui_get = BuildGet(scene, canvas, game);
        game.ui_end = BuildEnd(scene, canvas, game, won: true);
        game.ui_relive = BuildEnd(scene, canvas, game, won: false);
        game.ui_teach = BuildTeach(scene, canvas, game);
        game.ui_talk = StoryPanels.BuildTalk(scene, canvas, game);
        game.ui_ts = StoryPanels.BuildTip(scene, canvas, game);
        game.ui_pause = BuildPause(scene, canvas, game);
        game.ui_quit = BuildQuit(scene, canvas, game);
    }

    private static readonly Vector2 MenuButtonSize = new(280f, 72f);

    private static GameObject BuildPause(Scene scene, GameObject canvas, Game game)
    {
        // The pause menu waits for nothing and makes nothing wait: nothing is told while it stands.
        var panel = Modal(scene, canvas, "ui_pause", Shade, inTurn: false);
        Image(scene, panel, "bg", Vector2.Zero, new Vector2(560f, 520f), "panel_small");
        Text(scene, panel, "txt_title", new Vector2(0f, 192f), new Vector2(480f, 60f), PauseTitle, 44f, Gold, Ink);
        Text(scene, panel, "txt_info", new Vector2(0f, 126f), new Vector2(480f, 40f), PauseInfo, 24f, Ink, null);
        var goOn = Button(scene, panel, "btn_go_on", new Vector2(0f, 44f), MenuButtonSize, "btn_green", PauseGoOn, 0, game.btnPause);
        goOn.IsCloseButton = goOn.IsMainButton = true;
        Button(scene, panel, "btn_settings", new Vector2(0f, -50f), MenuButtonSize, "btn_gold", PauseSettings, 1, game.btnPause);
        Button(scene, panel, "btn_back", new Vector2(0f, -144f), MenuButtonSize, "btn_red", BackToTitle, 2, game.btnPause);
        return panel;
    }

    private static GameObject BuildQuit(Scene scene, GameObject canvas, Game game)
    {
        var panel = Modal(scene, canvas, "ui_quit", Shade, inTurn: false);
        Image(scene, panel, "bg", Vector2.Zero, new Vector2(600f, 340f), "panel_small");
        Text(scene, panel, "txt_title", new Vector2(0f, 118f), new Vector2(500f, 56f), QuitTitle, 38f, Gold, Ink);
        Text(scene, panel, "txt_ask", new Vector2(0f, 40f), new Vector2(520f, 50f), QuitAsk, 32f, Ink, null);
        Text(scene, panel, "txt_info", new Vector2(0f, -12f), new Vector2(520f, 36f), QuitInfo, 22f, Ink, null);
        // Leaving is never the default: Enter and Esc both stay.
        var stay = Button(scene, panel, "btn_no", new Vector2(-PairX + 16f, -100f), new Vector2(220f, 68f), "btn_green", QuitNo, 0, game.btnQuit);
        stay.IsCloseButton = stay.IsMainButton = true;
        Button(scene, panel, "btn_yes", new Vector2(PairX - 16f, -100f), new Vector2(220f, 68f), "btn_red", QuitYes, 1, game.btnQuit);
        return panel;
    }

    private static GameObject BuildGet(Scene scene, GameObject canvas, Game game)
    {
        var panel = Modal(scene, canvas, "ui_get", Shade);
        Image(scene, panel, "bg", Vector2.Zero, new Vector2(600f, 480f), "panel");
        Text(scene, panel, "txt_title", new Vector2(0f, 172f), new Vector2(500f, 60f), GetTitle, 42f, Gold, Ink);
        // The prize stands on a glowing disc; dealGetUI sets its picture at the picture's own size.
        Image(scene, panel, "img_halo", new Vector2(0f, 44f), new Vector2(236f, 236f), "item_halo");
        Image(scene, panel, "img_get", new Vector2(0f, 44f), new Vector2(120f, 120f), "sp_key");
        Text(scene, panel, "txt_info", new Vector2(0f, -86f), new Vector2(500f, 40f), GetInfo, 24f, Ink, null);
        var video = Button(scene, panel, "btn_video", new Vector2(-PairX, EndButtonY), PairButtonSize, "btn_green", GetVideo, 1, game.btnGet);
        // The treasure is what the offer is for.
        video.IsDefaultFocus = true;
        // The play mark says "advert" at a glance, left of the label.
        Image(scene, video.GameObject, "img_play", PlayMarkAt, PlayMarkSize, "btn_video");
        Button(scene, panel, "btn_close", new Vector2(PairX, EndButtonY), PairButtonSize, "btn_red", GetClose, 0, game.btnGet).IsCloseButton = true;
        return panel;
    }

    /// <summary>Where section <paramref name="gk"/> stands in a run, from 1; 0 for a section off the route.</summary>
    public static int RouteStep(int gk)
    {
        for (var i = 0; i < route.Length; i++)
            if (route[i].Section == gk) return i + 1;
        return 0;
    }

    /// <summary>
    /// The victory or defeat panel: the banner, the hero of the run, how the run went, and the ways on:
    /// a new run with the same role, back to the title, and after a fall a revival for an advert.
    /// </summary>
    private static GameObject BuildEnd(Scene scene, GameObject canvas, Game game, bool won)
    {
        var panel = Modal(scene, canvas, won ? "ui_end" : "ui_relive", Shade);
        // The defeat panel holds one more row of buttons.
        var bottom = won ? -255f : -300f;
        const float top = 262f;
        Image(scene, panel, "bg", new Vector2(0f, (top + bottom) / 2f), new Vector2(780f, top - bottom), "panel");
        Image(scene, panel, "img_banner", new Vector2(0f, 232f), new Vector2(540f, 156f), won ? "victory_banner" : "defeat_banner");
        // The title is written on the banner's silk.
        Text(scene, panel, "txt_title", new Vector2(0f, 238f), new Vector2(300f, 64f), won ? EndTitle : ReliveTitle, 50f, Gold, Ink);

        // The hero of the run, left: in glory after a win, greyed after a fall.
        var face = Roles.Of(Logo.role_hp_level).Face;
        if (won) Image(scene, panel, "img_halo", FaceAt, new Vector2(250f, 250f), "item_halo");
        var portrait = Image(scene, panel, "img_face", FaceAt, new Vector2(150f, 150f), face);
        if (!won) portrait.Tint = Defeated;

        // How the run went, right: four rows of a label and its figure, filled when the panel opens.
        for (var i = 0; i < StatLabels.Length; i++)
        {
            var y = StatTop - i * StatPitch;
            var label = Text(scene, panel, "txt_label" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(StatLabelX, y), new Vector2(90f, 40f), StatLabels[i], 28f, Gold, Ink);
            label.Align = TextAlign.Left;
            var value = Text(scene, panel, StatNames[i], new Vector2(StatValueX, y), new Vector2(260f, 40f), "", 28f, Ink, null);
            value.Align = TextAlign.Left;
        }
        Text(scene, panel, "txt_info", new Vector2(0f, -62f), new Vector2(640f, 44f), won ? EndInfo : ReliveInfo, 26f, Ink, null);

        var rowY = won ? -160f : -222f;
        // After a run most play another; after a fall the revival comes first, while it is offered.
        Button(scene, panel, "btn_again", new Vector2(-PairX, rowY), PairButtonSize, won ? "btn_gold" : "btn_green", Again, 0, game.btnAgain).IsMainButton = true;
        Button(scene, panel, "btn_back", new Vector2(PairX, rowY), PairButtonSize, "btn_red", BackToTitle, 0, won ? game.btnEnd : game.btnRelive);
        if (!won)
        {
            var revive = Button(scene, panel, "btn_video", new Vector2(0f, -138f), ReviveSize, "btn_gold", ReliveVideo, 1, game.btnReliveVideo);
            revive.IsDefaultFocus = true;
            Image(scene, revive.GameObject, "img_play", PlayMarkAt, PlayMarkSize, "btn_video");
        }
        return panel;
    }

    private static readonly Vector2 FaceAt = new(-215f, 80f);
    private static readonly Vector2 ReviveSize = new(300f, 72f);
    private static readonly string[] StatLabels = [TimeLabel, KillsLabel, CompanionsLabel, FurthestLabel];
    private static readonly string[] StatNames = ["txt_time", "txt_kills", "txt_bro", "txt_furthest"];
    private const float StatTop = 152f;
    private const float StatPitch = 48f;
    private const float StatLabelX = -45f;
    private const float StatValueX = 125f;

    /// <summary>Writes how the run has gone into an end panel: time played, enemies defeated, companions held, furthest section.</summary>
    public static void ShowRun(GameObject panel, float seconds, int kills, int companions, int furthestStep)
    {
        // Steps of 0.02 s add up to a hair under the whole second.
        var whole = (int)MathF.Floor(MathF.Max(0f, seconds) + 1e-3f);
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        var step = Math.Clamp(furthestStep, 1, route.Length);
        var values = new[]
        {
            string.Format(ci, TimeFormat, whole / 60, whole % 60),
            string.Format(ci, KillsFormat, kills),
            string.Format(ci, CompanionsFormat, companions),
            string.Format(ci, FurthestFormat, step, route[step - 1].Name),
        };
        for (var i = 0; i < StatNames.Length; i++) panel.FindRequired(StatNames[i]).GetRequiredBehaviour<UiText>().Text = values[i];
    }

    private static GameObject BuildTeach(Scene scene, GameObject canvas, Game game)
    {
        var panel = Modal(scene, canvas, "ui_teach", Shade);
        Image(scene, panel, "bg", Vector2.Zero, new Vector2(940f, 660f), "panel");
        Text(scene, panel, "txt_title", new Vector2(0f, 262f), new Vector2(600f, 56f), TeachTitle, 40f, Gold, Ink);
        // The same words and picture as the title's help card, with the role being played in it.
        HowToPlay.Fill(scene, panel, Logo.role_hp_level, GamePlatform.HostSettings);
        var teachClose = Button(scene, panel, "btn_close", new Vector2(0f, -255f), ButtonSize, "btn_green", TeachClose, 0, _ => game.btnTeach_close());
        teachClose.IsCloseButton = teachClose.IsMainButton = true;
        return panel;
    }

    /// <summary>
    /// A hidden panel whose full-screen shade keeps presses from reaching the stage beneath; shown, it
    /// holds the stage still. <paramref name="inTurn"/>: one of the panels shown one after another.
    /// </summary>
    internal static GameObject Modal(Scene scene, GameObject canvas, string name, Color shade, bool inTurn = true)
    {
        var panel = Panel(scene, canvas, name, shade);
        panel.AddBehaviour<HoldsStage>().in_turn = inTurn;
        panel.SetActive(false);
        return panel;
    }
}
