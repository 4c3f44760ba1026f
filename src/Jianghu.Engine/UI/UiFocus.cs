using System.Numerics;

namespace Jianghu.Engine.UI;

/// <summary>
/// The keyboard and pad focus of the UI: which button of the topmost panel the player sees Enter, Space
/// and the pad's south button press. The arrows move it to the nearest button in their direction, Tab
/// (Shift+Tab back) through the panel in reading order. When a panel opens, the focus goes to its
/// default choice and what it left beneath is remembered, so closing the panel brings it back there.
/// </summary>
internal sealed class UiFocus
{
    // Buttons remembered under panels that opened over them; a few levels are all the game stacks.
    private const int MaxRemembered = 8;
    // A button further off the line of the pressed direction counts as this much further away.
    private const float OffLineWeight = 2f;

    private readonly List<UiButton> scope = new();
    private readonly List<UiButton> remembered = new();

    public UiButton? Focused { get; private set; }

    /// <summary>The buttons the focus may go to: those of the topmost panel, topmost first.</summary>
    public List<UiButton> Scope => scope;

    /// <summary>Keys move the focus: a panel is up, or the scene has no stick for the keys to steer.</summary>
    public bool Active { get; private set; }

    /// <summary>A panel backdrop is up (a blocking element that is not a button).</summary>
    public bool PanelUp { get; private set; }

    /// <summary>
    /// Reads the topmost panel from the draw list (first drawn first) and keeps the focus on one of its
    /// buttons. <paramref name="keysSteer"/>: a live stick takes the arrow keys while no panel is up.
    /// </summary>
    public void Update(List<UiElement> drawList, bool keysSteer)
    {
        scope.Clear();
        PanelUp = false;
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var e = drawList[i];
            if (e is UiButton b)
            {
                if (b.Interactable && b.Focusable) scope.Add(b);
                continue;
            }
            if (e.BlocksPointer)
            {
                PanelUp = true;
                break;
            }
        }
        Active = scope.Count > 0 && (PanelUp || !keysSteer);
        if (!Active)
        {
            Leave();
            return;
        }
        if (Focused != null && scope.Contains(Focused)) return;
        Leave();
        Focused = Recall() ?? Default();
    }

    /// <summary>Puts the focus on <paramref name="button"/> if it is one of the topmost panel's.</summary>
    public bool Set(UiButton button)
    {
        if (!scope.Contains(button)) return false;
        Focused = button;
        return true;
    }

    /// <summary>Moves the focus to the nearest button in <paramref name="direction"/> (canvas axes, y up); false when none lies that way.</summary>
    public bool Move(Vector2 direction)
    {
        if (Focused == null) return false;
        var from = Focused.CanvasCentre;
        UiButton? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < scope.Count; i++)
        {
            var b = scope[i];
            if (ReferenceEquals(b, Focused)) continue;
            var v = b.CanvasCentre - from;
            var along = Vector2.Dot(v, direction);
            if (along < 1f) continue;
            var off = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            var score = along + OffLineWeight * off;
            // Two as near: the one that reads first (the left of a pair below).
            if (score < bestScore - 0.5f || (best != null && score < bestScore + 0.5f && ReadsBefore(b, best))) (best, bestScore) = (b, score);
        }
        if (best == null) return false;
        Focused = best;
        return true;
    }

    /// <summary>Tab: the next button in reading order, or the previous one; it wraps round.</summary>
    public void Step(bool backwards)
    {
        if (Focused == null) return;
        UiButton? next = null, wrap = null;
        for (var i = 0; i < scope.Count; i++)
        {
            var b = scope[i];
            if (ReferenceEquals(b, Focused)) continue;
            var after = backwards ? ReadsBefore(b, Focused) : ReadsBefore(Focused, b);
            if (after)
            {
                if (next == null || (backwards ? ReadsBefore(next, b) : ReadsBefore(b, next))) next = b;
            }
            else if (wrap == null || (backwards ? ReadsBefore(wrap, b) : ReadsBefore(b, wrap))) wrap = b;
        }
        Focused = next ?? wrap ?? Focused;
    }

    /// <summary>Forgets everything (a new scene).</summary>
    public void Reset()
    {
        Focused = null;
        remembered.Clear();
        scope.Clear();
    }

    private static bool ReadsBefore(UiButton a, UiButton b)
    {
        if (a.FocusOrder != b.FocusOrder) return a.FocusOrder < b.FocusOrder;
        var (pa, pb) = (a.CanvasCentre, b.CanvasCentre);
        // Rows a few pixels apart are one row.
        if (MathF.Abs(pa.Y - pb.Y) > 8f) return pa.Y > pb.Y;
        return pa.X < pb.X;
    }

    /// <summary>The focus leaves its button: one still on screen (covered by a panel) is remembered.</summary>
    private void Leave()
    {
        if (Focused == null) return;
        if (Focused.IsLive)
        {
            remembered.Remove(Focused);
            if (remembered.Count == MaxRemembered) remembered.RemoveAt(0);
            remembered.Add(Focused);
        }
        Focused = null;
    }

    private UiButton? Recall()
    {
        for (var i = remembered.Count - 1; i >= 0; i--)
        {
            var b = remembered[i];
            if (!b.IsLive) { remembered.RemoveAt(i); continue; }
            if (!scope.Contains(b)) continue;
            remembered.RemoveAt(i);
            return b;
        }
        return null;
    }

    /// <summary>The panel's marked default, else its main button, else its first button in reading order.</summary>
    private UiButton? Default()
    {
        UiButton? main = null, first = null;
        for (var i = 0; i < scope.Count; i++)
        {
            var b = scope[i];
            if (b.IsDefaultFocus) return b;
            if (b.IsMainButton) main ??= b;
            if (first == null || ReadsBefore(b, first)) first = b;
        }
        return main ?? first;
    }
}
