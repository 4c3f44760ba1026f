/*
 * Checks the UI layer by driving a real GameEngine headless: the tests build canvases, buttons,
 * images and joysticks, feed pointer and key input, run frames, and read back what was clicked or
 * drawn. xUnit makes a new instance of the class for each test case, so the engine, the canvas and
 * the click list start fresh and share nothing between cases. Button and Element build objects
 * under the default canvas, Frame and Tap move time and input forward together, and the handlers
 * set by Button write into the click list. Buttons ignore presses for a short guard time after
 * they appear, so a test has to call Settle, or Tap, which does it, before a press can count.
 */
using System.Numerics;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.Tests.Core;
using Jianghu.Engine.UI;

namespace Jianghu.Engine.Tests.UI;

public partial class UiSystemTests
{
    /// <summary>
    /// Handed to the engine in the constructor, so an exception the engine catches and logs can be
    /// read back here instead of passing unnoticed.
    /// </summary>
    private readonly MemoryLog log = new();
    private readonly GameEngine engine;
    private readonly GameObject canvas;
    /// <summary>
    /// Filled by the handlers that Button installs, in the order the clicks happen, so comparing it
    /// checks which buttons fired, how often and in what order.
    /// </summary>
    private readonly List<string> clicks = new();

    public UiSystemTests()
    {
        engine = new GameEngine(log);
        canvas = NewCanvas("canvas", 0);
    }

    private GameObject NewCanvas(string name, int order)
    {
        var obj = engine.Scene.CreateObject(name);
        obj.AddBehaviour<Canvas>().SortOrder = order;
        return obj;
    }

    /// <summary>
    /// Positions are the button's centre in its parent's space. The default size of 200 by 80
    /// therefore reaches 100 to each side and 40 up and down, which the tap points in the tests
    /// rely on. Without a parent the button goes on the default canvas.
    /// </summary>
    private UiButton Button(string name, Vector2 at, Vector2? size = null, GameObject? parent = null, int argument = 0)
    {
        var obj = engine.Scene.CreateObject(name, parent ?? canvas);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        var b = obj.AddBehaviour<UiButton>();
        b.Size = size ?? new Vector2(200f, 80f);
        b.Argument = argument;
        // Records name and argument together: Button("ok", ..., argument: 7) logs "ok(7)". A test
        // that replaces OnClick loses this record and must add its own.
        b.OnClick = arg => clicks.Add($"{name}({arg})");
        return b;
    }

    /// <summary>
    /// A null parent falls back to the default canvas, so a failed Find passed in here does not
    /// throw; the element lands directly on the canvas instead.
    /// </summary>
    private T Element<T>(string name, Vector2 at, Vector2 size, GameObject? parent = null) where T : UiElement, new()
    {
        var obj = engine.Scene.CreateObject(name, parent ?? canvas);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        var e = obj.AddBehaviour<T>();
        e.Size = size;
        return e;
    }

    /// <summary>
    /// Input is set before the frame runs, so that same frame sees it. The UI tells a press from a
    /// hold by the change between frames: held after not held is a press, and the reverse is a
    /// release.
    /// </summary>
    private void Frame(Vector2 pointer, bool held)
    {
        engine.Input.SetPointer(pointer, held);
        engine.RunFrame(1f / 60f);
    }

    /// <summary>Frames of real time until buttons made so far are past their press guard.</summary>
    private void Settle()
    {
        // Steps of 0.1 s run until the guard plus a margin of 0.05 s is covered. A guard of 0.3 s,
        // for example, would take four frames, 0.4 s in all. Reading the guard from the engine
        // keeps the tests valid when its length changes.
        for (var waited = 0f; waited < engine.Ui.PressGuardSeconds + 0.05f; waited += 0.1f) engine.RunFrame(0.1f);
    }

    /// <summary>
    /// Press and release go in separate frames, so the button passes through its held state as in a
    /// normal click.
    /// </summary>
    private void Tap(Vector2 at)
    {
        Settle();
        Frame(at, true);
        Frame(at, false);
    }

    /// <summary>
    /// Lists object names, not elements, so an object with two elements on it shows up twice.
    /// </summary>
    private List<string> DrawOrder()
    {
        var list = new List<UiElement>();
        engine.Ui.CollectDrawList(list);
        return list.Select(e => e.GameObject.Name).ToList();
    }

