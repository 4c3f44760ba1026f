/*
 * Builds three overlay panels in code and registers each builder with the engine under a template
 * path, so other code opens a panel by instantiating its path. Each builder creates a root, adds
 * the panel's behaviour, then adds pictures, texts and buttons whose handlers call that behaviour.
 * Behaviours and ShowNotice later find some of these children by name, so the name strings are
 * part of the contract. A notice is built blank and filled by ShowNotice, while the settings and
 * controls panels take their starting state from the host or their own refresh.
 */
using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Platform;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// The overlay panels created at run time under a scene's other_layer: the notice panel
/// "Pre/ts_layer", the settings panel "Pre/set_layer" and its controls page "Pre/controls_layer".
/// Every text they show is here.
/// </summary>
public static class PanelTemplates
{
    // Texts.
    private const string NoticeTitle = "提示";
    private const string NoticeOk = "確定";
    private const string NoticeVideo = "稍後再看";
    private const string SetTitle = "設定";
    private const string SoundLabel = "聲音";
    private const string SetClose = "關閉";
    private const string MusicLabel = "音樂音量";
    private const string EffectsLabel = "音效音量";
    private const string FullscreenLabel = "全螢幕";
    private const string ControlsLabel = "操作設定";
    private const string SaveFolderFormat = "存檔位置：{0}";
    private const string ControlsTitle = "操作設定";
    private const string KeyboardHeading = "鍵盤";
    private const string PadHeading = "手把";
    private const string ResetLabel = "恢復預設";
    private const string BackLabel = "返回";
    private const string FixedControls =
        "方向鍵、Tab、十字鍵：移動與選擇\n" +
        "Enter、手把 A：確認\n" +
        "Esc、手把 B：返回\n" +
        "M：聲音   F11：全螢幕\n" +
        "F12：截圖   F9：存下重播";

    /// <summary>The rebindable actions' names, in the order the controls page lists them.</summary>
    internal static readonly (ControlAction Action, string Name)[] ControlNames =
    [
        (ControlAction.WalkUp, "向上"), (ControlAction.WalkDown, "向下"), (ControlAction.WalkLeft, "向左"),
        (ControlAction.WalkRight, "向右"), (ControlAction.Strike, "攻擊"), (ControlAction.Pause, "暫停"),
        (ControlAction.PadStrike, "攻擊"), (ControlAction.PadPause, "暫停"),
    ];

    // Look, in canvas pixels.
    private static readonly Vector2 ButtonSize = new(200f, 68f);
    private static readonly Vector2 CloseSize = new(64f, 64f);

    /// <summary>
    /// Must run before a panel is opened: Logo.makeTS, Logo.btnSet and SetLayer.btnControls
    /// instantiate these paths.
    /// </summary>
    public static void Register(GameEngine engine)
    {
        engine.Templates.Register(Logo.TsLayerPath, BuildNotice);
        engine.Templates.Register(Logo.SetLayerPath, BuildSettings);
        engine.Templates.Register(ControlsLayer.Path, BuildControls);
    }

    /// <summary>
    /// Two layouts for the notice's main line: alone at y 15 in size 28, or moved down to y -6 in
    /// size 21 to leave room for the Chinese line at y 42.
    /// </summary>
    private static readonly Vector2 NoticeLineAt = new(0f, 15f);
    private static readonly Vector2 NoticeUnderChineseAt = new(0f, -6f);
    private const float NoticeLineSize = 28f;
    private const float NoticeUnderChineseSize = 21f;

    /// <summary>The Chinese of the notices whose fixed wording is English, so that the player can read them.</summary>
    private static readonly Dictionary<string, string> NoticeChinese = new(StringComparer.Ordinal)
    {
        [Logo.LoadFailedText] = "載入失敗！請檢查網路後再試一次！",
    };

