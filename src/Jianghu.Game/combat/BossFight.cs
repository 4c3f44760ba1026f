using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// What makes the boss a fight rather than one more enemy. It sits on the boss beside its
/// <see cref="Enemy"/>: every enemy has one point of health, so each blow that would end the boss
/// counts as one of <see cref="hits_to_defeat"/> hits instead and its health is filled again; only the
/// last hit lets the death through. A counted hit guards the boss for a moment, so a strike that
/// touches it on several steps in a row (the boss is never stunned) counts once. Between its own
/// throws the boss uses its skills in turn: a fan of three knives, a bomb shot, a call for help and a
/// bomb dropped at the hero's feet, faster as its hits run out.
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

    private const float StrikeTimeout = 1.5f;
    private string? strike_clip;
    private float strike_time;
    private Action<string> onComplete = null!;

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
        onComplete = OnStrikeComplete;
    }

    protected override void OnFixedStep()
    {
        if (Game.in_relive_state || Game.in_dead_state) return;
        var dt = Time.DeltaTime;
        if (guard_time > 0f) guard_time = StepTimer.CountDown(guard_time, dt);

        TakeBlows();
        if (Defeated) return;

        if (strike_clip != null)
        {
            strike_time += dt;
            if (StepTimer.Reached(strike_time, StrikeTimeout)) EndStrike();
        }

        skill_counter += dt;
        if (StepTimer.Reached(skill_counter, skill_interval[Phase]) && !boss.atk_ing && !boss.in_dead)
        {
            skill_counter = 0f;
            UseSkill(Skills[skill_index]);
            skill_index = (skill_index + 1) % Skills.Length;
        }
    }

    /// <summary>
    /// A blow shows as health below full (this step runs before the enemy's) or as the enemy having
    /// just died (it ran first). Either way the blow counts once per guard and, unless it is the last,
    /// the boss stands up with full health before its death can play out.
    /// </summary>
    private void TakeBlows()
    {
        if (Defeated) return;
        var struck = boss.in_dead || boss.enemy_hp < boss.enemy_max_hp;
        if (!struck) return;
        if (guard_time <= 0f)
        {
            boss_hits++;
            guard_time = guard_after_hit;
            HitTaken?.Invoke(HitsLeft);
        }
        if (Defeated)
        {
            // The last hit: the death goes through whatever the blow left.
            if (!boss.in_dead) boss.enemy_hp = 0f;
            return;
        }
        boss.in_dead = false;
        boss.dead_time = 0f;
        boss.enemy_hp = boss.enemy_max_hp;
    }

    internal void UseSkill(BossSkill skill)
    {
        var game = Game.share();
        switch (skill)
        {
            case BossSkill.Fan:
                Strike("shoot");
                boss.addBulletEnemy(111);
                break;
            case BossSkill.BombShot:
                Strike("shoot");
                boss.addBulletEnemy(110);
                break;
            case BossSkill.Summon:
                summons.RemoveAll(s => s.IsDestroyed);
                if (summons.Count >= max_summons)
                {
                    // Enough helpers about: a fan instead.
                    UseSkill(BossSkill.Fan);
                    return;
                }
                Strike("atk1");
                var before = SpawnedEnemies(game);
                boss.addBulletEnemy(112);
                foreach (var obj in SpawnedEnemies(game))
                {
                    if (before.Contains(obj)) continue;
                    summons.Add(obj);
                    if (enemy_layer != null) obj.SetParent(enemy_layer);
                }
                break;
            case BossSkill.Bomb:
                Strike("atk1");
                var hero = game.sp_role.Transform.Position;
                game.addZhaDan(0, new Vector3(hero.X, hero.Y, hero.Y - 20f));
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

    /// <summary>Plays a skill's motion as the enemy plays its own attacks: nothing else starts until it completes.</summary>
    private void Strike(string clip)
    {
        boss.atk_ing = true;
        boss.is_atk_role = false;
        boss.act_index = 1;
        strike_clip = clip;
        strike_time = 0f;
        boss.sp_efx.Play(clip, 1);
        boss.sp_efx.AddCompleteHandler(onComplete);
    }

    private void OnStrikeComplete(string clip)
    {
        if (strike_clip != null && clip == strike_clip) EndStrike();
    }

    private void EndStrike()
    {
        var clip = strike_clip!;
        strike_clip = null;
        // The enemy's own completion brings it back to idle and frees it for its next attack.
        boss.OnAnimationEvent("complete", clip);
    }

    /// <summary>Every enemy the boss called up that is still about.</summary>
    public IEnumerable<GameObject> LiveSummons()
    {
        foreach (var s in summons)
            if (!s.IsDestroyed) yield return s;
    }
}
