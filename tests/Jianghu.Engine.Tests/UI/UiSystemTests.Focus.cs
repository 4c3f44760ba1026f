/*
 * Drives an engine through simulated key taps and frames, then compares the focused button's name
 * and the recorded clicks with what is expected. A test places buttons, sets their flags, and only
 * then runs a frame, because that frame picks the starting focus. Keys go through Press, which
 * runs a frame itself, so Focused can be read straight after it. The engine, the canvas and the
 * click list are state shared across the partial class.
 */
using System.Numerics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Tests.Core;
using Jianghu.Engine.UI;

namespace Jianghu.Engine.Tests.UI;

/// <summary>The keyboard and pad focus: where it starts, how the keys move it, what presses it, and what it never reaches.</summary>
public partial class UiSystemTests
{
    /// <summary>
    /// Taps a key within a single frame: down and up are both queued before the frame runs, so the
    /// interface must react to the press itself and not to a key still held. Shift goes down first
    /// and comes up only after the frame, so it is still held when the key is handled.
    /// </summary>
    private void Press(Key key, bool shift = false)
    {
        if (shift) engine.Input.PressKey(Key.Shift);
        engine.Input.PressKey(key);
        engine.Input.ReleaseKey(key);
        engine.RunFrame(1f / 60f);
        if (shift) engine.Input.ReleaseKey(Key.Shift);
    }

    /// <summary>
    /// Gives an empty string when nothing has the focus, so a lost focus shows up as a failed
    /// comparison.
    /// </summary>
    private string Focused => engine.Ui.FocusedButton?.GameObject.Name ?? "";

    /// <summary>A grid of buttons: a row of three at the top, one wide button below the middle, a close button in the corner.</summary>
    private void Grid()
    {
        Button("left", new Vector2(-300f, 100f));
        Button("middle", new Vector2(0f, 100f));
        Button("right", new Vector2(300f, 100f));
        Button("below", new Vector2(40f, -100f));
        // Highest and rightmost, so it comes first in reading order and is the only button above
        // the top row.
        Button("corner", new Vector2(560f, 300f), new Vector2(60f, 60f)).IsCloseButton = true;
    }

    [Theory]
    // keys pressed in order (T tab, t shift+tab, U D L R arrows), the button focused after each
    [InlineData("R R R", "right corner corner")]
    [InlineData("L D U", "left below middle")]
    [InlineData("D R", "below right")]
    [InlineData("T T T T", "right below corner left")]
    [InlineData("t t", "left corner")]
    [InlineData("U U", "corner corner")]
    public void Arrows_go_to_the_nearest_button_their_way_and_tab_goes_in_reading_order(string keys, string expected)
    {
        Grid();
        // Without this mark the focus would start at "corner", the first in reading order. From
        // "middle", tab runs right, below, then wraps to corner and left.
        engine.Scene.FindByName("middle")!.GetBehaviour<UiButton>()!.IsDefaultFocus = true;
        Settle();
        Assert.Equal("middle", Focused);

        var seen = new List<string>();
        foreach (var k in keys.Split(' '))
        {
            switch (k)
            {
                case "T": Press(Key.Tab); break;
                case "t": Press(Key.Tab, shift: true); break;
                case "U": Press(Key.Up); break;
                case "D": Press(Key.Down); break;
                case "L": Press(Key.Left); break;
                case "R": Press(Key.Right); break;
            }
            // Recorded after each key, so a wrong stop on the way fails even if the last one is
            // right. An arrow with nothing its way repeats the name, as the third R does at
            // "corner".
            seen.Add(Focused);
        }
        Assert.Equal(expected, string.Join(" ", seen));
        Assert.Empty(clicks);
    }

    public enum Start { Marked, MainOnly, Neither }

    [Theory]
    [InlineData(Start.Marked, "marked")]
    [InlineData(Start.MainOnly, "main")]
    [InlineData(Start.Neither, "top_left")]
    public void A_panel_opens_with_its_default_then_its_main_button_then_its_first_in_reading_order(Start start, string expected)
    {
        Button("top_left", new Vector2(-200f, 200f));
        var main = Button("main", new Vector2(0f, 0f));
        var marked = Button("marked", new Vector2(200f, -200f));
        // Set for Marked as well as MainOnly, so the Marked case proves that a default beats a
        // main button. "marked" is also the lowest, so reading order could not have chosen it.
        main.IsMainButton = start != Start.Neither;
        marked.IsDefaultFocus = start == Start.Marked;
        engine.RunFrame(1f / 60f);
        Assert.Equal(expected, Focused);
    }

    [Fact]
    public void A_panel_takes_the_focus_from_what_it_covers_and_gives_it_back_when_it_closes()
    {
        Grid();
        // Spans the canvas but cannot take the focus; the grid beneath it must stay reachable by
        // keys all the same.
        var catcher = Button("catcher", Vector2.Zero, new Vector2(1280f, 720f));
        catcher.Tint = Engine.Graphics.Color.Transparent;
        catcher.Focusable = false;
        engine.Scene.FindByName("middle")!.GetBehaviour<UiButton>()!.IsDefaultFocus = true;
        Settle();
        // Moves off the default, so that getting "right" back later shows a remembered focus and
        // not a fresh start at "middle".
        Press(Key.Right);
        Assert.Equal("right", Focused);

        var panel = engine.Scene.CreateObject("panel", canvas);
        var backdrop = panel.AddBehaviour<UiImage>();
        backdrop.Size = new Vector2(1280f, 720f);
        backdrop.BlocksPointer = true;
        Button("yes", new Vector2(-100f, 0f), parent: panel);
        Button("no", new Vector2(100f, 0f), parent: panel).IsMainButton = true;
        engine.RunFrame(1f / 60f);
        Assert.Equal("no", Focused);
        // Nothing beneath the backdrop is reachable, however far the keys go.
        foreach (var k in new[] { Key.Tab, Key.Tab, Key.Tab, Key.Up, Key.Right, Key.Down })
        {
            Press(k);
            Assert.Contains(Focused, new[] { "yes", "no" });
        }

        panel.SetActive(false);
        engine.RunFrame(1f / 60f);
        Assert.Equal("right", Focused);
    }

