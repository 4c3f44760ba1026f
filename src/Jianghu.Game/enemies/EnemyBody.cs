using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>An enemy's contact area: a close-combat attack hurts the hero once while it overlaps.</summary>
public class EnemyBody : Behaviour
{
    public GameObject sp_enemy = null!;
    private Enemy enemy = null!;

    protected override void OnCreate() => enemy = sp_enemy.GetRequiredBehaviour<Enemy>();

    protected override void OnTriggerStay(GameObject other)
    {
        if (other.Tag != "role" || enemy.is_boss || !enemy.atk_ing || enemy.is_atk_role) return;
        // A swing does not land through a wall; the hero may still step into it.
        if (!enemy.reachesHero()) return;
        enemy.is_atk_role = true;
        (other.GetBehaviour<Role>() ?? Game.share().sp_role.GetRequiredBehaviour<Role>()).roleBeAttack(1);
    }
}
