using System.Numerics;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>A companion standing on the map until the hero touches it; it then joins as a follower.</summary>
public class BroMap : Behaviour
{
    private const int MaxFollowers = 7;
    /// <summary>A companion greets the hero from this far (world units), before the hero has reached it.</summary>
    private const float TalkReach = 2.5f;

    public SkeletonAnimation sp_efx = null!;
    public int act_index;
    public int bro_index;
    public int bro_type;
    internal Transform bro_transform = null!;

    protected override void OnStart()
    {
        bro_transform = Transform;
        makeAct(10);
        turnLeft(Engine.Random.Range(0, 100) < 50);
        GameObject.SetActive(true);
        if (Logo.bro_has_follow[bro_index] == 1) GameObject.SetActive(false);
    }

    protected override void OnFixedStep()
    {
        var p = bro_transform.Position;
        bro_transform.Position = Depth.Standing(p);

        // Coming up to a companion tells the story of meeting it (and, for 李賀, the introductions).
        if (!greeted && !StagePause.Frozen)
        {
            var game = Game.share();
            var hero = game.sp_role.Transform.Position;
            if (game.game_hp > 0 && Vector2.Distance(new Vector2(hero.X, hero.Y), new Vector2(p.X, p.Y)) <= TalkReach)
                greet(game);
        }
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (Logo.bro_has_follow[bro_index] != 0 || other.Tag != "role") return;
        Logo.bro_has_follow[bro_index] = 1;
        GameObject.SetActive(false);
        var game = Game.share();
        // Followers beyond the seventh still count but get no slot of their own.
        if (Logo.get_bro_num <= MaxFollowers - 1)
        {
            game.addBrother(bro_type, game.sp_role.Transform.Position, Logo.get_bro_num);
            Logo.brother_list.Add(bro_type);
        }
        Logo.get_bro_num++;
        game.refrushBro();
        // Reached without being greeted first (say, placed beside the hero): the greeting comes now.
        if (!greeted) greet(game);
    }

    private bool greeted;

    /// <summary>Once per companion on the map; the stage itself keeps each part to once per run.</summary>
    private void greet(Game game)
    {
        greeted = true;
        game.dealMeet(bro_type);
    }

    public void makeAct(int index) => FigureActs.makeAct(sp_efx, ref act_index, index);

    public void turnLeft(bool is_left) => FigureActs.turnLeft(sp_efx, is_left);
}
