using System.Globalization;
using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Audio;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// The title scene "Logo": the title picture with the game's name, the start button, the role-select
/// panel, the settings and help buttons, the tutorial card, the title music and the controller.
/// Every text the title shows is here.
/// </summary>
public static class TitleScene
{
    public const string Name = "Logo";

    // Texts.
    private const string Motto = "一刀一劍，快意恩仇";
    private const string StartLabel = "開始遊戲";
    private const string EndlessLabel = "無盡挑戰";
    private const string DailyLabel = "今日挑戰";
    private const string WatchLabel = "觀看最佳";
    private const string HelpLabel = "玩法";
    private const string SelectTitle = "選擇角色";
    private const string SelectHint = "點選角色，踏入江湖";
    private const string UnlockLabel = "看廣告解鎖";
    private const string HealthLabel = "生命 ";
    private const string TeachTitle = "玩法說明";
    private const string TeachClose = "知道了";
    private const string QuitLabel = "離開";
    private const string BackLabel = "返回";
    private const string UnlockedFormat = "{0} 已解鎖";
    private const string LockedFormat = "{0}尚未解鎖\n點「看廣告解鎖」，看完一段廣告即可解鎖";

    /// <summary>The help card, made afresh each time the help button is pressed (its close removes it).</summary>
    public const string HelpCardPath = "Title/help_card";

    /// <summary>What the title says once role <paramref name="index"/> has been unlocked by an advert.</summary>
    public static string UnlockedText(int index) => string.Format(CultureInfo.InvariantCulture, UnlockedFormat, Roles.Of(index).Name);

    /// <summary>What the title says on a press of locked role <paramref name="index"/>: how to open it.</summary>
    public static string LockedText(int index) => string.Format(CultureInfo.InvariantCulture, LockedFormat, Roles.Of(index).Name);

