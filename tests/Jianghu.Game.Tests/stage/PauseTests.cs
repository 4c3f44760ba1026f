/*
 * Checks that an open panel freezes the stage and that taking it away sets the stage going again.
 * Fight builds a running stage with enemies in reach, Open raises one kind of panel, Watch copies
 * the state that must not move, and CloseAll takes the panel away; the theory uses them in that
 * order for each Waiting value. The other tests cover two panels at once, damage under the item
 * offer, and leaving for the title scene. StagePause counts the reasons to hold the stage, which
 * runs again once the count is back at zero.
 */
using System.Numerics;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

/// <summary>The stage stands still under every panel that waits for the player, and goes on when the last one closes.</summary>
public class PauseTests
{
    /// <summary>
    /// Each value has an arm in Open and a data row in the theory. A value without an arm would
    /// open nothing, and the IsStill check right after Open would fail.
    /// </summary>
    public enum Waiting { Tutorial, StoryLine, Introduction, Tip, BossPicture, ItemOffer, Defeat, Victory, Settings, Notice, Advert, PauseMenu, QuitQuestion }

    /// <summary>A stage with both items held, a thug in striking reach and a thrower in throwing reach of a hero that can be hurt.</summary>
    private static (CombatStage Stage, Enemy[] Enemies) Fight()
    {
        var s = new CombatStage();
        // Item 1 lets counter_shoot grow; without it the timer would stand at zero anyway, and
        // comparing it would prove nothing.
        Logo.item_get[1] = 1;
        var enemies = new[]
        {
            s.AddEnemy("Pre/sp_enemy1", 0.8f, 0f).GetRequiredBehaviour<Enemy>(),
            s.AddEnemy("Pre/sp_enemy0", -2.5f, 0.5f).GetRequiredBehaviour<Enemy>(),
        };
        // An immune hero would keep his health even if the stage ran on.
        s.HeroImmune = false;
        s.Steps(5);
        Assert.False(StagePause.Of(s.Engine).IsStill);
        return (s, enemies);
    }

    /// <summary>
    /// The load time has to pass and its notifications be delivered before an advert can be shown;
    /// the zero-length frame then runs without adding game time.
    /// </summary>
    private static AdServices LoadedAds(CombatStage s)
    {
        var ads = GameAds.Of(s.Engine);
        ads.Advance(ads.LoadSeconds);
        ads.FlushNotifications();
        s.Engine.RunFrame(0f);
        return ads;
    }

    private static void Open(CombatStage s, Waiting what)
    {
        var g = s.Game;
        switch (what)
        {
            case Waiting.Tutorial: g.dealTeach(); break;
            // The told mark is cleared first, since a part already marked as told is skipped.
            case Waiting.StoryLine: Logo.story_told[StoryParts.find(StoryCue.BossArrives, 0)] = 0; g.dealStoryBoss(); break;
            case Waiting.Introduction: Logo.bro_talk_done = 0; g.dealMeet(Game.HealerType); break;
            case Waiting.Tip: g.makeGameTS("提示"); break;
            case Waiting.BossPicture: g.dealTalk_end(0); break;
            case Waiting.ItemOffer: g.dealGetUI(0); break;
            case Waiting.Defeat: g.dealEnd(false); break;
            case Waiting.Victory: g.dealEnd(true); break;
            case Waiting.Settings: g.btnMain(2); break;
            case Waiting.Notice: Logo.makeTS(g.other_layer, Logo.LoadFailedText); break;
            case Waiting.PauseMenu: g.dealPause(); break;
            // The question is reached through the pause menu, so CloseAll may have more than one
            // panel to close.
            case Waiting.QuitQuestion: g.dealPause(); g.btnPause(2); break;
            case Waiting.Advert:
                LoadedAds(s);
                g.showInser();
                Assert.True(GameAds.Of(s.Engine).IsShowing);
                break;
        }
    }

    /// <summary>Closes what <see cref="Open"/> opened as a player would; false when the panel leads only off the stage.</summary>
    private static bool CloseAll(CombatStage s, Waiting what)
    {
        var g = s.Game;
        if (what == Waiting.Victory) return false;
        if (what == Waiting.Defeat)
        {
            // Defeat has its own way out: the revival itself must release the stage, with no close
            // button pressed.
            g.gameRelive();
            return true;
        }
        if (what == Waiting.Advert)
        {
            var ads = GameAds.Of(s.Engine);
            // The close reaches the game through notifications, so they are flushed before the
            // loop below looks at IsStill.
            ads.CloseEarly();
            ads.FlushNotifications();
        }
        // A chain of panels (an introduction and its tips) is read to its end.
        for (var i = 0; i < 20 && StagePause.Of(s.Engine).IsStill; i++)
        {
            // With no close button to find, the frame still runs. The limit of twenty rounds makes
            // a panel that will not close fail the caller's check instead of hanging the test.
            s.Engine.Ui.TopmostCloseButton()?.Click();
            s.Engine.RunFrame(0f);
        }
        return true;
    }

