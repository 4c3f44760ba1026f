/*
 * Starts the real title scene over a prepared store and plays it as a player would, from role
 * choice, help, credits and settings to a run in the stage and back. TitleScreen resets Logo's
 * static profile, sets up adverts and music, and only then loads the scene and runs one frame.
 * Whatever the start should see therefore has to come in through the store or the profile
 * callback. The tests then tap canvas positions or call Logo's handlers directly, and call Settle
 * wherever a scene load may be pending; in the stage, Game.share() gives the running game. Static
 * values outlive a scene, so Dispose resets them for the next test.
 */
using System.Numerics;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Audio;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.Storage;
using Jianghu.Engine.UI;

namespace Jianghu.Game.Tests;

/// <summary>
/// The real title scene over a store the test fills first, started (no fixed step yet), with ways to
/// tap buttons where they are drawn, as a player would.
/// </summary>
public sealed class TitleScreen : GameFixture
{
    /// <summary>
    /// The order of the steps matters. The reset comes first so that it can't wipe what the profile
    /// callback sets, and the advert service and the clips are in place before LoadScene because
    /// the title plays its music as it starts. A null store becomes a new, empty one.
    /// </summary>
    public TitleScreen(MemorySettingsStore? store = null, Action? profile = null, AdFill fill = AdFill.Fill) : base(store: store ?? new MemorySettingsStore())
    {
        Logo.resetProfileForTests();
        // The advert services on a clock of their own that only the test moves on.
        Ads = new AdServices(fill, seed: 1, Log);
        Engine.SetService(Ads);
        // Music that is really there, so that a source's playing state means something.
        foreach (var clip in new[] { "music_title", "music_stage" })
            if (!Engine.Audio.Contains(clip)) Engine.Audio.Register(new AudioClip(clip, new float[100], 100));
        // Runs between the reset and the scene's start, so a test can plant leftovers and see what
        // the start makes of them: brothers added to the roster here, for instance, are gone
        // afterwards.
        profile?.Invoke();
        LoadScene(TitleScene.Name);
        // This frame starts the scene; its length of 0 keeps game time from moving on.
        Engine.RunFrame(0f);
    }

    public AdServices Ads { get; }

    /// <summary>
    /// Moves the advert clock on by <paramref name="seconds"/>, waits for the notifications that raises
    /// and runs one frame, in which the main thread handles them.
    /// </summary>
    public void AdvanceAds(float seconds)
    {
        Ads.Advance(seconds);
        Ads.FlushNotifications();
        Engine.RunFrame(0f);
    }

    /// <summary>Lets the first loads of both services answer.</summary>
    public void LoadAds() => AdvanceAds(Ads.LoadSeconds);

    /// <summary>
    /// Relies on the constructor handing a MemorySettingsStore to the base in every case; tests use
    /// it to read the Writes count.
    /// </summary>
    public MemorySettingsStore Memory => (MemorySettingsStore)Store;

    /// <summary>
    /// Looked up afresh on each use, so after a return to the title it gives the new scene's object
    /// and not the one that went with the old scene.
    /// </summary>
    public Logo Logo => Engine.Scene.FindByName("Logo")!.GetRequiredBehaviour<Logo>();

    public string SceneName => Engine.Scene.Name;

    public UiButton Choice(int i) => Logo.ui_select.FindRequired("btn_s" + i).GetRequiredBehaviour<UiButton>();

    /// <summary>
    /// The advert button is a child of the choice's card. A tap meant for the card itself has to
    /// land away from it, which the tests do by adding (0, 150) to the card's centre.
    /// </summary>
    public GameObject VideoButtonOf(int i) => Logo.ui_select.FindRequired("btn_s" + i + "/btn_video");

    public UiButton Button(string path) => Engine.Scene.FindByName("Canvas")!.FindRequired(path).GetRequiredBehaviour<UiButton>();

    /// <summary>Presses and lets go at the centre of <paramref name="target"/>, through the UI's hit test.</summary>
    public void Tap(UiElement target) => Tap(target.CanvasCentre);

