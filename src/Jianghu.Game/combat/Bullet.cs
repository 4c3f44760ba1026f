using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// One of the hero's knives: flies by its one push, strikes the enemy hit boxes it enters and ends
/// when its lifetime is reached (kind 11 never expires). Kind 0 is used up by its first strike;
/// item kinds 10, 11 and 12 fly on through every enemy. Every kind ends at a wall or a closed door.
/// </summary>
public class Bullet : Projectile
{
    public int bullet_type;

    protected override bool Expires => bullet_type != 11;

    protected override void OnReach(GameObject other)
    {
        if (other.Tag != "enemy_hit_range") return;
        var enemyObj = other.GetRequiredBehaviour<EnemyHitRange>().father_obj;
        var enemy = enemyObj.GetRequiredBehaviour<Enemy>();
        var game = Game.share();
        var angle = Aim.Angle(game.sp_role.Transform.LocalPosition, enemyObj.Transform.LocalPosition);
        switch (bullet_type)
        {
            case 0:
                spent = true;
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
