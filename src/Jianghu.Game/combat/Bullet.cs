using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// One of the hero's knives: flies by its one push, strikes the enemy hit boxes it enters and ends
/// when its lifetime is reached (kind 11 never expires). Kind 0 is used up by its first strike;
/// item kinds 10, 11 and 12 fly on through every enemy. Every kind ends at a wall or a closed door.
/// </summary>
public class Bullet : Behaviour
{
    private float counter;
    public float delay_bullet;
    public int bullet_type;

    // Set once a kind-0 knife has struck: its removal waits for the end of the step, and it must not
    // strike a second hit box it entered in the same step.
    private bool used_up;

    protected override void OnStart() => counter = 0f;

    protected override void OnFixedStep()
    {
        if (bullet_type == 11) return;
        counter += Time.DeltaTime;
        if (StepTimer.Reached(counter, delay_bullet))
        {
            counter = 0f;
            Destroy(GameObject);
        }
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        if (used_up) return;
        if (Layers.IsSolid(other))
        {
            used_up = true;
            Game.share().addEfx("hit_efx", Transform.Position, 0);
            Destroy(GameObject);
            return;
        }
        if (other.Tag != "enemy_hit_range") return;
        var enemyObj = other.GetRequiredBehaviour<EnemyHitRange>().father_obj;
        var enemy = enemyObj.GetRequiredBehaviour<Enemy>();
        var game = Game.share();
        var angle = Aim.Angle(game.sp_role.Transform.LocalPosition, enemyObj.Transform.LocalPosition);
        switch (bullet_type)
        {
            case 0:
                used_up = true;
                game.addEfx("hit_efx", Transform.Position, 0);
                enemy.beAttack(angle, Game.game_role_atk);
                Destroy(GameObject);
                break;
            case 10:
            case 11:
            case 12:
                enemy.beAttack(angle, (int)enemy.getItem_atk());
                break;
        }
    }
}
