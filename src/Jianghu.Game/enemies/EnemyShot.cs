namespace Jianghu.Game;

/// <summary>The patterns an enemy fires (<c>Enemy.addBulletEnemy</c>), by the numbers the rules give them.</summary>
public static class EnemyShot
{
    public const int None = 0;
    /// <summary>One knife at the hero.</summary>
    public const int Knife = 101;
    /// <summary>One bomb shot, whose hit counts 2.</summary>
    public const int Bomb = 110;
    /// <summary>A fan of three knives.</summary>
    public const int Fan = 111;
    /// <summary>Calls up a thrower at one side of the map.</summary>
    public const int CallThrower = 112;

    /// <summary>The projectile kinds (<c>BulletEnemy.bullet_index</c>): a knife, and a bomb shot.</summary>
    public const int KnifeProjectile = 1;
    public const int BombProjectile = 10;
}
