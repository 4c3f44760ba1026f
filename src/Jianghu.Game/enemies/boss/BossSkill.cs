namespace Jianghu.Game;

/// <summary>The boss's skills, used in turn.</summary>
public enum BossSkill
{
    Fan,
    BombShot,
    Summon,
    Bomb,
}
