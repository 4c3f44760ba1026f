using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

// A paid revival is a real second chance: the hero rises into a moment of grace, clear of what
// killed it. Hits during ordinary play are untouched.
public partial class Game
{
    // The fall and the wait for a revival (static: the freeze reads them).
    public static bool in_dead_state;
    public static bool in_relive_state;
    public static int in_dead_index;

    /// <summary>Seconds after a revival during which nothing hurts the hero.</summary>
    public const float ReviveGrace = 2f;
    /// <summary>Enemy shots in flight nearer than this to the revived hero are gone.</summary>
    public const float ReviveShotClear = 3f;
    /// <summary>Enemies nearer than this to the revived hero are thrown back and stunned for the grace.</summary>
    public const float ReviveThrowReach = 3f;
    /// <summary>How far from the hero a thrown enemy lands when no wall is in the way.</summary>
    public const float ReviveThrowTo = 4f;
    private const float ReviveThrowSeconds = 0.25f;
    // A thrown enemy stops this far short of a wall, its feet outside it.
    private const float ThrowWallMargin = 0.5f;
    // Where the straight way back is walled, these turns of it are tried in order.
    private static readonly float[] ThrowTurns = [0f, 45f, -45f, 90f, -90f, 135f, -135f, 180f];
    private const float GraceBlinksPerSecond = 6f;
    private const float GraceDimAlpha = 0.3f;

    /// <summary>Stage time of grace left after a revival; 0 in ordinary play.</summary>
    public float revive_grace_time;

    /// <summary>Whether the hero is in its grace after a revival.</summary>
    public bool inReviveGrace => revive_grace_time > 0f;

    /// <summary>Starts the grace: clears shots in flight near the hero and throws close enemies out of reach.</summary>
    private void dealReviveGrace()
    {
        revive_grace_time = ReviveGrace;
        var at = Flat(sp_role);

        foreach (var c in sp_layer.Children)
            if (!c.IsDestroyed && c.GetBehaviour<BulletEnemy>() != null && Vector2.Distance(Flat(c), at) < ReviveShotClear)
                Destroy(c);

        foreach (var enemy in enemies)
        {
            if (enemy.in_dead || !enemy.GameObject.ActiveInHierarchy) continue;
            var p = Flat(enemy.GameObject);
            if (Vector2.Distance(p, at) >= ReviveThrowReach) continue;
            enemy.throwAndStun(throwTarget(at, p), ReviveThrowSeconds, ReviveGrace);
        }
        showGraceBlink();
    }

    /// <summary>
    /// Where an enemy at <paramref name="p"/> lands, thrown away from the hero at <paramref name="hero"/>:
    /// straight away when no wall is in the way, else along the first turn of that way that has room,
    /// else as far as the walls let it go.
    /// </summary>
    private Vector2 throwTarget(Vector2 hero, Vector2 p)
    {
        var away = Aim.Angle(hero, p);
        var best = p;
        var bestDistance = Vector2.Distance(p, hero);
        foreach (var turn in ThrowTurns)
        {
            var dir = Aim.Direction(away + turn);
            var to = hero + dir * ReviveThrowTo;
            if (Engine.Physics.RayCast(p, to, Layers.SolidMask, out var wall))
                to = wall.Point - Vector2.Normalize(to - p) * ThrowWallMargin;
            var distance = Vector2.Distance(to, hero);
            if (distance >= ReviveThrowTo - 1e-3f) return to;
            if (distance > bestDistance && !Engine.Physics.RayCast(p, to, Layers.SolidMask, out _))
            {
                best = to;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>The grace runs in stage time, so it waits with the stage; the hero blinks meanwhile.</summary>
    private void dealGraceStep(float dt)
    {
        if (!inReviveGrace) return;
        revive_grace_time = StepTimer.CountDown(revive_grace_time, dt);
        showGraceBlink();
    }

    private void showGraceBlink()
    {
        var dim = inReviveGrace && ((int)(revive_grace_time * GraceBlinksPerSecond * 2f) & 1) == 1;
        role.sp_efx.Alpha = dim ? GraceDimAlpha : 1f;
    }

    private static Vector2 Flat(GameObject obj)
    {
        var p = obj.Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