    /// <summary>
    /// Waits out the press guard first, because the UI ignores a press that follows too soon on
    /// another or on a panel's opening. Press and release get a frame each, so that the input sees
    /// both. A test about quick clicks can't use this method, since the wait would space its clicks
    /// out.
    /// </summary>
    public void Tap(Vector2 at)
    {
        LetPressGuardPass();
        Engine.Input.SetPointer(at, held: true);
        Engine.RunFrame(0f);
        Engine.Input.SetPointer(at, held: false);
        Engine.RunFrame(0f);
    }

    /// <summary>Runs frames until a pending scene load has happened and the new scene has started.</summary>
    public void Settle()
    {
        // With no load pending these frames leave the scene as it is, so tests also call this to
        // show that a press did not start a load.
        Engine.RunFrame(0f);
        Engine.RunFrame(0f);
    }

    /// <summary>
    /// Ending a stage sets the time scale to 0, and Logo's profile is static; both are put back so
    /// that they don't reach the next test. The base goes last because the engine is still used
    /// here.
    /// </summary>
    public override void Dispose()
    {
        Engine.Time.TimeScale = 1f;
        Logo.resetProfileForTests();
        base.Dispose();
    }
}

public class TitleTests
{
    /// <summary>
    /// The store has to be filled before the TitleScreen is built, since the constructor already
    /// runs the title's start. Keys left out fall back to the title's defaults: an empty store
    /// gives role_open [1, 0, 0].
    /// </summary>
    private static MemorySettingsStore Stored(params (string Key, int Value)[] values)
    {
        var store = new MemorySettingsStore();
        foreach (var (k, v) in values) store.SetInt(k, v);
        return store;
    }

    /// <summary>
    /// Ordered by choice index, so one comparison covers the whole row of cards.
    /// </summary>
    private static (bool, bool, bool) Interactable(TitleScreen t) =>
        (t.Choice(0).Interactable, t.Choice(1).Interactable, t.Choice(2).Interactable);

    private static (bool, bool, bool) VideoShown(TitleScreen t) =>
        (t.VideoButtonOf(0).ActiveSelf, t.VideoButtonOf(1).ActiveSelf, t.VideoButtonOf(2).ActiveSelf);

    [Fact]
    public void The_title_shows_the_builds_version_small_in_a_corner_beneath_the_panels()
    {
        using var t = new TitleScreen();
        var canvas = t.Engine.Scene.Roots.Single(r => r.Name == "Canvas");
        var version = canvas.Find("txt_version")!;
        var text = version.GetRequiredBehaviour<UiText>();

        // The build's own number, not the fallback of an assembly without one.
        Assert.Matches(@"^v\d+\.\d+\.\d+$", text.Text);
        // "v0.0.0" fits the pattern above, so the fallback has to be ruled out separately.
        Assert.NotEqual("v0.0.0", text.Text);
        Assert.True(text.FontSize <= 20f);
        // Measured from the canvas centre with y pointing up: more than 400 to either side and
        // lower than -300 is a bottom corner, left or right.
        Assert.True(MathF.Abs(version.Transform.LocalPosition.X) > 400f && version.Transform.LocalPosition.Y < -300f, "not in a corner");
        // Earlier children are drawn first, so the role choice covers it.
        var order = canvas.Children.ToList();
        Assert.True(order.IndexOf(version) < order.IndexOf(canvas.Find("ui_select")!));
    }

