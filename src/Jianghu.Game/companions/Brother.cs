using System.Numerics;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>A companion following the hero to its own follow slot.</summary>
public class Brother : Behaviour
{
    private const float StopDistance = 0.1f;
    private const float SettleDistance = 0.3f;
    /// <summary>Seconds a follower who took a blow for the hero takes to fall and fade.</summary>
    public const float FallTime = 0.5f;
    private const float FallTurn = 90f;
    private const float MinMoveTime = 0.7f;
    private const float MaxMoveTime = 1f;

    public SkeletonAnimation sp_efx = null!;
    public int act_index;
    internal Transform bro_transform = null!;
    public int bro_index;
    internal float move_speed;
    internal float move_dis;
    /// <summary>Which companion this is (its template "Pre/sp_bro" + type); set by the template.</summary>
    internal int bro_type;

    private Game? game;

    /// <summary>Time since this follower fell to a blow meant for the hero; below 0 while it follows.</summary>
    private float fall_time = -1f;

    /// <summary>The follower has taken a blow for the hero and is falling.</summary>
    public bool falling => fall_time >= 0f;

    protected override void OnStart()
    {
        bro_transform = Transform;
        makeAct(10);
        move_speed = Engine.Random.Range(MinMoveTime, MaxMoveTime);
        move_dis = StopDistance;
        game = Game.share();
        game.followers.Add(this);
    }

    protected override void OnDestroyed() => game?.followers.Remove(this);

    protected override void OnFixedStep()
    {
        if (StagePause.Frozen) return;
        if (falling)
        {
            dealFall(Time.DeltaTime);
            return;
        }
        var game = this.game!; // taken at start, before the first fixed step
        var target = game.role.follow_pos[bro_index].Position;
        // Depth follows height before the move starts: a move from a stale depth would carry it along
        // (drawing the follower behind the hero) and pad the distance, walking it on the spot.
        var pos = Depth.Standing(bro_transform.Position);
        bro_transform.Position = pos;
        var distance = Vector3.Distance(pos, target);
        if (distance > move_dis)
        {
            // A far follower starts a new move every step; the newest one steers.
            Engine.Tweens.Move(bro_transform, Depth.Standing(target), move_speed);
            turnLeft(pos.X >= game.sp_role.Transform.Position.X);
            // The move eases out: its last stretch is a slow glide into the slot, stood rather than
            // walked on the spot.
            makeAct(distance > SettleDistance ? 0 : 10);
        }
        else
        {
            makeAct(10);
            Engine.Tweens.Stop(bro_transform);
        }
    }

    /// <summary>
    /// Takes a blow for the hero: it is no longer one of the hero's companions at once, shows the death
    /// effect and sound where it stands, topples away from the hero and fades, and is gone.
    /// </summary>
    public void fallForHero()
    {
        if (falling) return;
        fall_time = 0f;
        GameObject.Tag = "";
        game?.followers.Remove(this);
        Engine.Tweens.Stop(bro_transform);
        makeAct(10);
        makeDead();
        fall_side = bro_transform.Position.X >= Game.share().sp_role.Transform.Position.X ? -1f : 1f;
    }

    private float fall_side;

    private void dealFall(float dt)
    {
        fall_time += dt;
        var k = MathF.Min(1f, fall_time / FallTime);
        // Toppling on its feet, fast at first; fading as it lands.
        sp_efx.Transform.LocalRotation = fall_side * FallTurn * (1f - (1f - k) * (1f - k));
        sp_efx.Alpha = 1f - k * k;
        if (StepTimer.Reached(fall_time, FallTime)) Destroy(GameObject);
    }

    public void makeAct(int index) => FigureActs.makeAct(sp_efx, ref act_index, index);

    public void turnLeft(bool is_left) => FigureActs.turnLeft(sp_efx, is_left);

    public void makeDead()
    {
        var game = Game.share();
        game.addEfx("dead_efx", bro_transform.Position, 0);
        GameSound.PlayOneOf(game.as_dead, Engine.Random);
    }
}
