using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// The credits page (製作名單), "Title/credits", opened from the help card: who made the game, and the
/// libraries and the font it ships with their licences. Every text it shows is here.
/// </summary>
public static class CreditsPanel
{
    public const string Path = "Title/credits";

    // Texts.
    public const string ButtonLabel = "製作名單";
    private const string Title = "製作名單";
    private const string MakersHeading = "製作";
    private const string Makers = "企劃、程式、美術、音效與關卡：江湖開發團隊";
    private const string LibrariesHeading = "使用的程式庫與字型";
    private const string LicenceFormat = "{0}：{1} 授權";
    private const string NoticesLine = "各授權條款全文見遊戲資料夾中的 THIRD-PARTY-NOTICES.txt";
    private const string Close = "關閉";

    /// <summary>What the game ships of others' work, by the names their makers give them, with each licence.</summary>
    public static readonly (string Name, string Licence)[] Libraries =
    [
        ("raylib", "zlib"),
        ("GLFW", "zlib"),
        ("Raylib-cs", "zlib"),
        ("Aether.Physics2D", "MS-PL"),
        ("System.CommandLine", "MIT"),
        (".NET", "MIT"),
        ("Noto Sans CJK TC", "SIL OFL 1.1"),
    ];

    /// <summary>The page's line for each library, as shown.</summary>
    public static IEnumerable<string> LibraryLines => Libraries.Select(l => string.Format(System.Globalization.CultureInfo.InvariantCulture, LicenceFormat, l.Name, l.Licence));

    /// <summary>The line that points at the licences' whole text, fixed as it stands for the file's name.</summary>
    public static string Notices => NoticesLine;

    private const float LinePitch = 34f;

    public static void Register(GameEngine engine) => engine.Templates.Register(Path, Build);

    private static GameObject Build(Scene scene)
    {
        var root = UiParts.Panel(scene, null, "ui_credits", UiParts.Shade);
        var layer = root.AddBehaviour<CreditsLayer>();
        UiParts.Image(scene, root, "bg", Vector2.Zero, new Vector2(900f, 640f), "panel");
        UiParts.Text(scene, root, "txt_title", new Vector2(0f, 258f), new Vector2(600f, 56f), Title, 40f, UiParts.Gold, UiParts.Ink);
        UiParts.Text(scene, root, "txt_makers_head", new Vector2(0f, 200f), new Vector2(700f, 36f), MakersHeading, 28f, UiParts.Gold, UiParts.Ink);
        UiParts.Text(scene, root, "txt_makers", new Vector2(0f, 162f), new Vector2(760f, 34f), Makers, 26f, UiParts.Ink, null);
        UiParts.Text(scene, root, "txt_libs_head", new Vector2(0f, 112f), new Vector2(700f, 36f), LibrariesHeading, 28f, UiParts.Gold, UiParts.Ink);
        var y = 74f;
        var i = 0;
        foreach (var line in LibraryLines)
        {
            UiParts.Text(scene, root, "txt_lib" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0f, y), new Vector2(760f, 32f), line, 24f, UiParts.Ink, null);
            y -= LinePitch;
            i++;
        }
        UiParts.Text(scene, root, "txt_notices", new Vector2(0f, y - 8f), new Vector2(800f, 30f), NoticesLine, 20f, UiParts.Ink, null);
        var close = UiParts.Button(scene, root, "btn_close", new Vector2(0f, -262f), new Vector2(220f, 72f), "btn_green", Close, 0, _ => layer.btnClose());
        close.IsCloseButton = close.IsMainButton = true;
        return root;
    }
}
