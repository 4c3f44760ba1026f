using System.Text.RegularExpressions;
using Jianghu.Engine;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

/// <summary>Everything a player reads is Chinese, but for the few texts whose wording is fixed as it stands.</summary>
public class LanguageTests
{
    private static readonly Regex Latin = new("[A-Za-z]");

    // Fixed as they stand: the load-failed notice, the companion counter ("x " and a number), and the
    // build's number in the title's corner.
    private static readonly Regex Given = new(@"^(Loading failed! Check the network and try again!|x \d+|v\d+\.\d+\.\d+)$");

    // The names of keys and pad buttons, as printed on them, in the controls' texts.
    private static readonly Regex KeyNames = new(@"(?<![A-Za-z])(?:[A-Z]|Space|Esc|Enter|Tab|Start|Back|Shift|RShift|Ctrl|RCtrl|Backspace|LB|RB|LT|RT|F\d{1,2})(?![A-Za-z])");

    /// <summary>Every UI text, button and world text of the scene, on panels shown or hidden.</summary>
    private static (List<UiText>, List<UiButton>, List<WorldText>) Gather(GameEngine engine)
    {
        var texts = new List<UiText>();
        var buttons = new List<UiButton>();
        var world = new List<WorldText>();
        foreach (var root in engine.Scene.Roots)
        {
            root.GetBehavioursInChildren(texts);
            root.GetBehavioursInChildren(buttons);
            root.GetBehavioursInChildren(world);
        }
        return (texts, buttons, world);
    }

    /// <summary>Every text of the scene, on panels shown or hidden: UI texts, button labels, texts in the world.</summary>
    private static List<(string Where, string Text)> Texts(GameEngine engine)
    {
        var found = new List<(string, string)>();
        var (texts, buttons, world) = Gather(engine);
        found.AddRange(texts.Select(t => (Path(t.GameObject), t.Text)));
        found.AddRange(buttons.Select(b => (Path(b.GameObject), b.Label)));
        found.AddRange(world.Select(w => (Path(w.GameObject), w.Text)));
        return found;
    }

    private static string Path(GameObject obj) => obj.Parent == null ? obj.Name : Path(obj.Parent) + "/" + obj.Name;

    private static void AssertReadable(IEnumerable<(string Where, string Text)> texts)
    {
        // The credits name libraries and their licences as their makers do, and the notices' file by its name.
        var credits = CreditsPanel.LibraryLines.Append(CreditsPanel.Notices).ToHashSet();
        var foreign = texts.Where(t => Latin.IsMatch(KeyNames.Replace(t.Text, "")) && !Given.IsMatch(t.Text) && !credits.Contains(t.Text)).Select(t => $"{t.Where}: \"{t.Text}\"").ToList();
        Assert.True(foreign.Count == 0, "not in Chinese:\n" + string.Join("\n", foreign));
    }

    [Fact]
    public void Every_text_of_the_title_and_its_panels_reads_in_Chinese()
    {
        using var t = new TitleScreen();
        OpenEveryPanel(t);

        var texts = Texts(t.Engine);
        Assert.Contains(texts, x => x.Text == TitleScene.LockedText(1));
        Assert.Contains(texts, x => x.Text == HowToPlay.Controls);
        AssertReadable(texts);
    }

    [Fact]
    public void Every_text_of_the_stage_its_panels_and_its_story_reads_in_Chinese()
    {
        using var s = new WorldStage(() => Logo.gk_index = 0);
        var g = s.Game;
        OpenEveryPanel(s);
        var texts = Texts(s.Engine);
        Assert.Contains(texts, x => x.Text.Contains("名敵人"));

        // What the panels are given to say while the stage runs: the script, the introductions and
        // their tips, the floating words, the companions' names.
        for (var r = 0; r < TalkInfo.Rows; r++)
        {
            texts.Add(($"talk_info[{r}, 0]", TalkInfo.talk_info[r, 0]));
            texts.Add(($"talk_info[{r}, 1]", TalkInfo.talk_info[r, 1]));
        }
        for (var i = 0; i < 2; i++)
        {
            g.dealTalk_start(i);
            texts.AddRange(Texts(s.Engine).Where(x => x.Where.Contains("ui_talk")));
            g.btnTalkClose();
            texts.AddRange(Texts(s.Engine).Where(x => x.Where.Contains("ui_ts")));
        }
        texts.AddRange(CompanionTemplates.CompanionNames.Select(n => ("companion", n)));
        AssertReadable(texts);
    }

