using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>An enemy projectile: hurts the hero once on reaching its hit box, ends at a wall, or expires.</summary>
public class BulletEnemy : Projectile
{
    /// <summary><see cref="EnemyShot.BombProjectile"/> marks a bomb shot, whose hit counts 2.</summary>
    public int bullet_index;

    protected override void OnReach(GameObject other)
    {
        if (other.Tag != "role_hit") return;
        spent = true;
        Game.share().sp_role.GetRequiredBehaviour<Role>().roleBeAttack(bullet_index == EnemyShot.BombProjectile ? 2 : 1);
        Destroy(GameObject);
    }
}
