using System.Numerics;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.UI;

/// <summary>
/// The UI's view of the frame: the draw list for the renderer, pointer presses for buttons, the keyboard
/// and pad focus with Esc, Enter and Space for the topmost panel, and the pointer presses the UI does not
/// take for the virtual joysticks.
/// </summary>
/// <remarks>
/// Draw order is canvases by sort order, then each canvas depth first, an object's elements before
/// its children, later siblings on top. Hit tests read the same order from the top down: the first
/// live element under the pointer that is a button or blocks the pointer decides where a press goes.
/// A button acts on a press and a release on itself while nothing has come over it; one that has just
/// appeared takes no press for <see cref="PressGuardSeconds"/>, so that a double click cannot run
/// through two screens, and a press begun before it appeared never reaches it. A button that a closing
/// panel uncovers counts as appeared, and a press that a fresh button lets go by keeps it fresh, so a
/// triple click runs through nothing either.
/// Keys: the arrows and Tab move the focus among the buttons of the topmost panel (<see cref="UiFocus"/>),
/// Enter and Space press the focused button, Esc the panel's close button. Where a stick is live and no
/// panel is up, the keys are left to the play.
/// </remarks>
public sealed class UiSystem
{
    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly List<UiElement> hitList = new();
    private readonly List<UiElement> frameList = new();
    private readonly List<UiButton> markScratch = new();
    private readonly List<VirtualJoystick> joystickScratch = new();
    private readonly List<VirtualJoystick> pointerOwners = new();
    private readonly List<VirtualJoystick> sticks = new();
    private readonly UiFocus focus = new();
    private long nextSequence;
    private long frame;
    private UiButton? pressed;

    internal UiSystem(GameEngine engine) => this.engine = engine;

    /// <summary>Real seconds for which a button that has just appeared ignores presses and keys.</summary>
    public float PressGuardSeconds { get; set; } = 0.3f;

    /// <summary>The button the pointer went down on and still holds, if any.</summary>
    public UiButton? PressedButton => pressed;

    internal void Register(Canvas canvas)
    {
        canvas.Sequence = nextSequence++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void RegisterStick(VirtualJoystick stick) => sticks.Add(stick);

    internal void UnregisterStick(VirtualJoystick stick) => sticks.Remove(stick);

    /// <summary>The button the keys and the pad would press, if the topmost panel has one.</summary>
    public UiButton? FocusedButton => focus.Active ? focus.Focused : null;

    /// <summary>Whether the focus is drawn: there is one and the player last used keys or a pad.</summary>
    public bool FocusShown => FocusedButton != null && engine.Input.LastDevice != InputDevice.Pointer;

    /// <summary>Whose hints the buttons show: the pad's after the pad was used last, the keyboard's otherwise.</summary>
    public InputDevice HintDevice => engine.Input.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;

    /// <summary>Keys move a focus now (a panel is up, or no stick takes them), as of the last frame.</summary>
    public bool KeysNavigate => focus.Active;

    /// <summary>The buttons of the topmost panel, topmost first, as of the last frame (for hints; do not keep it).</summary>
    public IReadOnlyList<UiButton> FocusScope => focus.Scope;

    /// <summary>Moves the focus to <paramref name="button"/> when it belongs to the topmost panel; false otherwise.</summary>
    public bool Focus(UiButton button)
    {
        CollectDrawList(frameList);
        focus.Update(frameList, StickLive());
        return focus.Set(button);
    }

    /// <summary>
    /// Clears <paramref name="into"/> and fills it with every live element of the current scene's
    /// canvases in draw order (first drawn first). Allocates nothing once the list has grown.
    /// </summary>
    public void CollectDrawList(List<UiElement> into)
    {
        into.Clear();
        SortCanvases();
        for (var i = 0; i < sorted.Count; i++) Collect(sorted[i].GameObject, into, isCanvasRoot: true);
        sorted.Clear();
    }

    /// <summary>The element that would take a press at <paramref name="canvasPoint"/>: the topmost live button or blocking element there.</summary>
    public UiElement? HitTest(Vector2 canvasPoint)
    {
        CollectDrawList(hitList);
        return TopAt(hitList, canvasPoint);
    }

    /// <summary>The close button of the topmost panel the player sees, the one Esc presses; none when that panel has none.</summary>
    public UiButton? TopmostCloseButton()
    {
        CollectDrawList(hitList);
        return TopmostOfPanel(hitList, static b => b.IsCloseButton, out _);
    }

    /// <summary>Whether <paramref name="button"/> appeared too recently to take a press (or has not been seen on screen yet).</summary>
    public bool IsFresh(UiButton button) =>
        button.SeenFrame < frame || engine.Time.RealTime - button.ShownAt < PressGuardSeconds - 1e-6;

    /// <summary>
    /// Treats every button under <paramref name="root"/> as just shown: a panel whose content changed in
    /// place (the next line of a dialogue) ignores presses for a moment, and a press held on it is let go.
    /// </summary>
    public void MarkShown(GameObject root)
    {
        root.GetBehavioursInChildren(markScratch);
        var now = engine.Time.RealTime;
        for (var i = 0; i < markScratch.Count; i++)
        {
            markScratch[i].ShownAt = now;
            if (ReferenceEquals(markScratch[i], pressed)) CancelPress();
        }
        markScratch.Clear();
    }

    /// <summary>Clears <paramref name="into"/> and fills it with the live virtual joysticks of the current scene (for drawing).</summary>
    public void CollectJoysticks(List<VirtualJoystick> into)
    {
        into.Clear();
        var roots = engine.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) roots[i].GetBehavioursInChildren(into);
        for (var i = into.Count - 1; i >= 0; i--)
            if (!into[i].IsLive) into.RemoveAt(i);
    }

