using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// The overlay panels created at run time under a scene's other_layer: the notice panel
/// "Pre/ts_layer" and the settings panel "Pre/set_layer". Every text they show is here.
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

    // Look, in canvas pixels.
    private static readonly Vector2 ButtonSize = new(200f, 68f);
    private static readonly Vector2 CloseSize = new(64f, 64f);

    public static void Register(GameEngine engine)
    {
        engine.Templates.Register(Logo.TsLayerPath, BuildNotice);
        engine.Templates.Register(Logo.SetLayerPath, BuildSettings);
    }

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
        var line = notice.FindRequired("txt");
        var words = line.GetRequiredBehaviour<UiText>();
        words.Text = text;
        var chinese = NoticeChinese.GetValueOrDefault(text, "");
        notice.FindRequired("txt_cn").GetRequiredBehaviour<UiText>().Text = chinese;
        line.Transform.LocalPosition = new Vector3(chinese == "" ? NoticeLineAt : NoticeUnderChineseAt, 0f);
        words.FontSize = chinese == "" ? NoticeLineSize : NoticeUnderChineseSize;
    }

    private static GameObject BuildNotice(Scene scene)
    {
        var root = scene.CreateObject("ts_layer");
        UiParts.FullShade(root, UiParts.Shade);
        root.AddBehaviour<HoldsStage>();
        var layer = root.AddBehaviour<LayerTS>();

        UiParts.Image(scene, root, "bg", Vector2.Zero, new Vector2(620f, 330f), "panel_small");
        UiParts.Text(scene, root, "txt_title", new Vector2(0f, 112f), new Vector2(500f, 56f), NoticeTitle, 38f, UiParts.Gold, UiParts.Ink);
        UiParts.Text(scene, root, "txt", NoticeLineAt, new Vector2(540f, 110f), "", 28f, UiParts.Ink, null);
        // A notice with fixed English wording carries its Chinese above it (empty otherwise).
        UiParts.Text(scene, root, "txt_cn", new Vector2(0f, 42f), new Vector2(540f, 44f), "", 30f, UiParts.Ink, null);
        var video = UiParts.Button(scene, root, "btn_video", new Vector2(-130f, -78f), new Vector2(96f, 66f), "btn_video", "", 0, _ => layer.btnVideo());
        UiParts.Text(scene, video.GameObject, "txt_video", new Vector2(0f, -44f), new Vector2(160f, 28f), NoticeVideo, 22f, UiParts.Ink, null);
        UiParts.Button(scene, root, "btn_ok", new Vector2(90f, -88f), ButtonSize, "btn_green", NoticeOk, 0, _ => layer.btnTS_close()).IsMainButton = true;
        UiParts.Button(scene, root, "btn_close", new Vector2(282f, 138f), CloseSize, "btn_close", "", 0, _ => layer.btnTS_close()).IsCloseButton = true;
        return root;
    }

    private static GameObject BuildSettings(Scene scene)
    {
        var root = scene.CreateObject("set_layer");
        UiParts.FullShade(root, UiParts.Shade);
        root.AddBehaviour<HoldsStage>();
        var layer = root.AddBehaviour<SetLayer>();

        UiParts.Image(scene, root, "bg", Vector2.Zero, new Vector2(560f, 340f), "panel_small");
        UiParts.Text(scene, root, "txt_title", new Vector2(0f, 115f), new Vector2(480f, 60f), SetTitle, 40f, UiParts.Gold, UiParts.Ink);
        UiParts.Text(scene, root, "txt_sound", new Vector2(-90f, 10f), new Vector2(160f, 60f), SoundLabel, 32f, UiParts.Ink, null);

        // The switch: its picture says on or off; an invisible button on the same spot presses it.
        var press = UiParts.Image(scene, root, "btn_press", new Vector2(80f, 10f), new Vector2(140f, 64f), SetLayer.SpriteOn);
        var pressButton = press.GameObject.AddBehaviour<UiButton>();
        pressButton.Size = press.Size;
        pressButton.Tint = Color.Transparent;
        pressButton.OnClick = _ => layer.btnPress();

        UiParts.Button(scene, root, "btn_ok", new Vector2(0f, -110f), ButtonSize, "btn_green", SetClose, 0, _ => layer.btnClose()).IsMainButton = true;
        UiParts.Button(scene, root, "btn_close", new Vector2(252f, 142f), CloseSize, "btn_close", "", 0, _ => layer.btnClose()).IsCloseButton = true;
        return root;
    }
}
