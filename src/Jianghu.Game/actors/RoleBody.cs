using System.Numerics;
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
        enemy.GetRequiredBehaviour<Enemy>().beAttack(AimAngle(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)), Game.game_role_atk);
    }

    /// <summary>
    /// Degrees between q − p and +y (0..180, 0 for no offset), negative when q lies further to +x:
    /// an object rotated by it and pushed along it travels from p towards q.
    /// </summary>
    internal static float AimAngle(Vector2 p, Vector2 q)
    {
        var d = q - p;
        var len = d.Length();
        if (len == 0f) return 0f;
        var angle = MathF.Acos(Math.Clamp(d.Y / len, -1f, 1f)) * (180f / MathF.PI);
        return q.X > p.X ? -angle : angle;
    }
}
