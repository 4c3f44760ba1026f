using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// What makes the boss a fight rather than one more enemy. It sits on the boss beside its
/// <see cref="Enemy"/>, which puts every blow to it: each blow counts as one of
/// <see cref="hits_to_defeat"/> hits and leaves the boss at full health, and only the last hit lets it
/// fall. A counted hit guards the boss for a moment, so a strike that touches it on several steps in a
/// row (the boss is never stunned) counts once. Between its own throws the boss uses its skills in
/// turn, each played as one of the enemy's attacks: a fan of three knives, a bomb shot, a call for help
/// and a bomb dropped at the hero's feet, faster as its hits run out.
/// </summary>
public class BossFight : Behaviour
{
    public const int DefaultHits = 12;

    /// <summary>Blows the boss takes before the last one fells it.</summary>
    public int hits_to_defeat = DefaultHits;

    /// <summary>Seconds after a counted hit during which further blows do not count.</summary>
    public float guard_after_hit = 0.7f;

    /// <summary>Seconds between skills while the boss is fresh; shorter in later phases.</summary>
    public float[] skill_interval = [3f, 2.5f, 2f];

    /// <summary>Called-up helpers alive at once, at most.</summary>
    public int max_summons = 3;

    /// <summary>Where called-up helpers are moved, so that the hero's aim finds them (the map layer's enemies); null leaves them.</summary>
    public GameObject? enemy_layer;

    /// <summary>Skills in the order the boss uses them.</summary>
    public static readonly BossSkill[] Skills = [BossSkill.Fan, BossSkill.BombShot, BossSkill.Summon, BossSkill.Bomb];

    internal Enemy boss = null!;
    internal int boss_hits;
    internal float guard_time;
    internal float skill_counter;
    internal int skill_index;
    internal readonly List<GameObject> summons = new();

    /// <summary>Hits left before the boss falls.</summary>
    public int HitsLeft => Math.Max(0, hits_to_defeat - boss_hits);

    /// <summary>The last hit has landed: the boss is dying or gone.</summary>
    public bool Defeated => boss_hits >= hits_to_defeat;

    /// <summary>0 fresh, 1 after a third of its hits, 2 after two thirds.</summary>
    public int Phase => Math.Min(skill_interval.Length - 1, boss_hits * skill_interval.Length / Math.Max(1, hits_to_defeat));

    /// <summary>Raised when a hit counts, with the hits left.</summary>
    public event Action<int>? HitTaken;

    protected override void OnCreate()
    {
        boss = GameObject.GetRequiredBehaviour<Enemy>();
        boss.fight = this;
    }

    protected override void OnFixedStep()
    {
        if (StagePause.Frozen) return;
        var dt = Time.DeltaTime;
        if (guard_time > 0f) guard_time = StepTimer.CountDown(guard_time, dt);

        if (Defeated) return;
        // Stunned (thrown back by a revival), the boss's clock for its next skill stands still too.
        if (boss.stun_time > 0f) return;

        skill_counter += dt;
        if (StepTimer.Reached(skill_counter, skill_interval[Phase]) && !boss.atk_ing && !boss.in_dead)
        {
            skill_counter = 0f;
            UseSkill(Skills[skill_index]);
            skill_index = (skill_index + 1) % Skills.Length;
        }
    }

    /// <summary>
    /// The enemy's question at each blow: does this one fell the boss? A blow counts as a hit unless
    /// the guard of the last one still holds; once every hit has landed, any blow fells it.
    /// </summary>
    internal bool takeBlow()
    {
        if (Defeated) return true;
        if (guard_time > 0f) return false;
        boss_hits++;
        guard_time = guard_after_hit;
        HitTaken?.Invoke(HitsLeft);
        return Defeated;
    }

    internal void UseSkill(BossSkill skill)
    {
        var game = Game.share();
        switch (skill)
        {
            case BossSkill.Fan:
                boss.makeStrike(EnemyKind.ThrowClip);
                boss.addBulletEnemy(EnemyShot.Fan);
                break;
            case BossSkill.BombShot:
                boss.makeStrike(EnemyKind.ThrowClip);
                boss.addBulletEnemy(EnemyShot.Bomb);
                break;
            case BossSkill.Summon:
                summons.RemoveAll(s => s.IsDestroyed);
                if (summons.Count >= max_summons)
                {
                    // Enough helpers about: a fan instead.
                    UseSkill(BossSkill.Fan);
                    return;
                }
                boss.makeStrike(EnemyKind.StrikeClip);
                var before = SpawnedEnemies(game);
                boss.addBulletEnemy(EnemyShot.CallThrower);
                foreach (var obj in SpawnedEnemies(game))
                {
                    if (before.Contains(obj)) continue;
                    summons.Add(obj);
                    if (enemy_layer != null) obj.SetParent(enemy_layer);
                }
                break;
            case BossSkill.Bomb:
                boss.makeStrike("atk1");
                var hero = game.sp_role.Transform.Position;
                game.addZhaDan(0, Depth.Standing(hero));
                break;
        }
    }

    private HashSet<GameObject> SpawnedEnemies(Game game)
    {
        var set = new HashSet<GameObject>();
        foreach (var c in game.sp_layer.Children)
            if (c.Tag == "enemy" && !c.IsDestroyed && c != GameObject) set.Add(c);
        return set;
    }

    /// <summary>Every enemy the boss called up that is still about.</summary>
    public IEnumerable<GameObject> LiveSummons()
    {
        foreach (var s in summons)
            if (!s.IsDestroyed) yield return s;
    }
}