    /// <summary>
    /// ToArray fixes the positions and attack flags at the moment of the call, so an earlier
    /// snapshot does not follow the enemies afterwards.
    /// </summary>
    private static (double Time, long Steps, int Hp, float Shoot, int Actors, Vector2[] At, bool[] Attacking) Watch(CombatStage s, Enemy[] enemies) =>
        (s.Engine.Time.Time, s.Engine.Time.FixedStepCount, s.Game.game_hp, s.Game.counter_shoot, s.Game.sp_layer.Children.Count,
         enemies.Select(e => new Vector2(e.Transform.Position.X, e.Transform.Position.Y)).ToArray(),
         enemies.Select(e => e.atk_ing).ToArray());

    [Theory]
    [InlineData(Waiting.Tutorial)]
    [InlineData(Waiting.StoryLine)]
    [InlineData(Waiting.Introduction)]
    [InlineData(Waiting.Tip)]
    [InlineData(Waiting.BossPicture)]
    [InlineData(Waiting.ItemOffer)]
    [InlineData(Waiting.Defeat)]
    [InlineData(Waiting.Victory)]
    [InlineData(Waiting.Settings)]
    [InlineData(Waiting.Notice)]
    [InlineData(Waiting.Advert)]
    [InlineData(Waiting.PauseMenu)]
    [InlineData(Waiting.QuitQuestion)]
    public void Under_a_waiting_panel_the_clock_and_every_enemy_stand_still_until_it_closes(Waiting what)
    {
        var (s, enemies) = Fight();
        using var _ = s;
        Open(s, what);
        Assert.True(StagePause.Of(s.Engine).IsStill, what + " does not hold the stage");
        // Taken after Open, because opening a panel may itself change what is compared.
        var before = Watch(s, enemies);

        // Three seconds of frames: the thug would strike and the thrower throw twice over.
        for (var i = 0; i < 180; i++) s.Engine.RunFrame(1f / 60f);

        var after = Watch(s, enemies);
        Assert.Equal(before.Time, after.Time);
        // On a running stage three seconds would be about 150 fixed steps of 0.02 s; here not one
        // may pass.
        Assert.Equal(before.Steps, after.Steps);
        Assert.Equal(before.Hp, after.Hp);
        Assert.Equal(before.Shoot, after.Shoot);
        Assert.Equal(before.Actors, after.Actors);
        Assert.Equal(before.At, after.At);
        Assert.Equal(before.Attacking, after.Attacking);
        Assert.False(s.Game.joysk.IsOn);

        if (!CloseAll(s, what)) return;
        Assert.False(StagePause.Of(s.Engine).IsStill);
        s.Steps(10);
        // CloseAll runs only zero-length frames, so the count from before the wait must grow by
        // exactly these ten steps.
        Assert.Equal(before.Steps + 10, s.Engine.Time.FixedStepCount);
        Assert.True(s.Game.joysk.IsOn);
    }

    [Fact]
    public void The_stage_goes_on_only_when_the_last_of_its_panels_closes()
    {
        var (s, _) = Fight();
        using var __ = s;
        var pause = StagePause.Of(s.Engine);
        s.Game.dealGetUI(1);
        s.Game.btnMain(2);
        // The offer and the settings count as separate reasons, which is what lets one close
        // without releasing the other.
        Assert.Equal(2, pause.Reasons);

        // The settings close first: the offer still waits.
        s.Game.other_layer.Children[0].FindRequired("btn_close").GetRequiredBehaviour<UiButton>().Click();
        s.Engine.RunFrame(0.02f);
        Assert.True(pause.IsStill);
        Assert.Equal(0f, s.Engine.Time.TimeScale);

        // Declining the offer removes the last reason, and time runs again within the same call,
        // with no frame in between.
        s.Game.btnGet(0);
        Assert.False(pause.IsStill);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_hero_held_by_the_item_offer_is_not_hurt_under_it()
    {
        // Before, the offer took the joystick and left the enemies striking: a player could die under it.
        var (s, _) = Fight();
        using var __ = s;
        var hp = s.Game.game_hp;
        s.Game.dealGetUI(0);
        // 600 frames of 1/60 s are ten seconds, with an enemy in striking reach all the while.
        for (var i = 0; i < 600; i++) s.Engine.RunFrame(1f / 60f);
        Assert.Equal(hp, s.Game.game_hp);
        Assert.False(s.Role.in_dead);
    }

    [Fact]
    public void Leaving_the_stage_from_a_halted_panel_lets_the_title_run_and_the_next_stage_starts_running()
    {
        var (s, _) = Fight();
        using var __ = s;
        s.Game.dealEnd(false);
        s.Game.btnMain(2);
        Assert.Equal(0f, s.Engine.Time.TimeScale);

        s.Game.btnRelive(0);
        // The scene changes on the next frame, not inside btnRelive. Neither panel was closed, so
        // the zero count below shows that leaving the stage drops their reasons too.
        s.Engine.RunFrame(0.02f);
        Assert.Equal(TitleScene.Name, s.Engine.Scene.Name);
        Assert.Equal(0, StagePause.Of(s.Engine).Reasons);
        Assert.Equal(1f, s.Engine.Time.TimeScale);

        // The title's own settings panel does not hold anything.
        s.Engine.Scene.FindByName("Logo")!.GetRequiredBehaviour<Logo>().btnSet();
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }
}
