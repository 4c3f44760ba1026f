using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>An enemy's attack reach: while the hero stays inside, the enemy stops and attacks.</summary>
public class EnemyAtkWide : Behaviour
{
    public GameObject sp_enemy = null!;
    private Enemy enemy = null!;

    protected override void OnCreate() => enemy = sp_enemy.GetRequiredBehaviour<Enemy>();

    protected override void OnTriggerStay(GameObject other)
    {
        if (other.Tag != "role") return;
        // A hero behind a wall or a closed door is out of reach, however near.
        if (!enemy.reachesHero())
        {
            enemy.can_atk = false;
            return;
        }
        enemy.can_atk = true;
        enemy.in_watch_wide = false;
        enemy.enemyAct(EnemyAction.Attack);
    }

    // Any body leaving clears the flag until the hero's next stay sets it again.
    protected override void OnTriggerExit(GameObject other) => enemy.can_atk = false;
}