    [Fact]
    public void Start_loads_the_profile_hides_the_choices_runs_the_daily_reset_and_plays_the_music()
    {
        // The stored 0 must come out as 1, because the load always opens the first choice, while
        // total_money must come through unchanged.
        var store = Stored(("role_open0", 0), ("total_money", 40));
        using var t = new TitleScreen(store, () => Logo.brother_list.AddRange([1, 2]));

        Assert.False(t.Logo.ui_select.ActiveSelf);
        Assert.Equal([1, 0, 0], Logo.role_open);
        Assert.Equal(40, Logo.total_money);
        Assert.Empty(Logo.brother_list);
        // The store began without day_time, so finding the key of the device's date shows that the
        // start ran the reset and saved it.
        Assert.Equal(Logo.dayKey(t.Device.LocalNow), store.GetInt("day_time", 0));
        // is_sound was not stored either: a missing value counts as on.
        Assert.Equal(1, Logo.is_sound);
        Assert.True(t.Logo.as_bg.IsPlaying);
        Assert.Equal(("music_title", true), (t.Logo.as_bg.Clip, t.Logo.as_bg.Loop));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Start_with_sound_not_exactly_on_stays_silent(int stored)
    {
        using var t = new TitleScreen(Stored(("is_sound", stored)));
        // Stricter than checking IsPlaying, as it also rules out music that was started and
        // stopped again.
        Assert.Equal(0, t.Logo.as_bg.PlayCount);
    }

    public static TheoryData<(string, int)[], (bool, bool, bool)> OpenChoices => new()
    {
        // First launch: only the first choice is live; the others show their advert buttons.
        { [], (true, false, false) },
        { [("role_open1", 1)], (true, true, false) },
        { [("role_open2", 1)], (true, false, true) },
        // Only 1 unlocks; a stored 0 for the first choice is overruled by the load.
        { [("role_open0", 0), ("role_open1", 2), ("role_open2", 1)], (true, false, true) },
    };

    [Theory]
    [MemberData(nameof(OpenChoices))]
    public void Start_button_shows_the_choices_live_when_open_and_greyed_with_an_advert_button_when_locked(
        (string, int)[] stored, (bool, bool, bool) open)
    {
        using var t = new TitleScreen(Stored(stored));

        t.Tap(t.Button("btn_start"));

        Assert.True(t.Logo.ui_select.ActiveSelf);
        Assert.Equal(open, Interactable(t));
        // The advert button shows exactly where the card is locked: open (true, false, true)
        // expects (false, true, false).
        Assert.Equal((!open.Item1, !open.Item2, !open.Item3), VideoShown(t));
    }

    [Fact]
    public void A_locked_choice_cannot_be_pressed_and_an_open_one_starts_a_run()
    {
        using var t = new TitleScreen();
        t.Tap(t.Button("btn_start"));

        // The card of choice 1 away from its advert button: a notice says how to open it.
        t.Tap(t.Choice(1).CanvasCentre + new Vector2(0f, 150f));
        // Gives a load that was started by mistake the frames to happen; without them the scene
        // name would still be the title's and prove nothing.
        t.Settle();
        Assert.Equal(TitleScene.Name, t.SceneName);
        var notice = Assert.Single(t.Logo.other_layer.Children);
        Assert.Equal(TitleScene.LockedText(1), notice.FindRequired("txt").GetRequiredBehaviour<UiText>().Text);
        Assert.StartsWith("柳如霜尚未解鎖", TitleScene.LockedText(1));
        // Closed first so that the next tap reaches the card and not the notice.
        t.Tap(notice.FindRequired("btn_ok").GetRequiredBehaviour<UiButton>());

        t.Tap(t.Choice(0).CanvasCentre + new Vector2(0f, 150f));
        t.Settle();
        Assert.Equal(StageScene.Name, t.SceneName);
        Assert.Equal(0, Logo.role_hp_level);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(13)]
    [InlineData(1000)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void Select_with_an_unlisted_index_does_nothing(int index)
    {
        using var t = new TitleScreen();
        t.Logo.btnStart();
        // 7 is a marker that btnSelect must leave alone. It is set, and the writes are counted,
        // after btnStart, so that a difference can come only from the select.
        t.Logo.video_index = 7;
        var writes = t.Memory.Writes;

        t.Logo.btnSelect(index);
        t.Settle();

        Assert.Equal(TitleScene.Name, t.SceneName);
        Assert.Equal(7, t.Logo.video_index);
        Assert.Empty(t.Logo.other_layer.Children);
        Assert.Equal([1, 0, 0], Logo.role_open);
        Assert.Equal(writes, t.Memory.Writes);
    }

    [Fact]
    public void Choice_1_starts_the_stage_at_section_0_with_3_of_3_health_whatever_the_store_holds()
    {
        // Both leftovers must lose against the choice: the stored health level of 0 must not lower
        // the 1 + 2 = 3 health of role 1, and section 2 must go back to 0.
        using var t = new TitleScreen(Stored(("role_open1", 1), ("role_hp_level", 0)), () => Logo.gk_index = 2);
        Assert.Equal(0, Logo.role_hp_level);
        t.Tap(t.Button("btn_start"));

        t.Tap(t.Choice(1).CanvasCentre + new Vector2(0f, 150f));
        t.Settle();

        Assert.Equal(StageScene.Name, t.SceneName);
        var g = Game.share();
        Assert.Equal((3, 3), (g.game_hp, g.game_max_hp));
        // The static section, the stage's own map index and the active layer are checked apart,
        // since the run is right only if all three agree.
        Assert.Equal(0, Logo.gk_index);
        Assert.Equal(0, g.map_index);
        Assert.True(g.gk_layer[0].ActiveSelf);
    }

    /// <summary>
    /// Built from Roles.Count, so an added role is tested too. The number also serves as index into
    /// role_open and as the suffix of the card's name, so both have to cover it.
    /// </summary>
    public static TheoryData<int> EveryRole()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < Roles.Count; i++) data.Add(i);
        return data;
    }