    /// <summary>
    /// Canvas order decides first: 0, 0, 5, then 9 for the nested one. The two canvases of order 0
    /// keep the order they were made in, which puts "later_img" after everything on the default
    /// canvas. Within a canvas, a parent comes before its children and a child's whole subtree
    /// before the next sibling.
    /// </summary>
    [Fact]
    public void The_draw_list_holds_live_elements_by_canvas_order_then_depth_first_later_siblings_on_top()
    {
        var top = NewCanvas("top", 5);
        var sameOrderLater = NewCanvas("same_later", 0);
        Element<UiImage>("top_img", Vector2.Zero, Vector2.One, top);
        Element<UiImage>("later_img", Vector2.Zero, Vector2.One, sameOrderLater);

        var panel = Element<UiImage>("panel", Vector2.Zero, Vector2.One).GameObject;
        panel.AddBehaviour<UiText>(); // a second element on the same object draws right after the first
        Element<UiText>("title", Vector2.Zero, Vector2.One, panel);
        var row = Element<UiImage>("row", Vector2.Zero, Vector2.One, panel).GameObject;
        Element<UiImage>("cell", Vector2.Zero, Vector2.One, row);
        Element<UiImage>("hidden", Vector2.Zero, Vector2.One, panel).GameObject.SetActive(false);
        // Find has to return the child although it is inactive. If it gave null, Element would put
        // this image on the canvas itself, and it would turn up in the draw list.
        Element<UiImage>("under_hidden", Vector2.Zero, Vector2.One, panel.Find("hidden"));
        Element<UiImage>("disabled", Vector2.Zero, Vector2.One, panel).Enabled = false;
        Element<UiImage>("after_panel", Vector2.Zero, Vector2.One);

        // A canvas nested in another is drawn by its own order, not inside its parent's tree.
        var nested = engine.Scene.CreateObject("nested", row);
        // The canvas sits under "row" but has the highest order, so its image must come last
        // rather than right after "cell".
        nested.AddBehaviour<Canvas>().SortOrder = 9;
        Element<UiImage>("nested_img", Vector2.Zero, Vector2.One, nested);

        // An inactive canvas draws nothing.
        var off = NewCanvas("off", 3);
        Element<UiImage>("off_img", Vector2.Zero, Vector2.One, off);
        off.SetActive(false);

        Assert.Equal(new[]
        {
            "panel", "panel", "title", "row", "cell", "after_panel",
            "later_img", "top_img", "nested_img",
        }, DrawOrder());

        engine.Destroy(top);
        // The check waits for one frame after Destroy, so it does not demand that the element
        // leaves the list at once.
        engine.RunFrame(0.02f);
        Assert.DoesNotContain("top_img", DrawOrder());
    }

    [Fact]
    public void Collecting_the_draw_list_again_allocates_nothing()
    {
        for (var i = 0; i < 20; i++) Element<UiImage>($"img{i}", Vector2.Zero, Vector2.One);
        var c2 = NewCanvas("c2", -1);
        Element<UiText>("t", Vector2.Zero, Vector2.One, c2);
        var list = new List<UiElement>();
        // The first call lets the list and any buffers grow to size outside the measurement; only
        // the repeats must be free of allocations.
        engine.Ui.CollectDrawList(list);

        var allocated = Allocations.Fewest(_ =>
        {
            for (var i = 0; i < 10; i++) engine.Ui.CollectDrawList(list);
        });

        Assert.Equal(0, allocated);
        // 20 images and one text. The count also shows that collecting replaces the list's
        // contents: if it appended, the repeated calls would have left far more than 21.
        Assert.Equal(21, list.Count);
    }

    /// <summary>
    /// Names what lies over the button "under". The inline data pairs each case with the clicks
    /// expected, an empty string meaning that the press was swallowed.
    /// </summary>
    public enum Stack
    {
        TwoButtons,
        NonInteractableOnTop,
        InactiveOnTop,
        DisabledOnTop,
        BlockingPanelOnTop,
        PlainImageOnTop,
        LabelOnButton,
        HigherCanvas,
        LowerCanvasMadeLater,
    }

