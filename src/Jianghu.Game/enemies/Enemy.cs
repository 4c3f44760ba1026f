using System.Numerics;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// An enemy: watches the hero through its sight area, faces and closes in by force, attacks when the
/// hero is within its attack area, takes blows (instant kill, critical, poison), reels and is knocked
/// back, and dies 0.3 s after its health runs out. A boss is never stunned or pushed, cannot be
/// killed outright, and its body contact is harmless.
/// </summary>
public class Enemy : Behaviour
{
    /// <summary>The scale every enemy is drawn at; its template's parts that keep world size undo it.</summary>
    internal const float ArtScale = 0.3f;

    // Tuning.
    private const float StartAtkDelay = 0.5f;
    private const float MinMoveSpeed = 4f;
    private const float MaxMoveSpeed = 5f;
    private const float HitStun = 0.3f;
    private const float DeathDelay = 0.3f;
    private const float PoisonTick = 1f;
    private const float KnockBack = 150f;
    private const float ShotForce = 200f;
    private const string StrikeSound = "strike";
    // A boss is never stunned, so a touch strikes it on every step: one sound per blow, not per step.
    private const float StrikeSoundGap = 0.25f;

    public SkeletonAnimation sp_efx = null!;
    public Body2D rigid_body = null!;
    public int enemy_index;
    public int act_index;
    public float sp_angle;
    public bool in_dead;
    public float dead_time;
    public bool can_atk;
    public bool atk_ing;
    public bool is_atk_role;
    public bool in_watch_wide;
    public float atk_delay;
    public bool be_hiting;
    public float hiting_time;
    public bool is_right;
    public bool is_boss;
    public bool in_fire;
    public float fire_time;
    public float move_speed;
    public float enemy_hp;
    public float enemy_max_hp;
    public float enemy_scale;
    public Transform enemy_transform = null!;

    /// <summary>
    /// The boss's fight, while this enemy is the boss of its hall: each blow is put to it (see
    /// <see cref="Hurt"/>), and its skills play as this enemy's own attacks (<see cref="makeStrike"/>).
    /// </summary>
    internal BossFight? fight;

    /// <summary>Set on an endless wave's enemy: it closes in on the hero wherever it stands, seen or not.</summary>
    public bool hunting;

    /// <summary>Stage time left of a stun that holds the enemy still and keeps it from striking (a revival's).</summary>
    public float stun_time;

    private Action<string> animationHandler = null!;
    private double strike_sound_at = double.NegativeInfinity;
    private Game? game;
    private EnemyKind? kind;

    protected override void OnCreate()
    {
        in_fire = false;
        fire_time = 0f;
        enemy_transform = Transform;
        animationHandler = anim_name => OnAnimationEvent("complete", anim_name);
    }

    protected override void OnStart()
    {
        is_right = false;
        in_dead = false;
        is_atk_role = false;
        in_watch_wide = false;
        can_atk = false;
        atk_ing = false;
        act_index = EnemyAction.None;
        atk_delay = StartAtkDelay;
        // Registered once up front (idle and walk completions change nothing), so that a first
        // attack in the middle of a fight allocates nothing.
        sp_efx.AddCompleteHandler(animationHandler);
        enemyAct(EnemyAction.Idle);
        initEnemy();
        // The stage keeps its enemies at hand, so nothing searches the scene for them each frame.
        game = Game.share();
        game.enemies.Add(this);
    }

    protected override void OnDestroyed() => game?.enemies.Remove(this);

    /// <summary>Draws the facing and the closing force, and fills health.</summary>
    public void initEnemy()
    {
        enemy_scale = ArtScale;
        var r = Engine.Random.Range(0, 100);
        if (r >= 50)
        {
            Transform.LocalScale = new Vector3(-ArtScale, ArtScale, 1f);
            is_right = true;
        }
        else
        {
            Transform.LocalScale = new Vector3(ArtScale, ArtScale, 1f);
            is_right = false;
        }
        move_speed = Engine.Random.Range(MinMoveSpeed, MaxMoveSpeed);
        enemy_hp = 1f;
        enemy_max_hp = 1f;
    }

