using System.Numerics;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.UI;

/// <summary>
/// The UI's view of the frame: the draw list for the renderer, pointer presses for buttons, Esc for
/// close buttons, and the pointer presses the UI does not take for the virtual joysticks.
/// </summary>
/// <remarks>
/// Draw order is canvases by sort order, then each canvas depth first, an object's elements before
/// its children, later siblings on top. Hit tests read the same order from the top down: the first
/// live element under the pointer that is a button or blocks the pointer decides where a press goes.
/// </remarks>
public sealed class UiSystem
{
    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly List<UiElement> hitList = new();
    private readonly List<VirtualJoystick> joystickScratch = new();
    private readonly List<VirtualJoystick> pointerOwners = new();
    private long nextSequence;
    private UiButton? pressed;

    internal UiSystem(GameEngine engine) => this.engine = engine;

    /// <summary>The button the pointer went down on and still holds, if any.</summary>
    public UiButton? PressedButton => pressed;

    internal void Register(Canvas canvas)
    {
        canvas.Sequence = nextSequence++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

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
        for (var i = hitList.Count - 1; i >= 0; i--)
        {
            var e = hitList[i];
            if (e.BlocksPointer && e.Contains(canvasPoint)) return e;
        }
        return null;
    }

    /// <summary>The topmost live close button, the one Esc presses.</summary>
    public UiButton? TopmostCloseButton()
    {
        CollectDrawList(hitList);
        for (var i = hitList.Count - 1; i >= 0; i--)
            if (hitList[i] is UiButton { IsCloseButton: true } b) return b;
        return null;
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

    /// <summary>Once per frame, before the frame callbacks: pointer presses, releases and drags, then Esc.</summary>
    internal void ProcessInput()
    {
        var input = engine.Input;
        var at = input.PointerPosition;

        if (pressed != null && (!pressed.IsLive || !pressed.Interactable)) CancelPress();

        if (input.PointerPressed)
        {
            // A new press: whatever an earlier one held is let go.
            CancelPress();
            ReleaseJoysticks(at);
            var hit = HitTest(at);
            if (hit is UiButton { Interactable: true } button)
            {
                pressed = button;
                button.IsPressed = true;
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
                if (input.PointerReleased && over) Click(button);
            }
        }

        if (input.GetKeyDown(Key.Escape) && TopmostCloseButton() is { } close) Click(close);
    }

    /// <summary>Raised before a pointer or Esc press reaches a button's handler (hosts and games hang a click sound on it).</summary>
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