    /// <summary>Every panel the title opens, all at once.</summary>
    private static void OpenEveryPanel(TitleScreen t)
    {
        t.Logo.btnStart();
        t.Logo.btnHelp();
        t.Logo.help_layer.Children[0].GetRequiredBehaviour<TeachLayer>().btnCredits();
        t.Logo.btnSet();
        t.Logo.other_layer.Children[^1].GetRequiredBehaviour<SetLayer>().btnControls();
        t.Logo.btnLocked(1);
        Logo.makeTS(t.Logo.other_layer, Logo.LoadFailedText);
        t.Logo.video_index = 1;
        t.Logo.videoSuccess();
        t.Engine.RunFrame(0f);
    }

    /// <summary>Every panel the stage opens, all at once.</summary>
    private static void OpenEveryPanel(WorldStage s)
    {
        var g = s.Game;
        g.dealGetUI(1);
        g.btnMain(2);
        g.other_layer.Children[^1].GetRequiredBehaviour<SetLayer>().btnControls();
        Logo.makeTS(g.other_layer, Logo.LoadFailedText);
        g.dealPause();
        g.btnPause(2);
        g.dealTeach();
        g.makeGameTS("");
        g.dealEnd(false);
        g.dealEnd(true);
        g.dealTalk_start(0);
        s.Engine.RunFrame(0f);
    }

    // On a 1280 × 800 handheld the 1280 × 720 picture is shown at its own size: a canvas pixel is a screen pixel.
    private const float HandheldScale = 1f;
    // A text's em at 16 px puts its capitals and digits at about 12 px, its Chinese at about 14.
    private const float SmallestEm = 16f;

    /// <summary>The size on screen of every text of the scene's canvases, labels and world texts (at the camera's view height).</summary>
    private static List<(string Where, float Px)> TextSizes(GameEngine engine)
    {
        var found = new List<(string, float)>();
        var (texts, buttons, world) = Gather(engine);
        found.AddRange(texts.Select(t => (Path(t.GameObject), t.FontSize * MathF.Abs(t.Transform.LossyScale.Y) * HandheldScale)));
        found.AddRange(buttons.Where(b => b.Label != "").Select(b => (Path(b.GameObject), b.LabelSize * MathF.Abs(b.Transform.LossyScale.Y) * HandheldScale)));
        var pixelsPerUnit = Canvas.ReferenceHeight / new Jianghu.Engine.Camera.FollowCamera().ViewHeight * HandheldScale;
        found.AddRange(world.Select(w => (Path(w.GameObject), w.Size * pixelsPerUnit)));
        return found;
    }

    [Fact]
    public void No_text_on_a_panel_or_the_hud_is_smaller_than_a_handheld_can_show()
    {
        using var t = new TitleScreen();
        OpenEveryPanel(t);
        var sizes = TextSizes(t.Engine);
        using (var s = new WorldStage(() => Logo.gk_index = 0))
        {
            OpenEveryPanel(s);
            sizes.AddRange(TextSizes(s.Engine));
            // The floating numbers, made as a fight makes them.
            foreach (var number in new[] { "Pre/up_txt", "Pre/up_txt_b", "Pre/up_txt_sk", "Pre/up_txt_burn", "Pre/up_txt_miss" })
                s.Engine.Instantiate(number, System.Numerics.Vector3.Zero, 0f, null);
            sizes.AddRange(TextSizes(s.Engine).Where(x => x.Where.StartsWith("up_txt", StringComparison.Ordinal)));
        }

        var small = sizes.Where(x => x.Px < SmallestEm).Select(x => $"{x.Where}: {x.Px:F1} px").ToList();
        Assert.True(small.Count == 0, "too small on a handheld:\n" + string.Join("\n", small));
        Assert.Contains(sizes, x => x.Where.StartsWith("up_txt", StringComparison.Ordinal));
    }

    [Fact]
    public void The_load_failed_notice_keeps_its_English_words_and_shows_their_Chinese_above_them()
    {
        using var t = new TitleScreen();
        Logo.makeTS(t.Logo.other_layer, Logo.LoadFailedText);
        Logo.makeTS(t.Logo.other_layer, "第二則");
        var (failed, plain) = (t.Logo.other_layer.Children[0], t.Logo.other_layer.Children[1]);

        string Text(GameObject n, string child) => n.FindRequired(child).GetRequiredBehaviour<UiText>().Text;
        float Y(GameObject n, string child) => n.FindRequired(child).Transform.LocalPosition.Y;

        Assert.Equal("Loading failed! Check the network and try again!", Text(failed, "txt"));
        Assert.Matches(@"^\p{IsCJKUnifiedIdeographs}", Text(failed, "txt_cn"));
        Assert.True(Y(failed, "txt_cn") > Y(failed, "txt"));
        // A notice in Chinese already has nothing above it.
        Assert.Equal(("第二則", ""), (Text(plain, "txt"), Text(plain, "txt_cn")));
    }
}