    /// <summary>Once per frame, before the frame callbacks: pointer presses, releases and drags, then Esc, Enter and Space.</summary>
    internal void ProcessInput()
    {
        var input = engine.Input;
        var at = input.PointerPosition;
        NoteShown();

        if (pressed != null && (!pressed.IsLive || !pressed.Interactable)) CancelPress();

        if (input.PointerPressed)
        {
            // A new press: whatever an earlier one held is let go.
            CancelPress();
            ReleaseJoysticks(at);
            var hit = TopAt(frameList, at);
            if (hit is UiButton { Interactable: true } button)
            {
                // A button that has only just appeared lets the press go by (a double click meant for what was there).
                if (!IsFresh(button))
                {
                    pressed = button;
                    button.IsPressed = true;
                    // Keys go on from what the pointer chose.
                    focus.Set(button);
                }
                else KeepFresh(button);
            }
            else if (hit == null)
            {
                OfferToJoysticks(at, input.PointerHeld);
            }
            // A non-interactable button or a blocking panel on top swallows the press.
        }
        else if (pointerOwners.Count > 0)
        {
            if (input.PointerHeld) DragJoysticks(at);
            else ReleaseJoysticks(at);
        }

        if (pressed != null)
        {
            var over = pressed.Contains(at);
            if (input.PointerHeld)
            {
                pressed.IsPressed = over;
            }
            else
            {
                var button = pressed;
                CancelPress();
                // Something that came over the button since the press (a panel) takes the release.
                if (input.PointerReleased && over && ReferenceEquals(TopAt(frameList, at), button)) Click(button);
            }
        }

        var esc = input.GetKeyDown(Key.Escape);
        var main = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        var nav = input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Left)
            || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Tab);
        if (!esc && !main && !nav) return;
        // The pointer may have opened or closed something.
        RefreshFocus();
        if (esc)
        {
            PressKeyButton(Key.Escape, static b => b.IsCloseButton);
            RefreshFocus();
        }
        if (nav && focus.Active) MoveFocus(input);
        if (main) PressFocused();
    }

    private void RefreshFocus()
    {
        CollectDrawList(frameList);
        focus.Update(frameList, StickLive());
    }

    private void MoveFocus(InputState input)
    {
        if (input.GetKeyDown(Key.Tab)) focus.Step(backwards: input.GetKey(Key.Shift));
        if (input.GetKeyDown(Key.Up)) focus.Move(new Vector2(0f, 1f));
        if (input.GetKeyDown(Key.Down)) focus.Move(new Vector2(0f, -1f));
        // A slider takes Left and Right for its value.
        var adjust = focus.Focused?.OnAdjust;
        if (input.GetKeyDown(Key.Left))
        {
            if (adjust != null) Adjust(focus.Focused!, -1);
            else focus.Move(new Vector2(-1f, 0f));
        }
        if (input.GetKeyDown(Key.Right))
        {
            if (adjust != null) Adjust(focus.Focused!, 1);
            else focus.Move(new Vector2(1f, 0f));
        }
        // Keys that moved the focus are the UI's, not the play's.
        input.Consume(Key.Tab);
        input.Consume(Key.Up);
        input.Consume(Key.Down);
        input.Consume(Key.Left);
        input.Consume(Key.Right);
    }

    /// <summary>
    /// Enter and Space press the focused button and go no further; under a panel without one, the key is
    /// spent all the same. With no panel up where a stick takes the keys, they are left for the play.
    /// </summary>
    private void PressFocused()
    {
        if (!focus.Active && !focus.PanelUp) return;
        engine.Input.Consume(Key.Enter);
        engine.Input.Consume(Key.Space);
        if (focus.Focused is not { } button) return;
        if (IsFresh(button)) KeepFresh(button);
        else Click(button);
    }

    private void Adjust(UiButton button, int by)
    {
        try { button.OnAdjust?.Invoke(by); }
        catch (Exception ex) { engine.Log.Exception($"{button.GameObjectOrNull?.Name ?? "?"}/{nameof(UiButton)}.{nameof(UiButton.OnAdjust)}", ex); }
    }

    private bool StickLive()
    {
        var scene = engine.Scene;
        for (var i = 0; i < sticks.Count; i++)
            if (sticks[i].IsLive && sticks[i].IsOn && sticks[i].GameObject.Scene == scene) return true;
        return false;
    }

    /// <summary>A press that a fresh button let go by starts its guard again: the player is still clicking through.</summary>
    private void KeepFresh(UiButton button)
    {
        if (button.SeenFrame == frame) button.ShownAt = engine.Time.RealTime;
    }

    /// <summary>
    /// A key meant for the topmost panel presses its button and goes no further; under a panel without
    /// such a button, or one that has just appeared, the key is spent all the same. With no panel up it is left for the game.
    /// </summary>
    private void PressKeyButton(Key key, Predicate<UiButton> kind)
    {
        var button = TopmostOfPanel(frameList, kind, out var panelUp);
        if (button == null && !panelUp) return;
        engine.Input.Consume(key);
        if (button == null) return;
        if (IsFresh(button)) KeepFresh(button);
        else Click(button);
    }

    /// <summary>
    /// Notes the buttons that appeared since the last frame, or that a closing panel uncovered: their
    /// guard starts now. Then keeps the focus on the topmost panel.
    /// </summary>
    private void NoteShown()
    {
        frame++;
        CollectDrawList(frameList);
        var now = engine.Time.RealTime;
        var floor = -1;
        for (var i = frameList.Count - 1; i >= 0; i--)
        {
            if (frameList[i] is not UiButton && frameList[i].BlocksPointer) { floor = i; break; }
        }
        for (var i = 0; i < frameList.Count; i++)
        {
            if (frameList[i] is not UiButton b) continue;
            var covered = i < floor;
            if (b.SeenFrame != frame - 1 || (b.Covered && !covered)) b.ShownAt = now;
            b.SeenFrame = frame;
            b.Covered = covered;
        }
        focus.Update(frameList, StickLive());
    }

    private static UiElement? TopAt(List<UiElement> list, Vector2 canvasPoint)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e.BlocksPointer && e.Contains(canvasPoint)) return e;
        }
        return null;
    }

    /// <summary>
    /// From the top of the draw list down to the first panel backdrop (a blocking element that is not a
    /// button): the first live interactable button of the kind. What lies under a backdrop is hidden from the player.
    /// </summary>
    private static UiButton? TopmostOfPanel(List<UiElement> list, Predicate<UiButton> kind, out bool panelUp)
    {
        panelUp = false;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e is UiButton b)
            {
                if (b.Interactable && kind(b)) return b;
                continue;
            }
            if (e.BlocksPointer)
            {
                panelUp = true;
                return null;
            }
        }
        return null;
    }

    /// <summary>Raised before a pointer or key press reaches a button's handler (hosts and games hang a click sound on it).</summary>
    public event Action<UiButton>? ButtonClicking;

    private void Click(UiButton button)
    {
        if (!button.IsLive || !button.Interactable) return;
        ButtonClicking?.Invoke(button);
        try { button.Click(); }
        catch (Exception ex) { engine.Log.Exception($"{button.GameObjectOrNull?.Name ?? "?"}/{nameof(UiButton)}.{nameof(UiButton.OnClick)}", ex); }
    }

    private void CancelPress()
    {
        if (pressed == null) return;
        pressed.IsPressed = false;
        pressed = null;
    }

    private void OfferToJoysticks(Vector2 at, bool held)
    {
        CollectJoysticks(joystickScratch);
        for (var i = 0; i < joystickScratch.Count; i++)
        {
            var joy = joystickScratch[i];
            if (joy.HandlePointer(at, pressed: true, held) && held) pointerOwners.Add(joy);
        }
        joystickScratch.Clear();
    }

    private void DragJoysticks(Vector2 at)
    {
        for (var i = pointerOwners.Count - 1; i >= 0; i--)
        {
            var joy = pointerOwners[i];
            if (!joy.IsLive) { joy.Release(); pointerOwners.RemoveAt(i); continue; }
            if (!joy.HandlePointer(at, pressed: false, held: true)) pointerOwners.RemoveAt(i);
        }
    }

    private void ReleaseJoysticks(Vector2 at)
    {
        for (var i = 0; i < pointerOwners.Count; i++)
        {
            var joy = pointerOwners[i];
            if (joy.IsLive) joy.HandlePointer(at, pressed: false, held: false);
            else joy.Release();
        }
        pointerOwners.Clear();
    }

    /// <summary>Live canvases of the current scene, by sort order then creation (insertion sort: few canvases, no allocation).</summary>
    private void SortCanvases()
    {
        sorted.Clear();
        var scene = engine.Scene;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsLive || c.GameObject.Scene != scene) continue;
            var at = sorted.Count;
            while (at > 0 && Before(c, sorted[at - 1])) at--;
            sorted.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Sequence < b.Sequence);

    private static void Collect(GameObject obj, List<UiElement> into, bool isCanvasRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        var behaviours = obj.Behaviours;
        if (!isCanvasRoot)
        {
            // A nested canvas is drawn on its own, in its sort order.
            for (var i = 0; i < behaviours.Count; i++)
                if (behaviours[i] is Canvas) return;
        }
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is UiElement { IsLive: true } e) into.Add(e);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], into, isCanvasRoot: false);
    }
}
