using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>An enemy's hit box, tagged "enemy_hit_range"; knives and the hero's strikes reach the enemy through it.</summary>
public class EnemyHitRange : Behaviour
{
    public GameObject father_obj = null!;
}