    /// <summary>How this enemy's kind fights (its row by <see cref="enemy_index"/>).</summary>
    public EnemyKind Kind => kind != null && kind.Index == enemy_index ? kind : kind = EnemyKind.Of(enemy_index);

    /// <summary>Distance below which the enemy stops closing in.</summary>
    internal float ClosingDistance => Kind.ClosingDistance;

    protected override void OnFixedStep()
    {
        if (StagePause.Frozen)
        {
            PauseTweens();
            return;
        }

        var dt = Time.DeltaTime;
        var p = enemy_transform.LocalPosition;
        enemy_transform.LocalPosition = Depth.Standing(p);

        if (in_dead)
        {
            dead_time += dt;
            if (StepTimer.Exceeded(dead_time, DeathDelay)) Die();
            return;
        }

        if (!(enemy_hp > 0f))
        {
            enemy_hp = 0f;
            in_dead = true;
            dead_time = 0f;
            PauseTweens();
        }

        if (stun_time > 0f)
        {
            stun_time = StepTimer.CountDown(stun_time, dt);
            return;
        }

        if (be_hiting)
        {
            hiting_time += dt;
            if (StepTimer.Exceeded(hiting_time, HitStun))
            {
                hiting_time = 0f;
                be_hiting = false;
            }
            return;
        }

        if (!in_dead)
        {
            if (can_atk && atk_delay > 0f) atk_delay = StepTimer.CountDown(atk_delay, dt);
            if (in_watch_wide || hunting) Watch();
            else
            {
                // Standing to strike, it keeps turning to a hero who circles it.
                if (can_atk) faceHero();
                enemyAct(EnemyAction.Idle);
                PauseTweens();
            }
        }

        if (in_fire)
        {
            fire_time += dt;
            if (StepTimer.Exceeded(fire_time, PoisonTick))
            {
                fire_time = 0f;
                var d = (int)(Logo.role_atk * 0.5f);
                Game.share().addNum(d, Transform.Position, 3);
                Hurt(d);
            }
        }
    }

    private void Watch()
    {
        var hero = Game.share().sp_role.Transform.LocalPosition;
        var me = enemy_transform.LocalPosition;
        sp_angle = Aim.Angle(me, hero);
        // Depth follows height, so a vertical gap weighs √2 times a horizontal one.
        var distance = Vector3.Distance(me, hero);
        faceHero();
        if (distance > ClosingDistance) rigid_body.AddForce(Aim.Direction(sp_angle) * move_speed);
        if (!can_atk) enemyAct(EnemyAction.Walk);
    }

    /// <summary>Faces −x while the hero's x is below this enemy's, +x otherwise.</summary>
    private void faceHero()
    {
        var hero = Game.share().sp_role.Transform.LocalPosition;
        var right = hero.X >= enemy_transform.LocalPosition.X;
        Transform.LocalScale = new Vector3(right ? -enemy_scale : enemy_scale, enemy_scale, 1f);
        is_right = right;
    }

    /// <summary>
    /// No wall or closed door stands between the hero and this enemy. Looked at from the hero, whose
    /// feet the walls keep out: an enemy pressed to a wall may have its origin inside it.
    /// </summary>
    internal bool reachesHero()
    {
        var me = Transform.Position;
        var hero = Game.share().sp_role.Transform.Position;
        return !Engine.Physics.RayCast(new Vector2(hero.X, hero.Y), new Vector2(me.X, me.Y), Layers.SolidMask, out _);
    }

    private void Die()
    {
        dead_time = 0f;
        var game = Game.share();
        var p = Transform.Position;
        game.addEfx("dead_efx", new Vector3(p.X, p.Y + 0.5f, p.Z - 0.1f), 0);
        game.game_kill_num++;
        GameSound.PlayOneOf(game.as_dead, Engine.Random);
        Destroy(GameObject);
    }

    private void PauseTweens() => Engine.Tweens.Pause(enemy_transform);

