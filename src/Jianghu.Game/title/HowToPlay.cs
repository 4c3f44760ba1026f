using System.Globalization;
using System.Numerics;
using Jianghu.Engine.Platform;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// How the game is played, said once: the title's help card and the stage's tutorial show the same
/// picture, the same rules and the same table of controls, keyboard and pad side by side, with the
/// keys the player has bound.
/// </summary>
internal static class HowToPlay
{
    public const string Controls =
        "揮刀時也向近敵擲出飛刀\n" +
        "門前稍候：推門而入，有鑰匙更快\n" +
        "走近同伴：邀其同行，替你擋下攻擊\n" +
        "持有飛刀寶物：每五秒自動擲刀";

    private const string KeysHeading = "鍵盤";
    private const string PadHeading = "手把";
    private const string OtherHeading = "其他按鍵";
    private const string Actions = "行走\n揮刀\n暫停\n確認\n返回";
    private const string PadKeys = "左搖桿／十字鍵\n{0}\n{1}\nA\nB";
    private const string OtherKeys = "聲音  M\n全螢幕  F11\n截圖  F12\n存下重播  F9";
    private const string KeysFormat = "{0} {1} {2} {3}／方向鍵\n{4}\n{5}\nEnter\nEsc";
    private const string Or = "／";

    private const float TextSize = 22f;
    private const float TableY = -70f;
    private const float HeadingY = 10f;

    /// <summary>The controls picture with role <paramref name="role"/> walking in it.</summary>
    public static string Card(int role) => Roles.Of(role).HelpCard;

    /// <summary>The keyboard column of the controls table, as <paramref name="host"/> has the keys bound.</summary>
    public static string KeyColumn(IHostSettings host)
    {
        var pause = host.BindingOf(ControlAction.Pause);
        if (pause != "Esc") pause += Or + "Esc";
        return string.Format(CultureInfo.InvariantCulture, KeysFormat,
            host.BindingOf(ControlAction.WalkUp), host.BindingOf(ControlAction.WalkLeft), host.BindingOf(ControlAction.WalkDown),
            host.BindingOf(ControlAction.WalkRight), host.BindingOf(ControlAction.Strike), pause);
    }

    public static string PadColumn(IHostSettings host) =>
        string.Format(CultureInfo.InvariantCulture, PadKeys, host.BindingOf(ControlAction.PadStrike), host.BindingOf(ControlAction.PadPause));

    /// <summary>Adds the picture, the rules and the controls table to a 940 × 660 card under <paramref name="root"/>.</summary>
    public static void Fill(Scene scene, GameObject root, int role, IHostSettings host)
    {
        UiParts.Image(scene, root, "img_card", new Vector2(-215f, 128f), new Vector2(380f, 196f), Card(role));
        UiParts.Text(scene, root, "txt_info", new Vector2(215f, 128f), new Vector2(400f, 196f), Controls, TextSize, UiParts.Ink, null).Align = TextAlign.Left;

        Heading(scene, root, "txt_keys_head", new Vector2(-140f, HeadingY), KeysHeading);
        Heading(scene, root, "txt_pad_head", new Vector2(70f, HeadingY), PadHeading);
        Heading(scene, root, "txt_other_head", new Vector2(320f, HeadingY), OtherHeading);
        Column(scene, root, "txt_actions", new Vector2(-335f, TableY), 90f, Actions, TextAlign.Left, UiParts.Gold);
        Column(scene, root, "txt_keys", new Vector2(-140f, TableY), 250f, KeyColumn(host), TextAlign.Centre, null);
        Column(scene, root, "txt_pad", new Vector2(70f, TableY), 170f, PadColumn(host), TextAlign.Centre, null);
        Column(scene, root, "txt_other", new Vector2(320f, TableY), 200f, OtherKeys, TextAlign.Centre, null);
    }

    private static void Heading(Scene scene, GameObject root, string name, Vector2 at, string text) =>
        UiParts.Text(scene, root, name, at, new Vector2(200f, 36f), text, 24f, UiParts.Gold, UiParts.Ink);

    private static void Column(Scene scene, GameObject root, string name, Vector2 at, float width, string text, TextAlign align, Engine.Graphics.Color? fill)
    {
        var t = UiParts.Text(scene, root, name, at, new Vector2(width, 150f), text, TextSize, fill ?? UiParts.Ink, fill != null ? UiParts.Ink : null);
        t.Align = align;
    }
}
