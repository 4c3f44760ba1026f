using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>An enemy's sight area: the enemy watches the hero while the hero stays inside.</summary>
public class EnemySeeWide : Behaviour
{
    public GameObject sp_enemy = null!;
    private Enemy enemy = null!;

    protected override void OnCreate() => enemy = sp_enemy.GetRequiredBehaviour<Enemy>();

    protected override void OnTriggerStay(GameObject other)
    {
        if (other.Tag == "role" && !enemy.atk_ing) enemy.in_watch_wide = true;
    }

    protected override void OnTriggerExit(GameObject other)
    {
        if (other.Tag == "role") enemy.in_watch_wide = false;
    }
}