    /// <summary>What the role's card promises is what its run brings: the health the rules give it (role + 2), its hearts, its face.</summary>
    [Theory]
    [MemberData(nameof(EveryRole))]
    public void Each_role_card_shows_the_health_its_run_starts_with(int role)
    {
        using var t = new TitleScreen(profile: () => { });
        t.Logo.btnStart();
        var card = t.Choice(role).GameObject;
        // Hearts are the card's direct children whose names start with "img_hp"; a child named
        // that way for another purpose would be counted as well.
        var hearts = card.Children.Count(c => c.Name.StartsWith("img_hp", StringComparison.Ordinal));
        var shown = card.FindRequired("txt_hp").GetRequiredBehaviour<UiText>().Text;

        // Opens the role directly in the static profile; a locked one would raise the notice and
        // not start a run.
        Logo.role_open[role] = 1;
        t.Logo.btnSelect(role);
        t.Settle();
        var g = Game.share();

        // Role 1, for example, needs a maximum of 3, a current health of 3, three hearts and a
        // card text that ends in "3".
        Assert.Equal(role + 2, g.game_max_hp);
        Assert.Equal((role + 2, role + 2), (g.game_hp, hearts));
        Assert.EndsWith((role + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), shown);
        Assert.Equal("hero" + role, g.sp_role.GetBehaviourInChildren<Jianghu.Engine.Animation.SkeletonAnimation>()!.Rig);
    }

    [Fact]
    public void A_new_run_clears_the_doors_items_and_companions_of_the_previous_one()
    {
        // Planted through the callback because the constructor's reset would wipe anything set
        // earlier.
        using var t = new TitleScreen(profile: () =>
        {
            Logo.door_open[3] = 1;
            Logo.item_get[0] = 1;
            Logo.item_get[1] = 1;
            Logo.bro_has_follow[2] = 1;
            Logo.get_bro_num = 2;
            Logo.gk_index = 11;
        });
        // The title start empties the roster; a stage of the previous run could have refilled it.
        Logo.brother_list.AddRange([0, 1]);

        t.Logo.btnSelect(0);
        t.Settle();

        Assert.Equal(StageScene.Name, t.SceneName);
        Assert.All(Logo.door_open, v => Assert.Equal(0, v));
        Assert.Equal([0, 0], Logo.item_get);
        Assert.All(Logo.bro_has_follow, v => Assert.Equal(0, v));
        Assert.Equal(0, Logo.get_bro_num);
        Assert.Empty(Logo.brother_list);
        Assert.Equal(0, Logo.gk_index);
        // activeOnly: false makes the search include inactive companions, so none may remain
        // hidden in the new stage either.
        Assert.Empty(t.Engine.Scene.FindByTag("brother", activeOnly: false));
        var hud = Game.share().hp_layer;
        // The display is checked besides the data: with both entries of item_get back at 0,
        // neither icon may be on.
        Assert.False(hud.FindRequired("img_key").ActiveSelf);
        Assert.False(hud.FindRequired("img_shoot").ActiveSelf);
    }

