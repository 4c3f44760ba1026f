using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>The hero's body area: while the hero attacks, every enemy hit box it touches is struck.</summary>
public class RoleBody : Behaviour
{
    public GameObject sp_role = null!;

    private Role? role;

    protected override void OnTriggerStay(GameObject other)
    {
        if (other.Tag != "enemy_hit_range") return;
        role ??= sp_role.GetRequiredBehaviour<Role>();
        if (!role.atk_ing) return;

        var game = Game.share();
        game.addEfx("hit_efx", other.Transform.Position, 0);

        var enemy = other.GetRequiredBehaviour<EnemyHitRange>().father_obj;
        var from = sp_role.Transform.LocalPosition;
        var to = enemy.Transform.LocalPosition;
        enemy.GetRequiredBehaviour<Enemy>().beAttack(Aim.Angle(from, to), Game.game_role_atk);
    }
}
