using System.Globalization;
using System.Numerics;
using Jianghu.Engine.Animation;
using Jianghu.Engine.Input;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// The hero: walks by the joystick, faces its way, keeps its depth tied to its height, plays its
/// idle, walk and attack animations, takes hits and dies when the stage's health runs out.
/// </summary>
public class Role : Behaviour
{
    public VirtualJoystick joysk = null!;
    public SkeletonAnimation sp_efx = null!;
    public Body2D rigid_body = null!;
    public GameObject body = null!;
    public int act_index;
    public bool atk_ing;
    public bool be_hiting;
    public float hiting_time;
    public bool in_dead;
    public float dead_time;
    public bool sp_is_left;
    public Transform[] follow_pos = [];
    public Transform role_transform = null!;

    public const int ActWalk = 0;
    public const int ActAttack = 1;
    public const int ActIdle = 10;

    private const float DeathDelay = 0.5f;
    private const float HitMemory = 0.5f;
    private const string SwingSound = "swing";
    private static readonly Vector3 BombEfxOffset = new(0f, -0.1f, -1f);
    private static readonly Vector3 HitEfxOffset = new(0f, 0.4f, -1f);

    // The strike clips by index, named once rather than at every strike.
    private static readonly string[] AttackClips = ["atk0", "atk1", "atk2", "atk3"];

    // One delegate for the "complete" event, so registering it again adds nothing.
    private Action<string> onComplete = null!;

    protected override void OnCreate() => onComplete = name => OnAnimationEvent("complete", name);

    protected override void OnStart()
    {
        role_transform = Transform;
        act_index = ActIdle;
        sp_efx.Play("dj", -1);
        atk_ing = false;
        be_hiting = false;
        in_dead = false;
        dead_time = 0f;
        // Registered once up front (other clips' completions change nothing), so a first attack allocates nothing.
        sp_efx.AddCompleteHandler(onComplete);
    }

    /// <summary>Called by the stage set-up before the stage begins.</summary>
    public void initRole()
    {
        in_dead = false;
        atk_ing = false;
        be_hiting = false;
        sp_efx.Play("dj", -1);
        act_index = ActIdle;
    }

    /// <summary>True shows the hero facing +x (its art, drawn facing −x, mirrored).</summary>
    public void turnLeft(bool is_left)
    {
        body.Transform.LocalScale = is_left ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        sp_is_left = is_left;
    }

    protected override void OnFixedStep()
    {
        if (StagePause.Frozen) return;
        var dt = Time.DeltaTime;
        var game = Game.share();

        var pos = role_transform.LocalPosition;
        pos.Z = Depth.Of(pos.Y);
        role_transform.LocalPosition = pos;

        if (in_dead)
        {
            dead_time += dt;
            if (StepTimer.Exceeded(dead_time, DeathDelay))
            {
                dead_time = 0f;
                game.dealEnd(false);
            }
            return;
        }

        if (game.game_hp <= 0)
        {
            game.game_hp = 0;
            dead_time = 0f;
            in_dead = true;
            GameSound.PlayOneOf(game.as_dead, Engine.Random);
        }

        if (be_hiting)
        {
            hiting_time += dt;
            if (StepTimer.Exceeded(hiting_time, HitMemory))
            {
                hiting_time = 0f;
                be_hiting = false;
            }
        }

        if (atk_ing) return;

        int wanted;
        string clip;
        if (joysk.IsDragged)
        {
            pos.X += joysk.HorizontalSpeedValue;
            pos.Y += joysk.VerticalSpeedValue;
            role_transform.LocalPosition = pos;
            turnLeft(joysk.Horizontal >= 0f);
            wanted = ActWalk;
            clip = "xz";
        }
        else
        {
            wanted = ActIdle;
            clip = "dj";
        }

        if (act_index != wanted)
        {
            sp_efx.Play(clip, -1);
            act_index = wanted;
        }
    }

    /// <summary>Starts an attack; refused while one is playing. Index 3 is the throw, which fires a volley.</summary>
    public void makeAtk(int index)
    {
        if (act_index == ActAttack) return;
        atk_ing = true;
        act_index = ActAttack;
        GameSound.Play(Engine.Audio, SwingSound);
        if (index == 3)
        {
            sp_efx.Play("shoot", 1);
            Game.share().dealShoot();
        }
        else
        {
            sp_efx.Play(index >= 0 && index < AttackClips.Length ? AttackClips[index] : "atk" + index.ToString(CultureInfo.InvariantCulture), 1);
        }
        sp_efx.AddCompleteHandler(onComplete);
    }

    /// <summary>Turns toward an aim angle and strikes; not refused while attacking.</summary>
    public void makeAtk(float t_angle)
    {
        turnLeft(t_angle < 0f);
        atk_ing = true;
        act_index = ActAttack;
        GameSound.Play(Engine.Audio, SwingSound);
        sp_efx.Play("gj", 1);
        sp_efx.AddCompleteHandler(onComplete);
    }

    /// <summary>The animation player's "complete" event, with the finished animation's name.</summary>
    public void OnAnimationEvent(string type, string anim_name)
    {
        switch (anim_name)
        {
            case "atk0":
            case "atk1":
            case "atk2":
            case "atk3":
            case "shoot":
                if (act_index != ActIdle)
                {
                    sp_efx.Play("dj", -1);
                    act_index = ActIdle;
                }
                atk_ing = false;
                break;
        }
    }

    /// <summary>A hit on the hero: 1 a strike or knife, 2 a bomb; the value is also the damage.</summary>
    public void roleBeAttack(int value)
    {
        var game = Game.share();
        // The grace after a paid revival shields as the invulnerability does.
        if (Game.in_clear_state != 0 || game.role_wudi_state || game.role_jzz_state || game.inReviveGrace) return;

        be_hiting = true;
        hiting_time = 0f;
        game.roleBeHit(value);

        if (value == 2)
        {
            GameSound.Play(game.as_bomb);
            game.addEfx2(GameObject, "efx_bmob", BombEfxOffset, 0);
        }
        else if (value == 1)
        {
            GameSound.Play(game.as_hit);
            game.addEfx2(GameObject, "hit_efx", HitEfxOffset, 0);
        }

        game.game_no_be_hit = false;
    }

    public void addRoleHp() => Game.share().roleAddHp(1);
}
