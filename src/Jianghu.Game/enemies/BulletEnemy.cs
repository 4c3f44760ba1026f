using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>An enemy projectile: hurts the hero once on reaching its hit box, ends at a wall, or expires.</summary>
public class BulletEnemy : Behaviour
{
    public float counter;
    public float delay_bullet;

    /// <summary><see cref="EnemyShot.BombProjectile"/> marks a bomb shot, whose hit counts 2.</summary>
    public int bullet_index;

    // A projectile that has hit waits for the end of the step to go; it must not hit twice.
    private bool spent;

    protected override void OnStart() => counter = 0f;

    protected override void OnFixedStep()
    {
        counter += Time.DeltaTime;
        if (StepTimer.Reached(counter, delay_bullet))
        {
            counter = 0f;
            Destroy(GameObject);
        }
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (spent) return;
        if (Layers.IsSolid(other))
        {
            spent = true;
            Game.share().addEfx("hit_efx", Transform.Position, 0);
            Destroy(GameObject);
            return;
        }
        if (other.Tag != "role_hit") return;
        spent = true;
        Game.share().sp_role.GetRequiredBehaviour<Role>().roleBeAttack(bullet_index == EnemyShot.BombProjectile ? 2 : 1);
        Destroy(GameObject);
    }
}