    public enum Pressing { Enter, Space, RightAfterItAppeared, RightAfterAPanelUncoveredIt, AgainWhileFresh, WithALiveStick, WithAStickUnderAPanel }

    [Theory]
    [InlineData(Pressing.Enter, "right(0)")]
    [InlineData(Pressing.Space, "right(0)")]
    [InlineData(Pressing.RightAfterItAppeared, "")]
    [InlineData(Pressing.RightAfterAPanelUncoveredIt, "")]
    [InlineData(Pressing.AgainWhileFresh, "")]
    [InlineData(Pressing.WithALiveStick, "")]
    [InlineData(Pressing.WithAStickUnderAPanel, "yes(0)")]
    public void Enter_and_space_press_the_focused_button_with_the_guard_of_a_click(Pressing how, string expected)
    {
        var probe = engine.NewProbe("p");
        Grid();
        engine.Scene.FindByName("right")!.GetBehaviour<UiButton>()!.IsDefaultFocus = true;
        if (how is Pressing.WithALiveStick or Pressing.WithAStickUnderAPanel) engine.Scene.CreateObject("joy").AddBehaviour<VirtualJoystick>();
        if (how == Pressing.WithAStickUnderAPanel)
        {
            var panel = engine.Scene.CreateObject("panel", canvas);
            var backdrop = panel.AddBehaviour<UiImage>();
            backdrop.Size = new Vector2(1280f, 720f);
            backdrop.BlocksPointer = true;
            Button("yes", Vector2.Zero, parent: panel);
        }
        // One short frame leaves the buttons about 0.04 s old when the key is handled, still
        // within the guard.
        if (how == Pressing.RightAfterItAppeared) engine.RunFrame(0.02f);
        else Settle();
        if (how == Pressing.RightAfterAPanelUncoveredIt)
        {
            var over = Element<UiImage>("over", Vector2.Zero, new Vector2(1280f, 720f));
            over.BlocksPointer = true;
            // The buttons are long settled by now, so only their being uncovered can make them
            // fresh again.
            Settle();
            over.GameObject.SetActive(false);
            engine.RunFrame(0.02f);
        }
        if (how == Pressing.AgainWhileFresh)
        {
            // Enter mashed as the panel came up: each press that the guard let go by keeps it fresh.
            engine.Ui.MarkShown(canvas);
            // Five rounds of 0.1 s plus the frame in Press take about 0.58 s; the final press must
            // still be refused because the earlier ones renewed the guard.
            for (var i = 0; i < 5; i++)
            {
                engine.RunFrame(0.1f);
                Press(Key.Enter);
            }
            // Only the final press is judged.
            clicks.Clear();
            engine.RunFrame(0.1f);
        }
        // Taken just before the press, so the difference counts that press alone.
        var before = probe.KeyDownInStep;

        Press(how is Pressing.Space or Pressing.WithALiveStick ? Key.Space : Key.Enter);
        // Lets the fixed steps run, where the probe counts key presses.
        engine.Steps(2);

        Assert.Equal(expected, string.Join(",", clicks));
        // Space that a button took never strikes; with a stick and no panel it is the play's.
        if (how == Pressing.WithALiveStick) Assert.Equal(1, probe.KeyDownInStep - before);
    }

    [Fact]
    public void A_slider_takes_left_and_right_while_focused_and_up_and_down_still_move_on()
    {
        var values = new List<int>();
        var slider = Button("slider", new Vector2(0f, 100f));
        slider.OnAdjust = values.Add;
        slider.IsDefaultFocus = true;
        Button("ok", new Vector2(0f, -100f));
        Settle();

        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Left);
        Assert.Equal(new[] { 1, 1, -1 }, values);
        Assert.Equal("slider", Focused);
        Press(Key.Down);
        Assert.Equal("ok", Focused);
        // "ok" has no neighbour to its left, and the slider, no longer focused, must not receive a
        // fourth adjustment.
        Press(Key.Left);
        Assert.Equal(3, values.Count);
    }

    [Fact]
    public void The_focus_shows_only_after_keys_or_a_pad_were_used_last()
    {
        Grid();
        Settle();
        // A focused button exists even while the focus is hidden.
        Assert.NotNull(engine.Ui.FocusedButton);
        Assert.False(engine.Ui.FocusShown);
        // No frame runs between the assignment and the checks, so both properties must follow the
        // last device at once.
        engine.Input.LastDevice = InputDevice.Gamepad;
        Assert.True(engine.Ui.FocusShown);
        Assert.Equal(InputDevice.Gamepad, engine.Ui.HintDevice);
        engine.Input.LastDevice = InputDevice.Pointer;
        Assert.False(engine.Ui.FocusShown);
        // After the pointer, hints fall back to the keyboard.
        Assert.Equal(InputDevice.Keyboard, engine.Ui.HintDevice);
    }
}
