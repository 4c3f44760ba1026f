/*
 * Tests the item offer, the rewards paid by videos, the end panels and the panels opened or closed
 * by stage buttons. An offer opens with dealGetUI, which records the item in get_index; btnGet
 * then declines with 0 or asks for a video with 1. When a video ends, videoSuccess pays out only
 * if video_success1 is set, and video_index decides between an item (0) and a revival (1). Several
 * tests set those fields by hand and call videoSuccess themselves, standing in for the advert
 * layer. Item ownership lives in the static Logo.item_get, which a WorldStage starts at zero.
 */
using System.Numerics;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

public class RewardsTests
{
    private static UiImage Offered(WorldStage s) => s.Game.ui_get.FindRequired("img_get").GetRequiredBehaviour<UiImage>();

    /// <summary>
    /// The marks on the health layer show which items are held: img_key for item 0 and img_shoot
    /// for item 1.
    /// </summary>
    private static bool Mark(WorldStage s, string name) => s.Game.hp_layer.FindRequired(name).ActiveSelf;

    [Theory]
    [InlineData(0, "sp_key")]
    [InlineData(1, "sp_shoot")]
    public void Offer_shows_the_item_switches_the_joystick_off_and_holds_the_stage(int index, string sprite)
    {
        using var s = new WorldStage();
        s.Game.dealGetUI(index);

        Assert.True(s.Game.ui_get.ActiveSelf);
        Assert.Equal(sprite, Offered(s).Sprite);
        var size = s.Engine.Sprites.Get(sprite);
        // The picture takes the sprite's own size, so items of different shapes are not stretched
        // into one frame.
        Assert.Equal(new Vector2(size.Width, size.Height), Offered(s).Size);
        Assert.False(s.Game.joysk.IsOn);
        // Enemies must not strike a player held still by the offer.
        Assert.Equal(0f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void Offer_of_an_unknown_item_opens_nothing()
    {
        using var s = new WorldStage();
        s.Game.dealGetUI(2);

        // The index is recorded even though nothing opens; a later test relies on that to leave a
        // panel open with no valid item behind it.
        Assert.Equal(2, s.Game.get_index);
        Assert.False(s.Game.ui_get.ActiveSelf);
        Assert.True(s.Game.joysk.IsOn);
    }

    [Fact]
    public void Watched_video_grants_the_key_shows_its_mark_closes_the_offer_and_resumes_music()
    {
        // Sound has to be on, or the music would not play and its play count could not show the
        // resume.
        using var s = new WorldStage(() => Logo.is_sound = 1);
        s.Game.dealGetUI(0);
        s.Game.btnGet(1);
        Assert.False(s.Game.video_success1);
        Assert.Equal(0, Logo.item_get[0]);
        Assert.True(s.Game.ui_get.ActiveSelf);
        // Counted after the video was asked for, so that the one extra play below can only come
        // from videoSuccess.
        var music = s.Game.as_bg.PlayCount;
        // No advert had loaded yet: the notice that says so is closed first.
        foreach (var notice in s.Game.other_layer.Children) notice.FindRequired("btn_close").GetRequiredBehaviour<UiButton>().Click();
        // The notice holds the stage as well, so it has to be gone before the hero can walk at the
        // end of the test.
        s.Engine.RunFrame(0f);

        // What the advert layer does when the video has earned its reward.
        s.Game.video_success1 = true;
        s.Game.videoSuccess();

        // Only the offered item is granted; slot 1 stays empty.
        Assert.Equal([1, 0], Logo.item_get);
        Assert.True(Mark(s, "img_key"));
        Assert.False(Mark(s, "img_shoot"));
        Assert.False(s.Game.ui_get.ActiveSelf);
        Assert.True(s.Game.joysk.IsOn);
        Assert.Equal(music + 1, s.Game.as_bg.PlayCount);
        // The joystick walks the hero again.
        var x = s.HeroAt.X;
        s.Walk(new Vector2(1f, 0f), 10);
        Assert.True(s.HeroAt.X > x);
    }

    [Fact]
    public void Video_closed_before_its_reward_grants_nothing_and_only_resumes_music()
    {
        using var s = new WorldStage(() => Logo.is_sound = 1);
        s.Game.dealGetUI(1);
        s.Game.btnGet(1);
        var music = s.Game.as_bg.PlayCount;

        // video_success1 was never set, so this is the path of a video closed early: the music
        // comes back, while the offer stays open for another try.
        s.Game.videoSuccess();

        Assert.Equal([0, 0], Logo.item_get);
        Assert.True(s.Game.ui_get.ActiveSelf);
        Assert.Equal(music + 1, s.Game.as_bg.PlayCount);
    }

    [Fact]
    public void Item_video_ending_while_no_item_is_on_offer_grants_nothing_and_keeps_the_panel()
    {
        using var s = new WorldStage();
        s.Game.dealGetUI(0);
        s.Game.btnGet(1);
        // Item 7 is unknown: it overwrites get_index but leaves the panel of item 0 open. The paid
        // video then finds no item to grant and must not close the panel.
        s.Game.dealGetUI(7);
        s.Game.video_success1 = true;

        s.Game.videoSuccess();

        Assert.Equal([0, 0], Logo.item_get);
        Assert.True(s.Game.ui_get.ActiveSelf);
        Assert.False(s.Game.joysk.IsOn);
    }

    [Fact]
    public void Declining_grants_nothing_and_closes_the_offer()
    {
        using var s = new WorldStage(() => Logo.is_sound = 1);
        var music = s.Game.as_bg.PlayCount;
        s.Game.dealGetUI(1);

        s.Game.btnGet(0);

        Assert.Equal([0, 0], Logo.item_get);
        Assert.False(s.Game.ui_get.ActiveSelf);
        Assert.True(s.Game.joysk.IsOn);
        Assert.False(Mark(s, "img_shoot"));
        // No video was asked for, so the music was not interrupted and there is nothing to resume.
        Assert.Equal(music, s.Game.as_bg.PlayCount);
    }

    [Fact]
    public void With_the_developer_switch_the_video_button_grants_at_once()
    {
        using var s = new WorldStage(() => Logo.debug_index = 1);
        s.Game.dealGetUI(1);

        // Clicking the button itself, instead of calling btnGet, also tests that the panel's
        // button is wired to the video choice.
        s.Game.ui_get.FindRequired("btn_video").GetRequiredBehaviour<UiButton>().Click();

        Assert.True(s.Game.video_success1);
        Assert.Equal(0, s.Game.video_index);
        // The grant happens within the click, with no frame or step run in between.
        Assert.Equal([0, 1], Logo.item_get);
        Assert.True(Mark(s, "img_shoot"));
        Assert.False(s.Game.ui_get.ActiveSelf);
        Assert.True(s.Game.joysk.IsOn);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Offer_buttons_other_than_zero_and_one_do_nothing(int index)
    {
        using var s = new WorldStage(() => Logo.debug_index = 1);
        s.Game.dealGetUI(0);
        // These values make a wrong branch visible. With the developer switch on, an index taken
        // for the video button would grant the key at once and set video_index back to 0.
        s.Game.video_success1 = true;
        s.Game.video_index = 1;

        s.Game.btnGet(index);

        Assert.True(s.Game.ui_get.ActiveSelf);
        Assert.Equal(1, s.Game.video_index);
        Assert.True(s.Game.video_success1);
        Assert.Equal([0, 0], Logo.item_get);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void End_panels_halt_the_stage_and_their_button_leads_back_to_the_title(bool win)
    {
        using var s = new WorldStage();
        s.Game.dealEnd(win);
        var panel = win ? s.Game.ui_end : s.Game.ui_relive;
        Assert.True(panel.ActiveSelf);
        Assert.False((win ? s.Game.ui_relive : s.Game.ui_end).ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);

        var button = panel.FindRequired("btn_back").GetRequiredBehaviour<UiButton>();
        // Argument is the index the button hands to its handler. With 1 nothing may happen, even
        // after a step; with 0 the same button leads to the title.
        button.Argument = 1;
        button.Click();
        s.Steps(1);
        Assert.Equal("Game", s.Engine.Scene.Name);
        Assert.Equal(0f, s.Engine.Time.TimeScale);

        button.Argument = 0;
        button.Click();
        // The scene change takes effect in the step, not in the click.
        s.Steps(1);
        Assert.Equal("Logo", s.Engine.Scene.Name);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void Defeat_then_a_revival_video_restores_full_health_and_play()
    {
        using var s = new WorldStage(() => Logo.role_hp_level = 1);
        // Health class 1 gives three points, so a blow of 3 brings health to exactly 0, the edge
        // at which the hero dies.
        s.Game.roleBeHit(3);
        Assert.Equal(0, s.Game.game_hp);
        for (var i = 0; i < 100 && !s.Game.ui_relive.ActiveSelf; i++) s.Steps(1);
        Assert.True(s.Game.ui_relive.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        Assert.True(s.Role.in_dead);

        // Index 1 sends videoSuccess to the revival; with 0 it would look for an item on offer.
        s.Game.video_index = 1;
        s.Game.video_success1 = true;
        s.Game.videoSuccess();

        Assert.Equal(3, s.Game.game_hp);
        Assert.Equal(3, s.Game.game_max_hp);
        // Each of the three health pictures must show the full sprite again, so the display is
        // checked as well as the number.
        Assert.All(Enumerable.Range(0, 3), i =>
            Assert.Equal("ui_hp", s.Game.hp_layer.FindRequired("img" + i).GetRequiredBehaviour<UiImage>().Sprite));
        Assert.False(s.Game.ui_relive.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.False(s.Role.in_dead);
        // A death timer left running could bring the defeat panel back while the hero is alive;
        // the last assertion checks for that after ten steps of walking.
        Assert.Equal(0f, s.Role.dead_time);
        Assert.Equal(0, Game.in_clear_state);
        var x = s.HeroAt.X;
        s.Walk(new Vector2(1f, 0f), 10);
        Assert.True(s.HeroAt.X > x);
        Assert.False(s.Game.ui_relive.ActiveSelf);
    }

    [Fact]
    public void Menu_button_opens_the_settings_panel_under_the_overlay_layer()
    {
        using var s = new WorldStage();
        // Only index 2 opens the settings; 0 and 1 leave the layer empty.
        s.Game.btnMain(0);
        s.Game.btnMain(1);
        Assert.Empty(s.Game.other_layer.Children);

        var menu = s.Engine.Scene.FindByName("btn_menu")!.GetRequiredBehaviour<UiButton>();
        menu.Click();

        var panel = Assert.Single(s.Game.other_layer.Children);
        Assert.Equal("set_layer", panel.Name);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        panel.FindRequired("btn_close").GetRequiredBehaviour<UiButton>().Click();
        // A closed panel leaves the layer with the next step, so the count is checked after it.
        s.Steps(1);
        Assert.Empty(s.Game.other_layer.Children);
    }

    [Fact]
    public void Tutorial_close_button_hides_it_and_lets_time_run()
    {
        using var s = new WorldStage();
        // The panel is shown and time stopped by hand, without dealTeach, so the close button has
        // to restore the time scale by itself.
        s.Game.ui_teach.SetActive(true);
        s.Engine.Time.TimeScale = 0f;

        s.Game.ui_teach.FindRequired("btn_close").GetRequiredBehaviour<UiButton>().Click();

        Assert.False(s.Game.ui_teach.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }
}
