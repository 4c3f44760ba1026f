namespace Jianghu.Game;

/// <summary>An enemy's actions (<c>Enemy.act_index</c>, <c>Enemy.enemyAct</c>), by the numbers the rules give them.</summary>
public static class EnemyAction
{
    public const int None = -1;
    public const int Attack = 1;
    public const int Idle = 10;
    public const int Walk = 11;
    public const int HitReaction = 20;
}
