using System.Globalization;
using System.Numerics;
using Jianghu.Engine.Audio;
using Jianghu.Engine.Camera;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>
/// The stage controller: one per load of the stage scene "Game", reached through <see cref="share"/>.
/// Its operations are spread over partial files by subsystem (health, fire, spawning, feedback,
/// companions, rewards, dialogue, adverts).
/// </summary>
public partial class Game : Behaviour
{
    // Objects the scene gives the controller.
    public FollowCamera main_cvc = null!;
    public GameObject other_layer = null!;
    public VirtualJoystick joysk = null!;
    public GameObject sp_role = null!;
    public GameObject sp_layer = null!;
    public GameObject[] gk_layer = [];
    public AudioSource as_bg = null!;

    // Stage state (instance).
    internal int map_index;

    // Stage state (static): written again by every new controller.
    private static Game? instance = null;
    public static int in_clear_state;

    // Limits of the timed hero states, in seconds.
    private const float WudiLimit = 20f;
    private const float JzzLimit = 5f;
    private const float BaonuLimit = 5f;
    private const float HitFlashTime = 0.1f;
    private const float JoystickAxisSpeed = 4f;
    private const float HeroDepth = -1f;

    /// <summary>The hero's <see cref="Role"/>, taken once at set-up.</summary>
    internal Role role = null!;

    /// <summary>The controller of the loaded stage.</summary>
    public static Game share() => instance!;

    /// <summary>Set-up: runs when the controller object is created, before anything in the scene starts.</summary>
    protected override void OnCreate()
    {
        instance = this;
        Time.TargetFrameRate = 60;
        // Whatever the last stage left holding, this one starts running.
        pause = StagePause.Of(Engine);
        pause.Clear();
        pause.Changed += stillChanged;

        initAds();
        initSecondaryListener();

        // The engine's tween runner needs no initialisation: its defaults are the library defaults.

        level_baoji = 0;
        level_du = 0;
        level_second_kill = 0;

        role = sp_role.GetRequiredBehaviour<Role>();
        sp_role.SetActive(false);
        ui_talk.SetActive(false);
        ui_ts.SetActive(false);

        role_wudi_state = false;
        role_wudi_time = 0f;
        role_jzz_state = false;
        role_jzz_time = 0f;
        role_baonu_state = false;
        role_baonu_time = 0f;

        in_dead_state = false;
        in_relive_state = false;
        in_dead_index = 0;

        joysk.HorizontalAxisSpeed = JoystickAxisSpeed;
        joysk.VerticalAxisSpeed = JoystickAxisSpeed;

        img_be_hit.SetActive(false);
        ui_teach.SetActive(false);
        ui_end.SetActive(false);
        ui_relive.SetActive(false);
        ui_get.SetActive(false);

        in_clear_state = 0;

        initRole();

        GameSound.Play(as_bg);

        game_no_be_hit = true;

        // Not a rule: the golden bell that shows the shield.
        Engine.Instantiate(HeroTemplates.JzzRingPath, Vector3.Zero, 0f, sp_role);
    }

    /// <summary>Places the hero and the map for the current map section.</summary>
    public void initRole()
    {
        for (var i = 0; i < gk_layer.Length; i++) gk_layer[i].SetActive(false);

        level_shoot_speed = 5f;
        level_shoot_dis = 3;
        level_baoji = 0;
        level_du = 0;
        level_second_kill = 0;

        role_shoot_num = 1;
        game_role_atk = 1;
        Log.Info("role_shoot_num = " + role_shoot_num.ToString(CultureInfo.InvariantCulture));

        float x = 0f, y = 0f;
        switch (Logo.gk_index)
        {
            case 0: map_index = 0; role.turnLeft(true); x = -18.7f; y = -5f; break;
            case 10: map_index = 0; role.turnLeft(true); x = -19.4f; y = -2f; break;
            case 11: map_index = 0; role.turnLeft(false); x = 4f; y = 4.24f; break;
            case 1: map_index = 1; role.turnLeft(false); x = -6f; y = -2.8f; break;
            case 2: map_index = 2; role.turnLeft(true); x = -19.3f; y = 6.3f; break;
            case EndlessRun.Section: map_index = EndlessRun.ArenaMap; role.turnLeft(false); (x, y) = (EndlessRun.In(GameObject.Scene)!.hero_start.X, EndlessRun.In(GameObject.Scene)!.hero_start.Y); break;
        }

        role.initRole();
        sp_role.Transform.Position = new Vector3(x, y, HeroDepth);

        main_cvc.Confine(gk_layer[map_index].GetRequiredBehaviour<MapOutline>().Points);
        gk_layer[map_index].SetActive(true);

        addAllBrother();
    }

    /// <summary>Start: once every object of the scene exists.</summary>
    protected override void OnStart()
    {
        joysk.SetOn(true);
        // The role's health: its health class + 2.
        game_hp = Roles.Of(Logo.role_hp_level).Health;
        game_max_hp = game_hp;
        in_dead_state = false;
        ui_teach.SetActive(false);

        refrushHp();
        refrushItem();
        refrushBro();

        sp_role.SetActive(true);
        // Not a rule: the view opens on the hero instead of gliding in from the origin.
        main_cvc.SnapToTarget();
        noteSection();
    }

    /// <summary>The stage's pause: every panel and advert that waits for the player holds it.</summary>
    internal StagePause pause = null!;

    private static readonly object AdvertOnScreen = new();

    protected override void OnFrame()
    {
        holdForAdvert();
        dealPauseKey();
    }

    /// <summary>An advert on screen holds the stage until it is gone.</summary>
    private void holdForAdvert() => pause.Set(AdvertOnScreen, Ads.IsShowing);

    /// <summary>The joystick lets go whenever the stage stops, and takes no drag until it goes on.</summary>
    private void stillChanged(bool still) => joysk.SetOn(!still);

    protected override void OnDestroyed()
    {
        pause.Changed -= stillChanged;
        pause.Release(AdvertOnScreen);
    }

    protected override void OnFixedStep()
    {
        var dt = Time.DeltaTime;
        countRunTime(dt);

        // The hit flash fades even while the stage is frozen.
        if (img_be_hit.ActiveSelf)
        {
            role_be_hit_time += dt;
            if (StepTimer.Reached(role_be_hit_time, HitFlashTime))
            {
                role_be_hit_time = 0f;
                img_be_hit.SetActive(false);
            }
        }

        if (StagePause.Frozen) return;

        // After start, which hides the tutorial and lets time run: what this stage has to tell.
        dealStageStory();

        if (Logo.item_get[1] == 1)
        {
            counter_shoot += dt;
            if (StepTimer.Reached(counter_shoot, level_shoot_speed))
            {
                counter_shoot = 0f;
                dealShoot();
            }
        }

        if (role_wudi_state)
        {
            role_wudi_time += dt;
            if (StepTimer.Reached(role_wudi_time, WudiLimit)) { role_wudi_state = false; role_wudi_time = 0f; }
        }
        if (role_jzz_state)
        {
            role_jzz_time += dt;
            if (StepTimer.Reached(role_jzz_time, JzzLimit)) { role_jzz_state = false; role_jzz_time = 0f; }
        }
        if (role_baonu_state)
        {
            role_baonu_time += dt;
            if (StepTimer.Reached(role_baonu_time, BaonuLimit)) { role_baonu_state = false; role_baonu_time = 0f; }
        }

        dealBrotherSkills(dt);
        dealGraceStep(dt);

        if (Input.GetKeyDown(Key.Space)) role.makeAtk(3);
    }
}