    /// <summary>Shows <paramref name="text"/> on a notice; a text with a Chinese of its own gets it above, the text itself smaller beneath.</summary>
    public static void ShowNotice(Engine.Scenes.GameObject notice, string text)
    {
        // The names "txt" and "txt_cn" must match those given in BuildNotice, since both lookups
        // require the child to exist.
        var line = notice.FindRequired("txt");
        var words = line.GetRequiredBehaviour<UiText>();
        words.Text = text;
        // The lookup is by the exact, case-sensitive text, so a notice worded even slightly
        // differently from its key gets no Chinese and keeps the single-line layout.
        var chinese = NoticeChinese.GetValueOrDefault(text, "");
        notice.FindRequired("txt_cn").GetRequiredBehaviour<UiText>().Text = chinese;
        // Position and size are set in both cases, so a second call on the same notice with
        // another kind of text still lays it out correctly.
        line.Transform.LocalPosition = new Vector3(chinese == "" ? NoticeLineAt : NoticeUnderChineseAt, 0f);
        words.FontSize = chinese == "" ? NoticeLineSize : NoticeUnderChineseSize;
    }

    /// <summary>
    /// Builds the notice with both text lines empty; LayerTS.initStr fills them through ShowNotice
    /// once the panel has been instantiated.
    /// </summary>
    private static GameObject BuildNotice(Scene scene)
    {
        var root = UiParts.Panel(scene, null, "ts_layer", UiParts.Shade);
        root.AddBehaviour<HoldsStage>();
        // Held in a local because the button handlers below capture it.
        var layer = root.AddBehaviour<LayerTS>();

        UiParts.Image(scene, root, "bg", Vector2.Zero, new Vector2(620f, 330f), "panel_small");
        UiParts.Text(scene, root, "txt_title", new Vector2(0f, 112f), new Vector2(500f, 56f), NoticeTitle, 38f, UiParts.Gold, UiParts.Ink);
        UiParts.Text(scene, root, "txt", NoticeLineAt, new Vector2(540f, 110f), "", 28f, UiParts.Ink, null);
        // A notice with fixed English wording carries its Chinese above it (empty otherwise).
        UiParts.Text(scene, root, "txt_cn", new Vector2(0f, 42f), new Vector2(540f, 44f), "", 30f, UiParts.Ink, null);
        // Raised so that its caption sits inside the scroll's red frame, not on its line.
        var video = UiParts.Button(scene, root, "btn_video", new Vector2(-130f, -58f), new Vector2(96f, 66f), "btn_video", "", 0, _ => layer.btnVideo());
        // A child of the video button, so its offset counts from there: (-130, -58) plus (0, -44)
        // puts the caption at (-130, -102) on the panel.
        UiParts.Text(scene, video.GameObject, "txt_video", new Vector2(0f, -44f), new Vector2(160f, 28f), NoticeVideo, 22f, UiParts.Ink, null);
        UiParts.Button(scene, root, "btn_ok", new Vector2(90f, -88f), ButtonSize, "btn_green", NoticeOk, 0, _ => layer.btnTS_close()).IsMainButton = true;
        UiParts.Button(scene, root, "btn_close", new Vector2(282f, 138f), CloseSize, "btn_close", "", 0, _ => layer.btnTS_close()).IsCloseButton = true;
        return root;
    }

    private static readonly Vector2 SettingsSize = new(820f, 620f);
    private const float RowLabelX = -250f;
    private const float RowControlX = 110f;

