/*
 * Checks when the tutorial panel opens, what it shows and what it holds back meanwhile. A new run
 * is prepared with the reset in StoryStage, and panel flags are then read from the running Game.
 * Closing the panel hands over to the section's story lines, and play resumes only once those are
 * read too.
 */
using System.Numerics;

namespace Jianghu.Game.Tests;

public class TutorialTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_tutorial_shows_the_role_being_played_and_says_what_the_titles_help_card_says(int role)
    {
        // Both keys go in before the TitleScreen is built on the store, because the theory selects
        // roles 1 and 2 as well as role 0.
        var store = new Jianghu.Engine.Storage.MemorySettingsStore();
        store.SetInt("role_open1", 1);
        store.SetInt("role_open2", 1);
        using var t = new TitleScreen(store);
        t.Logo.btnHelp();
        // The wording is read off the title's own card, so the tutorial is compared with what the
        // player saw there and not with a copy kept in the test.
        var help = Assert.Single(t.Logo.help_layer.Children).FindRequired("txt_info").GetRequiredBehaviour<Jianghu.Engine.UI.UiText>().Text;

        t.Logo.btnSelect(role);
        t.Settle();
        t.Steps(1);
        var g = Game.share();

        Assert.True(g.ui_teach.ActiveSelf);
        Assert.Equal("teach_card" + role, g.ui_teach.FindRequired("img_card").GetRequiredBehaviour<Jianghu.Engine.UI.UiImage>().Sprite);
        Assert.Equal(help, g.ui_teach.FindRequired("txt_info").GetRequiredBehaviour<Jianghu.Engine.UI.UiText>().Text);
    }

    [Fact]
    public void A_new_run_opens_the_tutorial_on_its_first_step_and_holds_the_stage_until_it_is_closed()
    {
        using var s = new GameFixture();
        Logo.resetProfileForTests();
        StoryStage.FreshRun();
        var g = s.StartStage(0);
        // Start hides the panel and lets time run; the panel comes with the first step after it.
        Assert.False(g.ui_teach.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.TimeScale);

        s.Steps(1);
        Assert.True(g.ui_teach.ActiveSelf);
        Assert.False(g.ui_talk.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);

        // The stick is pushed fully right for 20 steps. With the time scale at 0 the hero must end
        // exactly where he stood.
        var heroAt = g.sp_role.Transform.Position;
        g.joysk.Drag(1f, 0f);
        s.Steps(20);
        g.joysk.Release();
        Assert.Equal(heroAt, g.sp_role.Transform.Position);
        Assert.True(g.ui_teach.ActiveSelf);

        StoryStage.Close(g.ui_teach);
        Assert.False(g.ui_teach.ActiveSelf);
        // The section's story waited behind it and opens now, still paused.
        Assert.True(g.ui_talk.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(10, false, true)]
    [InlineData(2, false, true)]
    [InlineData(11, false, false)]
    public void Only_section_0_of_a_new_run_opens_the_tutorial(int section, bool opens, bool tells)
    {
        // The section is written after the reset, so nothing the reset does to gk_index can
        // replace it. Sections 1 and 11 expect neither panel, since their parts wait for a
        // companion and for the boss.
        using var s = new WorldStage(() => { StoryStage.FreshRun(); Logo.gk_index = section; });
        Assert.Equal(opens, s.Game.ui_teach.ActiveSelf);
        // A section with a part of its own tells it at once; section 0's waits for the tutorial.
        Assert.Equal(tells, s.Game.ui_talk.ActiveSelf);
    }

    [Fact]
    public void Loading_section_0_again_in_the_same_run_opens_no_tutorial()
    {
        using var s = new WorldStage(StoryStage.FreshRun);
        StoryStage.Close(s.Game.ui_teach);
        // The opening lines must be read before the reload, or the story itself could still hold
        // the stage.
        StoryStage.ReadAll(s);

        s.LoadScene("Game");
        s.Steps(1);

        Assert.Equal((false, false, false, 1f), StoryStage.Panels(s));
        // A time scale of 1 alone does not show that the controls work, so the hero is also walked
        // to the right.
        var x = s.HeroAt.X;
        s.Walk(new Vector2(1f, 0f), 5);
        Assert.True(s.HeroAt.X > x);
    }
}