    // Look, in canvas pixels (1280 × 720, origin at the centre, y up).
    private static readonly Vector2 CardSize = new(300f, 430f);
    private const float CardPitch = 350f;
    private const float CardRowWidth = 1180f;
    private const float CardY = -20f;
    private const float HeartPitch = 34f;
    private static readonly Color Cream = Color.Hex("#fff6e0");
    private static readonly Color SelectShade = new(12, 9, 6, 215);
    private static readonly Color CardBacking = Color.Hex("#2a2018");
    private static readonly Vector2 VersionAt = new(510f, -342f);
    private static readonly Color VersionTint = new(255, 246, 224, 150);

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Name, Build);
        engine.Templates.Register(HelpCardPath, BuildHelpCard);
        CreditsPanel.Register(engine);
    }

    private static void Build(Scene scene)
    {
        var music = scene.CreateObject("as_bg").AddBehaviour<AudioSource>();
        music.Clip = "music_title";
        music.Loop = true;
        scene.CreateObject("sound_key").AddBehaviour<SoundKey>().music = music;

        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddBehaviour<Canvas>();
        UiParts.Image(scene, canvasObj, "title_bg", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), "title_bg");

        // The logo picture carries the game's name.
        UiParts.Image(scene, canvasObj, "title_logo", new Vector2(0f, 165f), new Vector2(640f, 320f), "title_logo");
        UiParts.Text(scene, canvasObj, "txt_motto", new Vector2(0f, -5f), new Vector2(600f, 50f), Motto, 34f, Cream, UiParts.Ink);
        // Which build this is, small in the corner: players quote it in reports.
        UiParts.Text(scene, canvasObj, "txt_version", VersionAt, new Vector2(240f, 28f), "v" + GameVersion.Current, 18f, VersionTint, null).Align = TextAlign.Right;

        var logo = scene.CreateObject("Logo").AddBehaviour<Logo>();
        logo.as_bg = music;

        var start = UiParts.Button(scene, canvasObj, "btn_start", new Vector2(0f, -150f), new Vector2(320f, 100f), "btn_gold", StartLabel, 0, _ => logo.btnStart());
        start.LabelSize = 40f;
        // The title is there to start a run.
        start.IsDefaultFocus = true;
        // The endless waves, on their own or on the day's seed, beside the story.
        UiParts.Button(scene, canvasObj, "btn_endless", new Vector2(-335f, -150f), new Vector2(260f, 84f), "btn_green", EndlessLabel, RunModes.Endless, logo.btnEndless).LabelSize = 32f;
        UiParts.Button(scene, canvasObj, "btn_daily", new Vector2(335f, -150f), new Vector2(260f, 84f), "btn_green", DailyLabel, RunModes.Daily, logo.btnEndless).LabelSize = 32f;
        logo.txt_best = UiParts.Text(scene, canvasObj, "txt_best", new Vector2(-80f, -325f), new Vector2(860f, 36f), "", 22f, Cream, UiParts.Ink);
        // The best endless run kept as a replay, to watch again.
        logo.btn_watch = UiParts.Button(scene, canvasObj, "btn_watch", new Vector2(420f, -325f), new Vector2(170f, 48f), "btn_green", WatchLabel, 0, _ => logo.btnWatch()).GameObject;
        logo.btn_watch.GetRequiredBehaviour<UiButton>().LabelSize = 24f;
        // A desktop game is left from its title too.
        logo.btn_quit = UiParts.Button(scene, canvasObj, "btn_quit", new Vector2(0f, -262f), new Vector2(200f, 64f), "btn_red", QuitLabel, 0, _ => logo.btnQuit()).GameObject;

        logo.ui_select = BuildSelect(scene, canvasObj, logo);

        // Settings and help stay within reach over the role panel.
        UiParts.Button(scene, canvasObj, "btn_set", new Vector2(580f, 300f), new Vector2(84f, 84f), "btn_menu", "", 0, _ => logo.btnSet());
        UiParts.Button(scene, canvasObj, "btn_help", new Vector2(-580f, 300f), new Vector2(120f, 70f), "btn_green", HelpLabel, 0, _ => logo.btnHelp());
        logo.help_layer = scene.CreateObject("help_layer", canvasObj);

        // Panels opened at run time (notice, settings) go on top of everything else.
        logo.other_layer = scene.CreateObject("other_layer", canvasObj);
    }

    private static GameObject BuildSelect(Scene scene, GameObject canvas, Logo logo)
    {
        var panel = UiParts.Panel(scene, canvas, "ui_select", SelectShade);
        // A press on the shade, beside the cards, goes back to the title, as 返回 and Esc do.
        var shade = UiParts.Button(scene, panel, "btn_shade", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), "", "", 0, _ => logo.btnBack());
        shade.Tint = Color.Transparent;
        // It stands for "beside the cards", not a choice of its own.
        shade.Focusable = false;
        var back = UiParts.Button(scene, panel, "btn_back", new Vector2(-530f, -295f), new Vector2(180f, 64f), "btn_red", BackLabel, 0, _ => logo.btnBack());
        back.IsCloseButton = true;
        // Tab takes the cards in turn, each with its advert, then the way back.
        back.FocusOrder = 1 + 2 * Roles.Count;
        UiParts.Text(scene, panel, "txt_title", new Vector2(0f, 300f), new Vector2(600f, 70f), SelectTitle, 52f, UiParts.Gold, UiParts.Ink);
        UiParts.Text(scene, panel, "txt_hint", new Vector2(0f, -285f), new Vector2(600f, 44f), SelectHint, 28f, Cream, UiParts.Ink);

        for (var i = 0; i < Roles.Count; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            var role = Roles.All[i];
            var health = role.Health;
            // The cards stand in a row centred on the screen, made smaller if more roles than three share it.
            var fit = MathF.Min(1f, CardRowWidth / (Roles.Count * CardPitch));
            var at = new Vector2((i - (Roles.Count - 1) / 2f) * CardPitch * fit, CardY);
            // A solid backing, so that a greyed (locked) card does not show the title through it.
            var backing = UiParts.Image(scene, panel, "card_back" + n, at, CardSize - new Vector2(24f, 24f), "");
            backing.Tint = CardBacking;
            var card = UiParts.Button(scene, panel, "btn_s" + n, at, CardSize, "panel", "", i, logo.btnSelect);
            backing.Transform.LocalScale = card.Transform.LocalScale = new Vector3(fit, fit, 1f);
            // The first role is always open: where a new player starts.
            card.IsDefaultFocus = i == 0;
            card.FocusOrder = 1 + 2 * i;
            UiParts.Image(scene, card.GameObject, "img_role", new Vector2(0f, 72f), new Vector2(165f, 228f), role.Portrait);
            UiParts.Text(scene, card.GameObject, "txt_name", new Vector2(0f, -70f), new Vector2(260f, 56f), role.Name, 42f, UiParts.Gold, UiParts.Ink);
            UiParts.Text(scene, card.GameObject, "txt_motto", new Vector2(0f, -112f), new Vector2(260f, 36f), role.Motto, 24f, UiParts.Ink, null);
            // The health line is centred on the card whatever the number of hearts.
            var shift = (health - 2) * HeartPitch / 2f;
            UiParts.Text(scene, card.GameObject, "txt_hp", new Vector2(-54f - shift, -160f), new Vector2(110f, 40f), HealthLabel + health.ToString(CultureInfo.InvariantCulture), 28f, UiParts.Ink, null);
            for (var h = 0; h < health; h++)
                UiParts.Image(scene, card.GameObject, "img_hp" + h.ToString(CultureInfo.InvariantCulture), new Vector2(10f - shift + h * HeartPitch, -160f), new Vector2(30f, 30f), "ui_hp");

            // Over a locked card, a press says how to open it; the advert button sits above it.
            var locked = UiParts.Button(scene, card.GameObject, "btn_locked", Vector2.Zero, CardSize, "", "", i, logo.btnLocked);
            locked.Tint = Color.Transparent;
            locked.FocusOrder = card.FocusOrder;

            // An open role's advert button never shows; it asks for nothing.
            var videoArg = role.UnlockVideo;
            // The advert button sits over the picture with its caption below; the lock hangs in the
            // picture's corner, so the locked hero's face still shows.
            var video = UiParts.Button(scene, card.GameObject, "btn_video", new Vector2(0f, 35f), new Vector2(116f, 80f), "btn_video", "", videoArg, logo.btnSelect);
            video.FocusOrder = card.FocusOrder + 1;
            UiParts.Image(scene, video.GameObject, "img_lock", new Vector2(52f, 118f), new Vector2(72f, 72f), "img_lock");
            UiParts.Text(scene, video.GameObject, "txt_unlock", new Vector2(0f, -62f), new Vector2(260f, 34f), UnlockLabel, 26f, Cream, UiParts.Ink);
        }
        return panel;
    }

    private static GameObject BuildHelpCard(Scene scene)
    {
        var root = UiParts.Panel(scene, null, "ui_teach", UiParts.Shade);
        var teach = root.AddBehaviour<TeachLayer>();
        UiParts.Image(scene, root, "bg", Vector2.Zero, new Vector2(940f, 660f), "panel");
        UiParts.Text(scene, root, "txt_title", new Vector2(0f, 262f), new Vector2(600f, 56f), TeachTitle, 40f, UiParts.Gold, UiParts.Ink);
        // No role is chosen yet on the title: the first one walks in the picture.
        HowToPlay.Fill(scene, root, 0, GamePlatform.HostSettings);
        var close = UiParts.Button(scene, root, "btn_close", new Vector2(0f, -255f), new Vector2(220f, 72f), "btn_green", TeachClose, 0, _ => teach.btnClose());
        close.IsCloseButton = close.IsMainButton = true;
        // Who made the game and what it uses, over the card; its close comes back here.
        UiParts.Button(scene, root, "btn_credits", new Vector2(318f, -255f), new Vector2(180f, 58f), "btn_gold", CreditsPanel.ButtonLabel, 0,
            _ => teach.btnCredits()).LabelSize = 28f;
        return root;
    }
}