    /// <summary>Something at (0, 0) stacked over the button "under"; which buttons click when (0, 0) is tapped.</summary>
    [Theory]
    [InlineData(Stack.TwoButtons, "over(2)")]
    [InlineData(Stack.NonInteractableOnTop, "")]
    [InlineData(Stack.InactiveOnTop, "under(1)")]
    [InlineData(Stack.DisabledOnTop, "under(1)")]
    [InlineData(Stack.BlockingPanelOnTop, "")]
    [InlineData(Stack.PlainImageOnTop, "under(1)")]
    [InlineData(Stack.LabelOnButton, "under(1)")]
    [InlineData(Stack.HigherCanvas, "over(2)")]
    [InlineData(Stack.LowerCanvasMadeLater, "under(1)")]
    public void A_press_reaches_only_the_topmost_live_button_and_blockers_swallow_it(Stack stack, string expected)
    {
        var joystick = engine.Scene.CreateObject("joy").AddBehaviour<VirtualJoystick>();
        joystick.AreaMin = new Vector2(-640f, -360f);
        joystick.AreaMax = new Vector2(640f, 360f); // everywhere: only what the UI leaves reaches it
        Button("under", Vector2.Zero, argument: 1);

        switch (stack)
        {
            // Shifted by 50, it spans -50 to 150 and still covers the tapped point, where "under"
            // spans -100 to 100. Both are hit, and the later sibling wins.
            case Stack.TwoButtons: Button("over", new Vector2(50f, 0f), argument: 2); break;
            // A button that cannot be used still covers what is beneath it, unlike an inactive or
            // disabled one, which lets the press through.
            case Stack.NonInteractableOnTop: Button("over", Vector2.Zero, argument: 2).Interactable = false; break;
            case Stack.InactiveOnTop: Button("over", Vector2.Zero, argument: 2).GameObject.SetActive(false); break;
            case Stack.DisabledOnTop: Button("over", Vector2.Zero, argument: 2).Enabled = false; break;
            case Stack.BlockingPanelOnTop: Element<UiImage>("panel", Vector2.Zero, new Vector2(1280f, 720f)).BlocksPointer = true; break;
            // Same size and place as the blocking panel above; only BlocksPointer differs, so that
            // flag alone decides whether an image stops the press.
            case Stack.PlainImageOnTop: Element<UiImage>("flash", Vector2.Zero, new Vector2(1280f, 720f)); break;
            // The label is a child of the button and so is drawn over it, yet the press must go
            // through the text to the button.
            case Stack.LabelOnButton: Element<UiText>("label", Vector2.Zero, new Vector2(200f, 80f), canvas.Find("under")); break;
            case Stack.HigherCanvas: Button("over", Vector2.Zero, parent: NewCanvas("upper", 10), argument: 2); break;
            // Made last but with order -1, so "under" on canvas order 0 stays on top: sort order
            // outweighs creation order.
            case Stack.LowerCanvasMadeLater: Button("over", Vector2.Zero, parent: NewCanvas("lower", -1), argument: 2); break;
        }

        Tap(Vector2.Zero);

        Assert.Equal(expected, string.Join(",", clicks));
        Assert.False(joystick.PointerOwned);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void A_button_shows_pressed_while_held_over_it_and_clicks_only_when_released_over_it()
    {
        var b = Button("ok", Vector2.Zero, argument: 7);
        // Well outside the button, whose right edge is at x = 100.
        var off = new Vector2(400f, 0f);
        Settle();

        Frame(Vector2.Zero, true);
        Assert.True(b.IsPressed);
        Assert.Empty(clicks);

        Frame(off, true);
        Assert.False(b.IsPressed);
        Frame(off, false);
        Assert.Empty(clicks);

        // Slide back on before letting go: that is a click.
        Frame(Vector2.Zero, true);
        Frame(off, true);
        Frame(new Vector2(10f, 10f), true);
        Assert.True(b.IsPressed);
        Frame(new Vector2(10f, 10f), false);
        Assert.Equal(new[] { "ok(7)" }, clicks);
        Assert.False(b.IsPressed);

        // A press that starts off the button and ends on it is no click.
        Frame(off, true);
        // The pointer arrives over the button in the very frame it is released. The count stays at
        // the one click from before, because a click needs its press to have begun on the button.
        Frame(Vector2.Zero, false);
        Assert.Single(clicks);
    }

    public enum Mid { Disabled, MadeNonInteractable, Destroyed }

    [Theory]
    [InlineData(Mid.Disabled)]
    [InlineData(Mid.MadeNonInteractable)]
    [InlineData(Mid.Destroyed)]
    public void A_button_that_stops_being_pressable_while_held_does_not_click(Mid what)
    {
        var b = Button("ok", Vector2.Zero);
        Settle();
        Frame(Vector2.Zero, true);
        switch (what)
        {
            case Mid.Disabled: b.GameObject.SetActive(false); break;
            case Mid.MadeNonInteractable: b.Interactable = false; break;
            case Mid.Destroyed: engine.Destroy(b.GameObject); break;
        }
        // One more held frame gives the UI the chance to notice the change and drop the press
        // before the release comes.
        Frame(Vector2.Zero, true);
        Assert.False(b.IsPressed);
        // Making the button pressable again before the release is the point of the test: no click
        // may follow because the press was dropped, not merely because the button was unusable at
        // that moment. A destroyed button cannot be brought back, so it is skipped.
        if (what != Mid.Destroyed) { b.GameObject.SetActive(true); b.Interactable = true; }
        Frame(Vector2.Zero, false);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Buttons_work_while_the_time_scale_is_zero_and_a_throwing_handler_is_logged()
    {
        // Game time stands still from here on, so both taps work only if the press guard runs down
        // in real time.
        engine.Time.TimeScale = 0f;
        var bad = Button("bad", new Vector2(-300f, 0f));
        bad.OnClick = _ => throw new InvalidOperationException("handler broke");
        Button("good", new Vector2(300f, 0f), argument: 3);

        Tap(new Vector2(-300f, 0f));
        // Tapped after the other handler has thrown, to show that one failing handler does not
        // stop later clicks.
        Tap(new Vector2(300f, 0f));

        Assert.Equal(new[] { "good(3)" }, clicks);
        var e = Assert.Single(log.Exceptions);
        Assert.Contains("bad", e.Message);
        Assert.Contains("OnClick", e.Message);
    }

    [Fact]
    public void Scale_and_parents_place_the_hit_area()
    {
        var group = engine.Scene.CreateObject("group", canvas);
        group.Transform.LocalPosition = new Vector3(300f, 100f, 0f);
        group.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The parent's scale applies to the offset as well as the size: 300 + 0.5 × 100 = 350
        // across. The hit area then runs from 300 to 400 in x and from 80 to 120 in y.
        Button("small", new Vector2(100f, 0f), new Vector2(200f, 80f), group);
        // Centre at (350, 100), size 100 × 40.

        Tap(new Vector2(100f, 0f));
        // Five units past the right edge. With the scale left out of the size, the area would
        // reach further and this tap would hit; the tap before it, at the button's local position,
        // would hit if the parent were ignored.
        Tap(new Vector2(405f, 100f));
        Assert.Empty(clicks);
        Tap(new Vector2(395f, 115f));
        Assert.Equal(new[] { "small(0)" }, clicks);
    }

    public enum CloseCase { TopmostOfTwo, TopmostInactive, NoneLive, NotCloseButtons, CoveredByPanel }

    [Theory]
    [InlineData(CloseCase.TopmostOfTwo, "shop_close(2)")]
    [InlineData(CloseCase.TopmostInactive, "menu_close(1)")]
    [InlineData(CloseCase.NoneLive, "")]
    [InlineData(CloseCase.NotCloseButtons, "")]
    [InlineData(CloseCase.CoveredByPanel, "")]
    public void Escape_presses_the_close_button_of_the_topmost_panel_only(CloseCase c, string expected)
    {
        var menu = Button("menu_close", new Vector2(-200f, 0f), argument: 1);
        // Made after the menu button on the same canvas, so it counts as the topmost. The two do
        // not overlap, as Escape goes by draw order and not by the pointer.
        var shop = Button("shop_close", new Vector2(200f, 0f), argument: 2);
        menu.IsCloseButton = shop.IsCloseButton = c != CloseCase.NotCloseButtons;
        if (c == CloseCase.TopmostInactive) shop.GameObject.SetActive(false);
        if (c == CloseCase.NoneLive) canvas.SetActive(false);
        // A panel without a close button over both: Esc must not reach what the player cannot see.
        if (c == CloseCase.CoveredByPanel) Element<UiImage>("defeat", Vector2.Zero, new Vector2(1280f, 720f)).BlocksPointer = true;
        Settle();

        // Down and up both arrive before the frame runs, so the UI must react to the key having
        // been pressed, not to it still being held.
        engine.Input.PressKey(Key.Escape);
        engine.Input.ReleaseKey(Key.Escape);
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f); // pressed once, clicked once

        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void The_joystick_takes_drags_that_start_outside_buttons_and_keeps_them_until_release()
    {
        var joy = engine.Scene.CreateObject("joy").AddBehaviour<VirtualJoystick>();
        joy.AreaMin = new Vector2(-640f, -360f);
        joy.AreaMax = new Vector2(0f, 100f);
        joy.Radius = 100f;
        Button("attack", new Vector2(-500f, -300f)); // a button inside the stick's area
        // Inside the stick's area but clear of the button, which spans -600 to -400 in x and -340
        // to -260 in y; the point lies above it.
        var grab = new Vector2(-400f, -200f);
        Settle();

        Frame(grab, true);
        Assert.True(joy.IsDragged);
        Assert.Equal(0f, joy.Horizontal);

        // Dragging over the button and out of the area still steers.
        Frame(grab + new Vector2(50f, 0f), true);
        // The stick is measured from where the press began: 50 units over a radius of 100 gives
        // 0.5.
        Assert.Equal(0.5f, joy.Horizontal, 4);
        Frame(new Vector2(-500f, -300f), true);
        Assert.True(joy.IsDragged);
        Frame(grab + new Vector2(0f, 300f), true);
        // 300 units up is three times the radius, so the value is clamped to 1.
        Assert.Equal(1f, joy.Vertical, 4);

        Frame(grab, false);
        Assert.False(joy.IsDragged);
        Assert.Equal(0f, joy.Vertical);
        Assert.Empty(clicks);

        // A press on the button is the button's; a press outside the area is no one's.
        Tap(new Vector2(-500f, -300f));
        Assert.False(joy.IsDragged);
        Assert.Equal(new[] { "attack(0)" }, clicks);
        // The area ends at x = 0, so this press belongs to nobody.
        Frame(new Vector2(300f, 0f), true);
        Assert.False(joy.IsDragged);
        Frame(new Vector2(300f, 0f), false);
    }

    [Fact]
    public void A_hidden_joystick_lets_go_of_the_pointer()
    {
        var joy = engine.Scene.CreateObject("joy").AddBehaviour<VirtualJoystick>();
        // There is no Settle here: unlike a button, the stick must accept a press right after it
        // is made.
        Frame(joy.RestPosition, true);
        Frame(joy.RestPosition + new Vector2(30f, 0f), true);
        Assert.True(joy.IsDragged);

        joy.GameObject.SetActive(false);
        // The pointer stays down through hiding and showing, so a stick that only looked at
        // whether the pointer is held would grab it again.
        Frame(joy.RestPosition + new Vector2(60f, 0f), true);
        joy.GameObject.SetActive(true);
        Assert.False(joy.IsDragged);
        Frame(joy.RestPosition + new Vector2(60f, 0f), true);
        Assert.False(joy.IsDragged); // it takes a new press to grab it again
    }

    public enum Guard { RightAway, AfterTheGuard, PressBeganBefore, MarkedShownAgain, TapWithinOneFrame }

    /// <summary>A panel with one button appears over a button at the same place; what a press there does.</summary>
    [Theory]
    [InlineData(Guard.RightAway, "")]
    [InlineData(Guard.AfterTheGuard, "panel_ok(2)")]
    [InlineData(Guard.PressBeganBefore, "")]
    [InlineData(Guard.MarkedShownAgain, "")]
    [InlineData(Guard.TapWithinOneFrame, "panel_ok(2)")]
    public void A_button_that_has_just_appeared_takes_no_press_and_a_press_begun_before_it_never_acts_on_it(Guard g, string expected)
    {
        Button("under", Vector2.Zero, argument: 1);
        var panel = engine.Scene.CreateObject("panel", canvas);
        panel.AddBehaviour<UiImage>().Size = new Vector2(1280f, 720f);
        panel.GetBehaviour<UiImage>()!.BlocksPointer = true;
        var ok = Button("panel_ok", Vector2.Zero, parent: panel, argument: 2);
        panel.SetActive(false);
        // Runs while the panel is hidden. The button beneath gets past its guard, and the panel's
        // button is by now old enough too, so the RightAway case only holds if the guard starts
        // anew when the panel is shown.
        Settle();

        if (g == Guard.PressBeganBefore) Frame(Vector2.Zero, true); // held on the button beneath
        panel.SetActive(true);
        Frame(Vector2.Zero, g == Guard.PressBeganBefore);
        switch (g)
        {
            case Guard.RightAway:
                Frame(Vector2.Zero, true);
                Frame(Vector2.Zero, false);
                break;
            case Guard.PressBeganBefore:
                // Held on well past the guard, then let go over the panel's button.
                for (var i = 0; i < 30; i++) Frame(Vector2.Zero, true);
                // Neither button may click: the press began on "under", which the panel now
                // covers, and the release falls on "panel_ok", which never had the press.
                Frame(Vector2.Zero, false);
                break;
            case Guard.MarkedShownAgain:
                // Waits out the guard first, so the press would click as in AfterTheGuard if
                // MarkShown did not start the guard again.
                Settle();
                engine.Ui.MarkShown(panel); // the panel's content changed in place
                Frame(Vector2.Zero, true);
                Frame(Vector2.Zero, false);
                break;
            case Guard.AfterTheGuard:
                Tap(Vector2.Zero);
                break;
            case Guard.TapWithinOneFrame:
                Settle();
                // Press and release fall within a single frame; the click must still count,
                // although no frame ever sees the pointer held.
                engine.Input.TapPointer(Vector2.Zero);
                engine.RunFrame(1f / 60f);
                break;
        }

        Assert.Equal(expected, string.Join(",", clicks));
        Assert.False(ok.IsPressed);
    }

    [Fact]
    public void A_double_click_does_not_run_through_two_screens()
    {
        // The first screen's button opens a second screen over it with its own button at the same place.
        var first = Button("start", Vector2.Zero, argument: 1);
        var second = engine.Scene.CreateObject("second", canvas);
        second.AddBehaviour<UiImage>().Size = new Vector2(1280f, 720f);
        second.GetBehaviour<UiImage>()!.BlocksPointer = true;
        Button("next", Vector2.Zero, parent: second, argument: 2);
        second.SetActive(false);
        // Replaces the handler from Button, so it has to record the click itself before showing
        // the second screen.
        first.OnClick = _ => { clicks.Add("start(1)"); second.SetActive(true); };
        Settle();

        // Two clicks a tenth of a second apart, then a third.
        for (var i = 0; i < 3; i++)
        {
            Frame(Vector2.Zero, true);
            Frame(Vector2.Zero, false);
            // With press and release, each round takes six frames, 0.1 s. The third press comes 11
            // frames, about 0.18 s, after the second screen opened and must still be refused, so a
            // much shorter press guard would fail here.
            for (var f = 0; f < 4; f++) Frame(Vector2.Zero, false);
        }

        Assert.Equal(new[] { "start(1)" }, clicks);
    }

    public enum MainCase { PanelWithMain, MainUnderAPanel, NoPanel, PanelJustShown }

    /// <summary>Enter and Space press the topmost panel's main button and go no further; with no panel up the game gets them.</summary>
    [Theory]
    [InlineData(MainCase.PanelWithMain, Key.Enter, "go_on(1)", 0)]
    [InlineData(MainCase.PanelWithMain, Key.Space, "go_on(1)", 0)]
    [InlineData(MainCase.MainUnderAPanel, Key.Space, "", 0)]
    [InlineData(MainCase.PanelJustShown, Key.Space, "", 0)]
    [InlineData(MainCase.NoPanel, Key.Space, "", 1)]
    public void Enter_and_space_press_the_main_button_of_the_topmost_panel(MainCase c, Key key, string expected, int seenBySteps)
    {
        var probe = engine.NewProbe("p");
        engine.Step();
        if (c != MainCase.NoPanel)
        {
            var panel = engine.Scene.CreateObject("talk", canvas);
            panel.AddBehaviour<UiImage>().Size = new Vector2(1280f, 720f);
            panel.GetBehaviour<UiImage>()!.BlocksPointer = true;
            Button("go_on", new Vector2(300f, -200f), parent: panel, argument: 1).IsMainButton = true;
            // Later in the panel and so drawn above "go_on", but not marked as main; it must not
            // get the key.
            Button("other", new Vector2(-300f, -200f), parent: panel, argument: 3);
        }
        // This panel has no main button. The key must not fall through to "go_on" beneath, nor
        // reach the game.
        if (c == MainCase.MainUnderAPanel) Element<UiImage>("over", Vector2.Zero, new Vector2(1280f, 720f)).BlocksPointer = true;
        // A panel just shown gets a single frame, so its guard is still running: the key presses
        // nothing, yet it is kept from the game all the same.
        if (c != MainCase.PanelJustShown) Settle();
        else engine.RunFrame(0.02f);
        var before = probe.KeyDownInStep;

        engine.Input.PressKey(key);
        engine.Input.ReleaseKey(key);
        engine.RunFrame(0.005f); // the UI sees it before any step could
        // Three steps run, but an unclaimed key press may show up in only one of them, which is
        // why the NoPanel case expects 1.
        engine.Steps(3);

        Assert.Equal(expected, string.Join(",", clicks));
        Assert.Equal(key == Key.Space ? seenBySteps : 0, probe.KeyDownInStep - before);
    }
}
