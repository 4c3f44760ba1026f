using System.Numerics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

/// <summary>Presses, keys and the joystick across the stage's panels: nothing meant for one panel acts on the next.</summary>
public class PanelInputTests
{
    private const float Frame = 1f / 60f;

    private static UiButton ButtonOf(GameObject panel, string child) => panel.FindRequired(child).GetRequiredBehaviour<UiButton>();

    private static void Pointer(CombatStage s, Vector2 at, bool held, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            s.Engine.Input.SetPointer(at, held);
            s.Engine.RunFrame(Frame);
        }
    }

    private static void Key(CombatStage s, Key key)
    {
        s.Engine.Input.TapKey(key);
        s.Engine.RunFrame(Frame);
    }

    public enum Late { HeldAcross, TapRightAfter }

    [Theory]
    [InlineData(Late.HeldAcross)]
    [InlineData(Late.TapRightAfter)]
    public void A_press_meant_for_the_offer_does_nothing_on_the_defeat_panel_that_opens_over_it(Late how)
    {
        using var s = new CombatStage();
        var g = s.Game;
        g.dealGetUI(1);
        s.LetPressGuardPass();
        // Where the defeat panel's 返回主頁 will stand: a click meant for the offer, a moment late, ends the run.
        var at = ButtonOf(g.ui_relive, "btn_back").CanvasCentre;
        Assert.True(g.ui_get.FindRequired("bg").GetRequiredBehaviour<UiImage>().Contains(at));

        if (how == Late.HeldAcross)
        {
            // Down on 放棄, the defeat panel comes over it, let go where 放棄 was.
            var giveUp = ButtonOf(g.ui_get, "btn_close").CanvasCentre;
            Pointer(s, giveUp, held: true);
            g.dealEnd(false);
            Pointer(s, giveUp, held: true, frames: 40);
            Pointer(s, giveUp, held: false, frames: 3);
        }
        else
        {
            g.dealEnd(false);
            s.Engine.RunFrame(Frame);
            Pointer(s, at, held: true);
            Pointer(s, at, held: false, frames: 3);
        }

        Assert.Equal(StageScene.Name, s.Engine.Scene.Name);
        Assert.True(g.ui_relive.ActiveSelf);
        Assert.True(g.ui_get.ActiveSelf); // nor was the hidden offer declined

        // Pressed on purpose, once the panel has stood a moment, the button works.
        s.LetPressGuardPass();
        Pointer(s, at, held: true);
        Pointer(s, at, held: false, frames: 3);
        Assert.Equal(TitleScene.Name, s.Engine.Scene.Name);
    }

    public enum SpaceUnder { NoPanel, Tutorial, Tip, ItemOffer, PauseMenu, Settings, PressedJustBeforeTheTutorial }

    /// <summary>Space goes to the panel on top (its focused button, the panel's default) and never strikes once the panel has gone.</summary>
    [Theory]
    [InlineData(SpaceUnder.NoPanel, true)]
    [InlineData(SpaceUnder.Tutorial, false)]
    [InlineData(SpaceUnder.Tip, false)]
    [InlineData(SpaceUnder.ItemOffer, false)]
    [InlineData(SpaceUnder.PauseMenu, false)]
    [InlineData(SpaceUnder.Settings, false)]
    [InlineData(SpaceUnder.PressedJustBeforeTheTutorial, false)]
    public void Space_pressed_while_a_panel_waits_never_strikes_after_it(SpaceUnder what, bool strikes)
    {
        using var s = new CombatStage();
        var g = s.Game;
        var pause = StagePause.Of(s.Engine);
        switch (what)
        {
            case SpaceUnder.Tutorial: g.dealTeach(); break;
            case SpaceUnder.Tip: g.makeGameTS("提示"); break;
            case SpaceUnder.ItemOffer: g.dealGetUI(0); break;
            case SpaceUnder.PauseMenu: g.dealPause(); break;
            case SpaceUnder.Settings: g.btnMain(2); break;
            case SpaceUnder.PressedJustBeforeTheTutorial:
                // Pressed in a frame too short for a step; the tutorial opens before the next one.
                s.Engine.Input.TapKey(Jianghu.Engine.Input.Key.Space);
                s.Engine.RunFrame(0.005f);
                g.dealTeach();
                break;
        }
        s.LetPressGuardPass();
        var soundBefore = Logo.is_sound;
        if (what != SpaceUnder.PressedJustBeforeTheTutorial) Key(s, Jianghu.Engine.Input.Key.Space);

        // A panel whose focus starts on its way out (知道了, 開始闖關, 繼續) was closed by the key; the
        // settings start on the sound switch, which the key turned; the offer on its take, never on 放棄.
        var closedByKey = what switch
        {
            SpaceUnder.Tip => !g.ui_ts.ActiveSelf,
            SpaceUnder.PauseMenu => !g.ui_pause.ActiveSelf,
            SpaceUnder.Settings => Logo.is_sound != soundBefore,
            SpaceUnder.ItemOffer => !g.ui_get.ActiveSelf,
            _ => !g.ui_teach.ActiveSelf,
        };
        for (var i = 0; i < 5 && pause.IsStill; i++)
        {
            s.Engine.Ui.TopmostCloseButton()!.Click();
            s.Engine.RunFrame(Frame);
        }
        var struck = false;
        for (var i = 0; i < 30; i++)
        {
            s.Steps(1);
            struck |= s.Role.atk_ing;
        }

        Assert.Equal(strikes, struck);
        if (what is SpaceUnder.Tutorial or SpaceUnder.Tip or SpaceUnder.PauseMenu or SpaceUnder.Settings) Assert.True(closedByKey, what + " was not answered by Space");
        if (what == SpaceUnder.ItemOffer) Assert.False(closedByKey); // the key takes, it never declines
    }

    public enum EscCase { DefeatOverOffer, SettingsOverOffer, NoPanel, PauseMenu, QuitQuestion, JustOpened }

    [Theory]
    [InlineData(EscCase.DefeatOverOffer)]
    [InlineData(EscCase.SettingsOverOffer)]
    [InlineData(EscCase.NoPanel)]
    [InlineData(EscCase.PauseMenu)]
    [InlineData(EscCase.QuitQuestion)]
    [InlineData(EscCase.JustOpened)]
    public void Esc_closes_only_the_topmost_panel_the_player_sees_and_with_none_open_pauses(EscCase c)
    {
        using var s = new CombatStage();
        var g = s.Game;
        switch (c)
        {
            case EscCase.DefeatOverOffer: g.dealGetUI(0); g.dealEnd(false); break;
            case EscCase.SettingsOverOffer: g.dealGetUI(0); g.btnMain(2); break;
            case EscCase.PauseMenu: g.dealPause(); break;
            case EscCase.QuitQuestion: g.dealPause(); g.btnPause(2); break;
            case EscCase.JustOpened: break;
        }
        if (c != EscCase.JustOpened) s.LetPressGuardPass();
        else g.makeGameTS("提示");
        Key(s, Jianghu.Engine.Input.Key.Escape);
        s.Engine.RunFrame(Frame);

        var state = (Offer: g.ui_get.ActiveSelf, Defeat: g.ui_relive.ActiveSelf, Overlays: g.other_layer.Children.Count,
            Pause: g.ui_pause.ActiveSelf, Quit: g.ui_quit.ActiveSelf, Tip: g.ui_ts.ActiveSelf);
        var expected = c switch
        {
            EscCase.DefeatOverOffer => (true, true, 0, false, false, false),    // the hidden offer is not declined
            EscCase.SettingsOverOffer => (true, false, 0, false, false, false), // the settings close, the offer waits
            EscCase.NoPanel => (false, false, 0, true, false, false),           // the pause menu
            EscCase.PauseMenu => (false, false, 0, false, false, false),        // 繼續
            EscCase.QuitQuestion => (false, false, 0, true, false, false),      // back to the menu, still in the run
            _ => (false, false, 0, false, false, true),                          // a tip just shown lets it go by
        };
        Assert.Equal(expected, state);
        Assert.Equal(StageScene.Name, s.Engine.Scene.Name);
        Assert.Equal(c is EscCase.NoPanel or EscCase.QuitQuestion or EscCase.DefeatOverOffer or EscCase.SettingsOverOffer or EscCase.JustOpened,
            StagePause.Of(s.Engine).IsStill);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_from_the_pause_menu_asks_first(bool confirm)
    {
        using var s = new CombatStage();
        var g = s.Game;
        g.dealPause();
        s.LetPressGuardPass();
        var at = ButtonOf(g.ui_pause, "btn_back").CanvasCentre;
        Pointer(s, at, true);
        Pointer(s, at, false);
        Assert.True(g.ui_quit.ActiveSelf);
        Assert.Equal("確定要放棄這一局嗎？", g.ui_quit.FindRequired("txt_ask").GetRequiredBehaviour<UiText>().Text);

        // A second click at once on the same spot does nothing: the question has only just appeared.
        Pointer(s, at, true);
        Pointer(s, at, false);
        Assert.True(g.ui_quit.ActiveSelf);

        s.LetPressGuardPass();
        var answer = ButtonOf(g.ui_quit, confirm ? "btn_yes" : "btn_no").CanvasCentre;
        Pointer(s, answer, true);
        Pointer(s, answer, false, frames: 2);
        if (confirm)
        {
            Assert.Equal(TitleScene.Name, s.Engine.Scene.Name);
            Assert.Equal(1f, s.Engine.Time.TimeScale);
        }
        else
        {
            Assert.False(g.ui_quit.ActiveSelf);
            Assert.True(g.ui_pause.ActiveSelf);
            Assert.True(StagePause.Of(s.Engine).IsStill);
        }
    }

    public enum Opens { ItemOffer, Tip, PauseMenu }

    [Theory]
    [InlineData(Opens.ItemOffer)]
    [InlineData(Opens.Tip)]
    [InlineData(Opens.PauseMenu)]
    public void The_joystick_lets_go_when_a_panel_opens_and_takes_a_new_press_after_it(Opens what)
    {
        using var s = new CombatStage();
        var g = s.Game;
        var joy = g.joysk;
        var grab = joy.RestPosition;
        Pointer(s, grab, true);
        Pointer(s, grab + new Vector2(60f, 0f), true);
        Assert.True(joy.IsDragged);
        Assert.True(joy.Horizontal > 0.3f);

        switch (what)
        {
            case Opens.ItemOffer: g.dealGetUI(1); break;
            case Opens.Tip: g.makeGameTS("提示"); break;
            case Opens.PauseMenu: g.dealPause(); break;
        }
        Pointer(s, grab + new Vector2(80f, 0f), true, frames: 30);
        Assert.False(joy.IsDragged);
        Assert.Equal((0f, 0f, false), (joy.Horizontal, joy.Vertical, joy.PointerOwned));

        g.ui_get.SetActive(false);
        g.ui_ts.SetActive(false);
        g.ui_pause.SetActive(false);
        Assert.False(StagePause.Of(s.Engine).IsStill);
        // The finger that was down all along steers nothing until it is lifted and put down again.
        Pointer(s, grab + new Vector2(80f, 0f), true, frames: 5);
        Assert.False(joy.IsDragged);
        Pointer(s, grab, false);
        Pointer(s, grab, true);
        Pointer(s, grab + new Vector2(0f, 60f), true);
        Assert.True(joy.Vertical > 0.3f);
    }
}