    [Theory]
    [InlineData(true, "ui_end")]
    [InlineData(false, "ui_relive")]
    public void A_full_loop_title_role_stage_end_panel_title_starts_the_title_afresh(bool win, string panel)
    {
        using var t = new TitleScreen();
        t.Tap(t.Button("btn_start"));
        t.Tap(t.Choice(0).CanvasCentre + new Vector2(0f, 150f));
        t.Settle();
        Assert.Equal(StageScene.Name, t.SceneName);
        t.Steps(5);

        Game.share().dealEnd(win);
        // The stage stands still from here on, yet the panel's button has to answer; Tap works on
        // frames and does not need scaled time to pass.
        Assert.Equal(0f, t.Engine.Time.TimeScale);
        // Reflection lets one test body serve both outcomes. GetField(string) finds public fields
        // only, so ui_end and ui_relive must stay public and keep these names, or it returns null.
        var end = Game.share().GetType().GetField(panel)!.GetValue(Game.share()) as GameObject;
        Assert.True(end!.ActiveSelf);
        t.Tap(end.FindRequired("btn_back").GetRequiredBehaviour<UiButton>());
        t.Settle();

        Assert.Equal(TitleScene.Name, t.SceneName);
        // The stop made by the end panel must not come along, or the next run would begin frozen.
        Assert.Equal(1f, t.Engine.Time.TimeScale);
        Assert.False(t.Logo.ui_select.ActiveSelf);
        Assert.True(t.Logo.as_bg.IsPlaying);

        // And round again.
        t.Tap(t.Button("btn_start"));
        t.Tap(t.Choice(0).CanvasCentre + new Vector2(0f, 150f));
        t.Settle();
        Assert.Equal(StageScene.Name, t.SceneName);
        // Role 0 starts with 0 + 2 = 2 health, so nothing of the first run's end is carried over.
        Assert.Equal((2, 2), (Game.share().game_hp, Game.share().game_max_hp));
    }

    /// <summary>
    /// Leaves out a card that is closed but still listed in the layer. It gives null when none is
    /// open and throws when there are two, so a card opened twice fails the test by itself.
    /// </summary>
    private static GameObject? HelpCard(TitleScreen t) => t.Logo.help_layer.Children.SingleOrDefault(c => !c.IsDestroyed);

    [Fact]
    public void The_help_card_opens_from_its_button_closes_and_can_be_read_again()
    {
        using var t = new TitleScreen();
        Assert.Null(HelpCard(t));

        // The second round shows that closing the card leaves the button able to open a new one.
        for (var time = 0; time < 2; time++)
        {
            t.Tap(t.Button("btn_help"));
            var card = HelpCard(t);
            Assert.NotNull(card);
            Assert.Equal(HowToPlay.Controls, card.FindRequired("txt_info").GetRequiredBehaviour<UiText>().Text);
            t.Tap(card.FindRequired("btn_close").GetRequiredBehaviour<UiButton>());
            Assert.True(card.IsDestroyed);
        }
        // The title goes on: the start button still answers.
        t.Tap(t.Button("btn_start"));
        Assert.True(t.Logo.ui_select.ActiveSelf);
    }

