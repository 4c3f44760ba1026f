using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

// A paid revival is a real second chance: the hero rises into a moment of grace, clear of what
// killed it. Hits during ordinary play are untouched.
public partial class Game
{
    /// <summary>Seconds after a revival during which nothing hurts the hero.</summary>
    public const float ReviveGrace = 2f;
    /// <summary>Enemy shots in flight nearer than this to the revived hero are gone.</summary>
    public const float ReviveShotClear = 3f;
    /// <summary>Enemies nearer than this to the revived hero are pushed away from it.</summary>
    public const float RevivePushReach = 2f;
    // Twice a blow's knock-back: an enemy at the hero's feet lands a little beyond the push reach.
    private const float RevivePush = 300f;
    private const float GraceBlinksPerSecond = 6f;
    private const float GraceDimAlpha = 0.3f;

    /// <summary>Stage time of grace left after a revival; 0 in ordinary play.</summary>
    public float revive_grace_time;

    /// <summary>Whether the hero is in its grace after a revival.</summary>
    public bool inReviveGrace => revive_grace_time > 0f;

    private readonly List<GameObject> revive_scratch = new();

    /// <summary>Starts the grace: clears shots in flight near the hero and pushes close enemies back.</summary>
    private void dealReviveGrace()
    {
        revive_grace_time = ReviveGrace;
        var hero = sp_role.Transform.Position;
        var at = new Vector2(hero.X, hero.Y);

        foreach (var c in sp_layer.Children)
            if (!c.IsDestroyed && c.GetBehaviour<BulletEnemy>() != null && Vector2.Distance(Flat(c), at) < ReviveShotClear)
                Destroy(c);

        Engine.Scene.FindByTag("enemy", revive_scratch);
        foreach (var e in revive_scratch)
        {
            if (e.IsDestroyed || e.GetBehaviour<Enemy>() is not { in_dead: false } enemy) continue;
            var p = Flat(e);
            if (Vector2.Distance(p, at) >= RevivePushReach) continue;
            enemy.rigid_body.AddForce(Aim.Direction(Aim.Angle(at, p)) * RevivePush);
        }
        revive_scratch.Clear();
        showGraceBlink();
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
