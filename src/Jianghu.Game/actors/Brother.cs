using System.Numerics;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>A companion following the hero to its own follow slot.</summary>
public class Brother : Behaviour
{
    private const float StopDistance = 0.1f;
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
        var game = this.game!; // taken at start, before the first fixed step
        var target = game.role.follow_pos[bro_index].Position;
        var pos = bro_transform.Position;
        if (Vector3.Distance(pos, target) > move_dis)
        {
            // A far follower starts a new move every step; the newest one steers.
            Engine.Tweens.Move(bro_transform, Depth.Standing(target), move_speed);
            turnLeft(pos.X >= game.sp_role.Transform.Position.X);
            makeAct(0);
            pos = bro_transform.Position;
            bro_transform.Position = Depth.Standing(pos);
        }
        else
        {
            makeAct(10);
            Engine.Tweens.Stop(bro_transform);
        }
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