    /// <summary>
    /// Builds the settings panel. SetLayer.refrushUI finds "btn_press" and "btn_full" by name, so
    /// renaming either here means renaming it there.
    /// </summary>
    private static GameObject BuildSettings(Scene scene)
    {
        var root = UiParts.Panel(scene, null, "set_layer", UiParts.Shade);
        root.AddBehaviour<HoldsStage>();
        var layer = root.AddBehaviour<SetLayer>();
        var host = GamePlatform.HostSettings;

        UiParts.Image(scene, root, "bg", Vector2.Zero, SettingsSize, "panel");
        UiParts.Text(scene, root, "txt_title", new Vector2(0f, 235f), new Vector2(480f, 60f), SetTitle, 40f, UiParts.Gold, UiParts.Ink);

        // Setting rows step down by 65: sound at 165, music at 100, effects at 35, fullscreen at
        // -30. A new row has to fit above the controls button at -105.
        RowLabel(scene, root, "txt_sound", 165f, SoundLabel);
        // The switch: its picture says on or off; an invisible button on the same spot presses it.
        var press = UiParts.Image(scene, root, "btn_press", new Vector2(RowControlX, 165f), new Vector2(140f, 64f), SetLayer.SpriteOn);
        var pressButton = press.GameObject.AddBehaviour<UiButton>();
        // Copied from the picture, so the press area follows if the picture's size changes.
        pressButton.Size = press.Size;
        pressButton.Tint = Color.Transparent;
        pressButton.OnClick = _ => layer.btnPress();
        // Most who open the settings came to change the sound.
        pressButton.IsDefaultFocus = true;

        RowLabel(scene, root, "txt_music", 100f, MusicLabel);
        // The slider starts from the host's current volume, and its handler is attached only after
        // Build, so building it cannot write a volume back.
        layer.music = SliderControl.Build(scene, root, "slider_music", new Vector2(RowControlX - 30f, 100f), 280f, host.MusicVolume);
        layer.music.OnChanged = v => layer.musicChanged(v);
        RowLabel(scene, root, "txt_effects", 35f, EffectsLabel);
        layer.effects = SliderControl.Build(scene, root, "slider_effects", new Vector2(RowControlX - 30f, 35f), 280f, host.EffectsVolume);
        // Each change reported here stores the volume and also plays a sample click, through
        // SetLayer.effectsChanged.
        layer.effects.OnChanged = v => layer.effectsChanged(v);

        RowLabel(scene, root, "txt_full", -30f, FullscreenLabel);
        // Built in its "off" look; SetLayer.refrushUI replaces sprite and label with the host's
        // real fullscreen state.
        UiParts.Button(scene, root, "btn_full", new Vector2(RowControlX, -30f), new Vector2(140f, 60f), SetLayer.FullOffSprite, SetLayer.FullOff, 0, _ => layer.btnFull()).LabelSize = 28f;

        UiParts.Button(scene, root, "btn_controls", new Vector2(0f, -105f), new Vector2(260f, 64f), "btn_gold", ControlsLabel, 0, _ => layer.btnControls()).LabelSize = 30f;
        var folder = UiParts.Text(scene, root, "txt_folder", new Vector2(0f, -170f), new Vector2(700f, 56f),
            string.Format(System.Globalization.CultureInfo.InvariantCulture, SaveFolderFormat, host.SaveFolder), 18f, UiParts.Ink, null);
        // The line is hidden when the host gives no save folder, rather than showing the label
        // with nothing after it.
        folder.GameObject.SetActive(host.SaveFolder.Length > 0);

        // Both ways out go through SetLayer.btnClose, which cancels a pending rebind before
        // destroying the panel.
        UiParts.Button(scene, root, "btn_ok", new Vector2(0f, -240f), ButtonSize, "btn_green", SetClose, 0, _ => layer.btnClose()).IsMainButton = true;
        UiParts.Button(scene, root, "btn_close", new Vector2(372f, 272f), CloseSize, "btn_close", "", 0, _ => layer.btnClose()).IsCloseButton = true;
        // Controls pages open over the settings, under the same root.
        layer.page_layer = scene.CreateObject("page_layer", root);
        return root;
    }

    /// <summary>
    /// Left-aligned in a box of fixed width, so labels of different lengths share one left edge.
    /// </summary>
    private static void RowLabel(Scene scene, GameObject root, string name, float y, string text) =>
        UiParts.Text(scene, root, name, new Vector2(RowLabelX, y), new Vector2(200f, 56f), text, 30f, UiParts.Ink, null).Align = TextAlign.Left;