    [Fact]
    public void The_credits_open_from_the_help_card_once_list_makers_and_libraries_and_close_back_to_the_card()
    {
        using var t = new TitleScreen();
        t.Tap(t.Button("btn_help"));
        var card = HelpCard(t)!;
        var open = card.FindRequired("btn_credits").GetRequiredBehaviour<UiButton>();

        // The second tap falls on the same spot while the credits are already open; Assert.Single
        // below fails if it opened them again.
        t.Tap(open);
        t.Tap(open);

        var credits = Assert.Single(card.Children, c => c.Name == "ui_credits" && !c.IsDestroyed);
        var texts = new List<UiText>();
        credits.GetBehavioursInChildren(texts);
        var shown = texts.Select(x => x.Text).ToList();
        Assert.Contains(shown, x => x.Contains("江湖開發團隊"));
        // Goes through the panel's own list, so a library added there is checked too: its text
        // must start with the name and a full-width colon and contain the licence.
        foreach (var (name, licence) in CreditsPanel.Libraries)
            Assert.Contains(shown, x => x.StartsWith(name + "：") && x.Contains(licence));
        var close = credits.FindRequired("btn_close").GetRequiredBehaviour<UiButton>();
        Assert.True(close.IsCloseButton);

        t.Tap(close);

        // Closing the credits takes away only the child; the card it was opened from has to
        // survive.
        Assert.True(credits.IsDestroyed);
        Assert.False(card.IsDestroyed);
        // The card's own close still answers afterwards.
        t.Tap(card.FindRequired("btn_close").GetRequiredBehaviour<UiButton>());
        Assert.True(card.IsDestroyed);
    }

    [Fact]
    public void Settings_and_help_answer_over_the_role_panel()
    {
        using var t = new TitleScreen();
        t.Tap(t.Button("btn_start"));

        t.Tap(t.Button("btn_help"));
        var card = HelpCard(t);
        Assert.NotNull(card);
        t.Tap(card.FindRequired("btn_close").GetRequiredBehaviour<UiButton>());
        t.Tap(t.Button("btn_set"));
        // Notices use other_layer as well, so the SetLayer behaviour is what identifies this panel
        // as the settings.
        Assert.NotNull(Assert.Single(t.Logo.other_layer.Children).GetBehaviour<SetLayer>());
        // The role panel is still there beneath.
        Assert.True(t.Logo.ui_select.ActiveSelf);
    }

    [Theory]
    [InlineData("返回")]
    [InlineData("Esc")]
    [InlineData("shade")]
    public void The_role_panel_goes_back_to_the_title(string way)
    {
        using var t = new TitleScreen();
        t.Tap(t.Button("btn_start"));
        Assert.True(t.Logo.ui_select.ActiveSelf);

        // There is no default branch: a way that is not listed does nothing, and the check after
        // the switch then fails because the panel is still open.
        switch (way)
        {
            case "返回": t.Tap(t.Logo.ui_select.FindRequired("btn_back").GetRequiredBehaviour<UiButton>()); break;
            case "Esc":
                // The panel has only just opened: Esc waits out its guard, as a press does.
                t.LetPressGuardPass();
                t.Engine.Input.TapKey(Jianghu.Engine.Input.Key.Escape);
                t.Engine.RunFrame(0f);
                break;
            // Above the cards, below the panel's title.
            case "shade": t.Tap(new Vector2(0f, 240f)); break;
        }

        Assert.False(t.Logo.ui_select.ActiveSelf);
        Assert.Equal(TitleScene.Name, t.SceneName);
        // Opening it again shows that going back left both the start button and the panel usable.
        t.Tap(t.Button("btn_start"));
        Assert.True(t.Logo.ui_select.ActiveSelf);
    }

    [Fact]
    public void Leaving_from_the_title_asks_the_host_to_close_the_game()
    {
        using var t = new TitleScreen();
        // Quitting is only a flag on the engine, which is why the test can go on and read it after
        // the tap. Checking it first ties the change to the button.
        Assert.False(t.Engine.QuitRequested);
        t.Tap(t.Button("btn_quit"));
        Assert.True(t.Engine.QuitRequested);
    }
    /// <summary>
    /// The Twice cases begin with a panel open and click its closing button, the Thrice cases click
    /// a button of the title itself. The number of clicks comes from the test's own parameter, not
    /// from the name.
    /// </summary>
    public enum Clicks { HelpCloseTwice, SettingsCloseTwice, UnlockedNoticeOkTwice, StartThrice, HelpThrice, SettingsThrice, QuitThrice }