    /// <summary>Requests an action (<see cref="EnemyAction"/>: attack, idle, walk, hit reaction); ignored while attacking.</summary>
    public void enemyAct(int index)
    {
        if (atk_ing) return;
        switch (index)
        {
            case EnemyAction.Attack:
                if (atk_delay > 0f || stun_time > 0f) return;
                // A strike, or a throw from the hand on the hero's side, goes the way the hero is.
                faceHero();
                act_index = EnemyAction.Attack;
                sp_efx.Play(Kind.AttackClip, 1);
                if (Kind.Throws) addBulletEnemy(Kind.Shot);
                ListenForCompletion();
                atk_ing = true;
                is_atk_role = false;
                PauseTweens();
                atk_delay = is_boss ? EnemyKind.BossAttackPause : Kind.AttackPause;
                break;
            case EnemyAction.Idle:
                if (act_index != EnemyAction.Idle)
                {
                    sp_efx.Play("dj", -1);
                    act_index = EnemyAction.Idle;
                }
                break;
            case EnemyAction.Walk:
                if (act_index != EnemyAction.Walk)
                {
                    sp_efx.Play("xz", -1);
                    act_index = EnemyAction.Walk;
                }
                break;
            case EnemyAction.HitReaction:
                if (act_index != EnemyAction.HitReaction)
                {
                    sp_efx.Play("aid", 1);
                    ListenForCompletion();
                    act_index = EnemyAction.HitReaction;
                }
                break;
        }
    }

    private void ListenForCompletion()
    {
        sp_efx.AddCompleteHandler(animationHandler);
    }

    /// <summary>Completion of an attack or of the hit reaction.</summary>
    public void OnAnimationEvent(string type, string anim_name)
    {
        switch (anim_name)
        {
            case EnemyKind.StrikeClip:
            case EnemyKind.ThrowClip:
                atk_ing = false;
                enemyAct(EnemyAction.Idle);
                break;
            case "aid":
                enemyAct(EnemyAction.Idle);
                be_hiting = false;
                break;
        }
    }

    /// <summary>
    /// A blow of <paramref name="atk_value"/>; <paramref name="atk_angle"/> is the aim angle from the
    /// attacker to this enemy and sets the knock-back direction.
    /// </summary>
    public void beAttack(float atk_angle, int atk_value)
    {
        if (in_dead || be_hiting) return;
        var game = Game.share();
        var random = Engine.Random;

        var secondKill = false;
        if (Game.level_second_kill >= 1) secondKill = random.Range(0, 100) < Game.level_second_kill;

        var at = Transform.Position;
        if (!is_boss && (game.role_baonu_state || secondKill))
        {
            game.addNum(0, at, 2);
            enemy_hp = 0f;
        }
        else
        {
            var critical = random.Range(0, 100) < Game.level_baoji;
            var d = critical ? atk_value * 2 : atk_value;
            game.addNum(d, at, critical ? 1 : 0);
            Hurt(d);
        }

        game.addEfx2(GameObject, "hit_efx", new Vector3(0f, 0.5f, -1f), 0);
        if (Time.Time - strike_sound_at >= StrikeSoundGap && GameSound.Play(Engine.Audio, StrikeSound))
            strike_sound_at = Time.Time;
        PauseTweens();

        if (!is_boss)
        {
            be_hiting = true;
            hiting_time = 0f;
            enemyAct(EnemyAction.HitReaction);
            rigid_body.AddForce(Aim.Direction(atk_angle) * KnockBack);
        }

        if (Game.level_du >= 1 && !in_fire)
        {
            in_fire = true;
            fire_time = 0f;
        }
    }

    /// <summary>
    /// Lowers health by a blow. In the boss's fight every blow either ends the boss (its last counted
    /// hit) or leaves it standing at full health, whatever the blow's size.
    /// </summary>
    private void Hurt(float d)
    {
        enemy_hp -= d;
        if (fight != null) enemy_hp = fight.takeBlow() ? 0f : enemy_max_hp;
    }