    /// <summary>
    /// No HoldsStage is added here: SetLayer.btnControls opens this page under the settings root,
    /// which already carries one.
    /// </summary>
    private static GameObject BuildControls(Scene scene)
    {
        var root = UiParts.Panel(scene, null, "controls_layer", UiParts.Shade);
        var layer = root.AddBehaviour<ControlsLayer>();

        UiParts.Image(scene, root, "bg", Vector2.Zero, new Vector2(940f, 660f), "panel");
        UiParts.Text(scene, root, "txt_title", new Vector2(0f, 262f), new Vector2(600f, 56f), ControlsTitle, 40f, UiParts.Gold, UiParts.Ink);
        UiParts.Text(scene, root, "txt_keys", new Vector2(-200f, 200f), new Vector2(300f, 44f), KeyboardHeading, 30f, UiParts.Gold, UiParts.Ink);
        UiParts.Text(scene, root, "txt_pad", new Vector2(210f, 200f), new Vector2(300f, 44f), PadHeading, 30f, UiParts.Gold, UiParts.Ink);

        // Each column counts its own rows, so the pad list starts at the top again whatever the
        // number of keyboard actions.
        var keyRow = 0;
        var padRow = 0;
        foreach (var (action, name) in ControlNames)
        {
            // Relies on the enum's order: the keyboard actions in ControlNames must have values
            // below PadStrike, and the pad ones PadStrike or above.
            var pad = action >= ControlAction.PadStrike;
            var row = pad ? padRow++ : keyRow++;
            // Rows are 56 apart: keyboard Strike, row 4, lands at 145 - 224 = -79, and PadPause,
            // row 1 of its column, at 89.
            var y = 145f - row * 56f;
            var x = pad ? 150f : -290f;
            // Object names use the action's enum value, not its row, so reordering ControlNames
            // leaves them unchanged.
            var n = ((int)action).ToString(System.Globalization.CultureInfo.InvariantCulture);
            UiParts.Text(scene, root, "txt_action" + n, new Vector2(x, y), new Vector2(110f, 44f), name, 26f, UiParts.Ink, null).Align = TextAlign.Left;
            // The caption starts empty, and the action's number is the argument btnBind receives,
            // telling one shared handler which action was pressed.
            var button = UiParts.Button(scene, root, "btn_bind" + n, new Vector2(x + 175f, y), new Vector2(170f, 50f), "btn_gold", "", (int)action, layer.btnBind);
            button.LabelSize = 24f;
            // Who opens this page came to move a key: the focus starts on the first.
            button.IsDefaultFocus = keyRow == 1 && !pad;
            // Keeps each action with its button, in ControlNames order, for ControlsLayer to use.
            layer.bindings.Add((action, button));
        }
        // What stays where it is, under the pad's column.
        UiParts.Text(scene, root, "txt_fixed", new Vector2(230f, -45f), new Vector2(400f, 170f), FixedControls, 20f, UiParts.Ink, null).Align = TextAlign.Left;
        layer.message = UiParts.Text(scene, root, "txt_message", new Vector2(0f, -190f), new Vector2(800f, 40f), "", 24f, Color.Hex("#9a2a1c"), null);

        UiParts.Button(scene, root, "btn_reset", new Vector2(-140f, -255f), ButtonSize, "btn_red", ResetLabel, 0, _ => layer.btnReset());
        var back = UiParts.Button(scene, root, "btn_back", new Vector2(140f, -255f), ButtonSize, "btn_green", BackLabel, 0, _ => layer.btnClose());
        // One button serves as both the main and the close button, as this page has a single way
        // back.
        back.IsCloseButton = back.IsMainButton = true;
        // Called last, once bindings holds every row and message is set.
        layer.refrushUI();
        return root;
    }
}
