using System.Numerics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// A heads-up piece (the health panel with its companion count, the gear button) that fades while the
/// hero, a companion, a portal, a pickup, a companion to recruit or an enemy stands under it, and comes
/// back once the way is clear, so nothing the player must see hides beneath it. The health panel fades
/// only so far that its hearts and count stay readable over what stands below.
/// </summary>
public class HudFade : Behaviour
{
    /// <summary>How far a piece that only leads somewhere (the gear) fades.</summary>
    public const float FadedAlpha = 0.3f;
    /// <summary>How far a piece the player reads in play (health, the companion count) fades.</summary>
    public const float ReadableAlpha = 0.6f;

    /// <summary>The alpha this piece fades to; set by the scene.</summary>
    public float faded_alpha = FadedAlpha;
    // Alpha per second, in real time: the piece clears as soon as the view moves, paused or not.
    private const float FadeSpeed = 5f;
    // The canvas is 720 reference pixels high whatever the window.
    private const float CanvasHeight = 720f;
    // A standing figure around its feet, in world units.
    private const float FigureHalfWidth = 0.45f;
    private const float FigureHeight = 1.3f;

    private UiElement piece = null!;
    private readonly List<Behaviour> marks = new();
    private bool marksFound;

    protected override void OnStart() => piece = GameObject.GetRequiredBehaviour<UiElement>();

    protected override void OnFrame()
    {
        var game = Game.share();
        if (!marksFound) findMarks(game);
        var target = covers(game) ? faded_alpha : 1f;
        var step = FadeSpeed * Time.UnscaledDeltaTime;
        piece.Alpha = piece.Alpha < target ? MathF.Min(target, piece.Alpha + step) : MathF.Max(target, piece.Alpha - step);
    }

    /// <summary>The map's portals, pickups and companions to recruit: they stand still, so they are looked up once.</summary>
    private void findMarks(Game game)
    {
        marksFound = true;
        var map = game.gk_layer[game.map_index];
        var found = new List<Behaviour>();
        map.GetBehavioursInChildren(found);
        foreach (var b in found)
            if (b is CS or SpItem or BroMap) marks.Add(b);
    }

    private bool covers(Game game)
    {
        var camera = game.main_cvc;
        var perUnit = CanvasHeight / camera.ViewHeight;
        var rect = new Rect(piece.CanvasCentre, piece.CanvasSize);
        var view = camera.ViewCentre;

        bool under(GameObject obj, Vector2 lo, Vector2 hi)
        {
            var p = obj.Transform.Position;
            var a = (new Vector2(p.X, p.Y) + lo - view) * perUnit;
            var b = (new Vector2(p.X, p.Y) + hi - view) * perUnit;
            return rect.Overlaps(a, b);
        }

        var figureLo = new Vector2(-FigureHalfWidth, 0f);
        var figureHi = new Vector2(FigureHalfWidth, FigureHeight);
        if (game.sp_role.ActiveInHierarchy && under(game.sp_role, figureLo, figureHi)) return true;
        foreach (var f in game.followers)
            if (f.GameObject.ActiveInHierarchy && under(f.GameObject, figureLo, figureHi)) return true;
        foreach (var e in game.enemies)
            if (e.GameObject.ActiveInHierarchy && under(e.GameObject, figureLo, figureHi)) return true;
        foreach (var m in marks)
        {
            if (!m.GameObject.ActiveInHierarchy) continue;
            // A portal is its trigger area; the others stand like figures.
            if (m is CS && m.GameObject.GetBehaviour<Collider2D>() is { Shape: ColliderShape.Box } area)
            {
                var h = area.Size / 2f;
                if (under(m.GameObject, area.Offset - h, area.Offset + h)) return true;
            }
            else if (under(m.GameObject, figureLo, figureHi)) return true;
        }
        return false;
    }

    private readonly record struct Rect(Vector2 Centre, Vector2 Size)
    {
        public bool Overlaps(Vector2 lo, Vector2 hi)
        {
            var h = Size / 2f;
            return hi.X > Centre.X - h.X && lo.X < Centre.X + h.X && hi.Y > Centre.Y - h.Y && lo.Y < Centre.Y + h.Y;
        }
    }
}