    /// <summary>
    /// Throws the enemy to <paramref name="to"/> over <paramref name="seconds"/> and stuns it for
    /// <paramref name="stun"/> seconds: a swing under way is dropped and it stands idle meanwhile.
    /// </summary>
    internal void throwAndStun(Vector2 to, float seconds, float stun)
    {
        atk_ing = false;
        is_atk_role = false;
        can_atk = false;
        be_hiting = false;
        enemyAct(EnemyAction.Idle);
        stun_time = stun;
        Engine.Tweens.Stop(enemy_transform);
        Engine.Tweens.Move(enemy_transform, Depth.At(to), seconds);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> ("atk1" or "shoot") once as an attack of its own, as a boss's skill
    /// does: nothing else starts until its completion brings the enemy back to idle.
    /// </summary>
    internal void makeStrike(string clip)
    {
        act_index = EnemyAction.Attack;
        sp_efx.Play(clip, 1);
        ListenForCompletion();
        atk_ing = true;
        is_atk_role = false;
    }

    /// <summary>The damage an item knife deals to this enemy: its full health, a tenth of it for a boss.</summary>
    public float getItem_atk() => is_boss ? enemy_max_hp / 10f : enemy_max_hp;

    /// <summary>Poisons the enemy unless it is poisoned already.</summary>
    public void enemyInDu()
    {
        if (in_fire) return;
        in_fire = true;
        fire_time = 0f;
    }

    /// <summary>
    /// Fires pattern <paramref name="type"/>: 101 one knife, 110 one bomb shot, 111 a fan of three
    /// knives, 112 calls up a thrower at one side of the map. Other types do nothing.
    /// </summary>
    public void addBulletEnemy(int type)
    {
        var game = Game.share();
        var p = Transform.Position;
        var s = is_right ? 1f : -1f;
        switch (type)
        {
            case EnemyShot.Knife:
            case EnemyShot.Bomb:
            {
                var path = "Pre/bullet_b" + (type - 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var at = type == EnemyShot.Knife
                    ? new Vector3(p.X + 0.4f * s, p.Y + 0.3f, p.Z - 0.1f)
                    : new Vector3(p.X, p.Y + 0.6f, p.Z - 0.1f);
                FireOne(game, path, at, 0f, turned: type == EnemyShot.Knife, lifetime: 2f);
                break;
            }
            case EnemyShot.Fan:
            {
                var at = new Vector3(p.X + 0.5f * s, p.Y + 0.4f, p.Z - 0.1f);
                FireOne(game, "Pre/bullet_b1", at, 0f, turned: true, lifetime: 3f);
                FireOne(game, "Pre/bullet_b1", at, 50f, turned: true, lifetime: 3f);
                FireOne(game, "Pre/bullet_b1", at, -50f, turned: true, lifetime: 3f);
                break;
            }
            case EnemyShot.CallThrower:
            {
                var x = Engine.Random.Range(0, 100) < 50 ? 3.8f : -3.8f;
                var y = Engine.Random.Range(-4.8f, 2.2f);
                game.addEnemy(1, new Vector3(x, y, -1f));
                Logo.game_need_kill += 1;
                break;
            }
        }
    }

    private void FireOne(Game game, string path, Vector3 at, float offset, bool turned, float lifetime)
    {
        var obj = Engine.Instantiate(path, at, 0f, game.sp_layer);
        obj.GetRequiredBehaviour<BulletEnemy>().delay_bullet = lifetime;
        var from = obj.Transform.Position;
        var hero = game.sp_role.Transform.Position;
        var a = Aim.UnsignedAngle(new Vector2(hero.X - from.X, hero.Y - from.Y));
        var angle = hero.X > from.X ? -(a + offset) : a + offset;
        if (turned) obj.Transform.LocalRotation = angle;
        obj.GetRequiredBehaviour<Body2D>().AddForce(Aim.Direction(angle) * ShotForce);
    }

    /// <summary>A shuffled copy of <paramref name="list"/>; the list itself is left as it was.</summary>
    public static List<T> RandomSortList<T>(List<T> list) => Game.RandomSortList(list);
}