    /// <summary>
    /// Quick clicks on one spot, 80 to 150 ms apart, as a player double or triple clicks: only the first
    /// acts, whether the next lands on a button that opens or on one that a closing panel uncovers.
    /// The screen it should stay on: (role panel open, help card open, panels on other_layer, quit asked).
    /// </summary>
    [Theory]
    [InlineData(Clicks.HelpCloseTwice, 2, false, false, 0, false)]
    [InlineData(Clicks.SettingsCloseTwice, 2, false, false, 0, false)]
    [InlineData(Clicks.UnlockedNoticeOkTwice, 2, true, false, 0, false)]
    [InlineData(Clicks.StartThrice, 3, true, false, 0, false)]
    [InlineData(Clicks.HelpThrice, 3, false, true, 0, false)]
    [InlineData(Clicks.SettingsThrice, 3, false, false, 1, false)]
    [InlineData(Clicks.QuitThrice, 3, false, false, 0, true)]
    public void Quick_clicks_act_once_and_never_run_through_a_panel_that_opens_or_closes(Clicks what, int clicks, bool roles, bool help, int layered, bool quit)
    {
        using var t = new TitleScreen();
        t.LoadAds();
        UiElement target;
        switch (what)
        {
            case Clicks.HelpCloseTwice:
                t.Logo.btnHelp();
                t.Engine.RunFrame(0f);
                // 知道了 sits over the title's 離開.
                target = t.Logo.help_layer.Children[0].FindRequired("btn_close").GetRequiredBehaviour<UiButton>();
                break;
            case Clicks.SettingsCloseTwice:
                t.Logo.btnSet();
                t.Engine.RunFrame(0f);
                // 關閉 sits over 開始遊戲.
                target = t.Logo.other_layer.Children[0].FindRequired("btn_ok").GetRequiredBehaviour<UiButton>();
                break;
            case Clicks.UnlockedNoticeOkTwice:
                t.Logo.btnStart();
                // Ends an advert for index 0 without showing one. That unlocks role 1 and raises
                // the notice, while the role panel stays open beneath it.
                t.Logo.video_index = 0;
                t.Logo.videoSuccess();
                t.Engine.RunFrame(0f);
                // 確定 of "柳如霜 已解鎖" sits over that role's card.
                target = t.Logo.other_layer.Children[0].FindRequired("btn_ok").GetRequiredBehaviour<UiButton>();
                break;
            default:
                target = t.Button(what switch
                {
                    Clicks.StartThrice => "btn_start",
                    Clicks.HelpThrice => "btn_help",
                    Clicks.SettingsThrice => "btn_set",
                    _ => "btn_quit",
                });
                break;
        }
        // Read once, before the first click: that click may destroy the target, and the later ones
        // must still fall on the same spot.
        var at = target.CanvasCentre;
        // Waits out the guard of the panel just opened, so that the first click counts. It is done
        // once and not between clicks, as the guard is what has to stop the others.
        t.LetPressGuardPass();

        var gaps = new[] { 0.08f, 0.15f, 0.1f };
        for (var i = 0; i < clicks; i++)
        {
            t.Engine.Input.SetPointer(at, held: true);
            t.Engine.RunFrame(1f / 60f);
            t.Engine.Input.SetPointer(at, held: false);
            t.Engine.RunFrame(1f / 60f);
            // Two frames of 1/60 s have already passed in the click, so the rest of the gap is run
            // here: for 0.08 that is 0.08 - 0.033 = 0.047 s. Presses thus begin at 0, 0.08 and
            // 0.23 s.
            t.Engine.RunFrame(gaps[i] - 2f / 60f);
        }
        t.Engine.RunFrame(0f);

        Assert.Equal(TitleScene.Name, t.SceneName);
        // Destroyed panels are left out of the counts, because a layer may still list one that has
        // just been closed.
        Assert.Equal(
            (roles, help, layered, quit),
            (t.Logo.ui_select.ActiveSelf, t.Logo.help_layer.Children.Any(c => !c.IsDestroyed), t.Logo.other_layer.Children.Count(c => !c.IsDestroyed), t.Engine.QuitRequested));
    }
}
