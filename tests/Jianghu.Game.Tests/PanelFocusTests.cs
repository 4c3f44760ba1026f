/*
 * Brings up panels of the real title and stage through their own handlers and checks where the
 * keyboard focus lands. Each row of Panels feeds the theory: Open shows the named panel and hands
 * back the fixture with the panel's root object, the first focus is compared by name, then Tab is
 * tapped once for each name in the expected round. IsUnder adds what names cannot tell, that the
 * focused button belongs to the panel on top. The test owns the fixture and disposes it.
 */
using Jianghu.Engine.Input;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

/// <summary>
/// Every panel's keyboard and pad focus: the button it opens on (the choice most players want next)
/// and the round that Tab takes through its buttons, none of them under the panel's backdrop.
/// </summary>
public class PanelFocusTests
{
    /// <summary>
    /// The third column lists the focus after each Tab and has to end on the button of the second:
    /// for "leave", btn_no, then Tab to btn_yes, then Tab back to btn_no. Names may repeat within a
    /// round, as btn_track does, because several buttons share one name.
    /// </summary>
    public static TheoryData<string, string, string> Panels => new()
    {
        // panel, the focus it opens on, then Tab from there round to it again
        { "title", "btn_start", "btn_daily btn_quit btn_help btn_set btn_endless btn_start" },
        { "roles", "btn_s0", "btn_locked btn_video btn_locked btn_video btn_back btn_help btn_set btn_s0" },
        { "help", "btn_close", "btn_credits btn_close" },
        { "credits", "btn_close", "btn_close" },
        { "settings", "btn_press", "btn_track btn_track btn_full btn_controls btn_ok btn_close btn_press" },
        { "controls", "btn_bind0", "btn_bind6 btn_bind1 btn_bind7 btn_bind2 btn_bind3 btn_bind4 btn_bind5 btn_reset btn_back btn_bind0" },
        { "notice", "btn_ok", "btn_close btn_video btn_ok" },
        { "tutorial", "btn_close", "btn_close" },
        { "offer", "btn_video", "btn_close btn_video" },
        { "pause", "btn_go_on", "btn_settings btn_back btn_go_on" },
        { "leave", "btn_no", "btn_yes btn_no" },
        { "defeat", "btn_video", "btn_again btn_back btn_video" },
        { "victory", "btn_again", "btn_back btn_again" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Each_panel_opens_on_its_default_and_tab_goes_round_its_own_buttons_only(string panel, string first, string round)
    {
        using var fixture = Open(panel, out var root);
        var engine = fixture.Engine;
        engine.RunFrame(0f);
        Assert.Equal(first, engine.Ui.FocusedButton?.GameObject.Name);

        var seen = new List<string>();
        foreach (var _ in round.Split(' '))
        {
            // One frame for each tap, so that the focus is read after every single move.
            engine.Input.TapKey(Key.Tab);
            engine.RunFrame(0f);
            var focused = engine.Ui.FocusedButton!;
            Assert.True(IsUnder(focused.GameObject, root), $"{focused.GameObject.Name} is not on the {panel} panel");
            seen.Add(focused.GameObject.Name);
        }
        Assert.Equal(round, string.Join(" ", seen));
    }

    private static bool IsUnder(Engine.Scenes.GameObject obj, Engine.Scenes.GameObject? root)
    {
        // Without a root the place of the button is not checked; for "title" and "roles" the order
        // of names alone decides.
        if (root == null) return true;
        for (var p = obj; p != null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>Opens <paramref name="panel"/> on the real title or stage; <paramref name="root"/> is the panel (null: the title itself).</summary>
    private static GameFixture Open(string panel, out Engine.Scenes.GameObject? root)
    {
        root = null;
        if (panel is "title" or "roles" or "help" or "credits" or "settings" or "controls" or "notice")
        {
            var t = new TitleScreen();
            var logo = t.Logo;
            switch (panel)
            {
                // The role panel leaves the settings and help within reach over it.
                case "roles": logo.btnStart(); break;
                case "help": logo.btnHelp(); root = logo.help_layer; break;
                case "credits":
                    logo.btnHelp();
                    logo.help_layer.Children[0].GetRequiredBehaviour<TeachLayer>().btnCredits();
                    // The root is the credits page, not the whole help layer. Help has a btn_close
                    // too, so only this narrower root shows that the focus has not slipped to the
                    // button beneath.
                    root = logo.help_layer.Children[0].FindRequired("ui_credits");
                    break;
                case "settings": logo.btnSet(); root = logo.other_layer; break;
                case "controls":
                    logo.btnSet();
                    logo.other_layer.Children[0].GetRequiredBehaviour<SetLayer>().btnControls();
                    root = logo.other_layer.Children[0].FindRequired("page_layer");
                    break;
                case "notice": logo.btnLocked(1); root = logo.other_layer; break;
            }
            return t;
        }
        // Every other name is a stage panel. A new row needs a case in one of the switches, or its
        // root stays null and IsUnder accepts any button.
        var s = new CombatStage();
        var g = s.Game;
        switch (panel)
        {
            case "tutorial": g.dealTeach(); root = g.ui_teach; break;
            case "offer": g.dealGetUI(1); root = g.ui_get; break;
            case "pause": g.dealPause(); root = g.ui_pause; break;
            // The question about leaving is reached from the pause panel, so that one is opened
            // first.
            case "leave": g.dealPause(); g.btnPause(2); root = g.ui_quit; break;
            case "defeat": g.dealEnd(false); root = g.ui_relive; break;
            case "victory": g.dealEnd(true); root = g.ui_end; break;
        }
        return s;
    }
}
