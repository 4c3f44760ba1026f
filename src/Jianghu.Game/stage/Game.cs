using Jianghu.Engine.Audio;
using Jianghu.Engine.Camera;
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
    public GameObject ui_teach = null!;
    public GameObject ui_talk = null!;
    public GameObject ui_end = null!;
    public GameObject ui_relive = null!;
    public GameObject ui_ts = null!;
    public GameObject ui_get = null!;
    public GameObject hp_layer = null!;
    public GameObject img_be_hit = null!;
    public GameObject[] gk_layer = [];
    public AudioSource as_bg = null!;
    public AudioSource[] as_dead = [];
    public AudioSource as_hit = null!;
    public AudioSource as_bomb = null!;
    public AudioSource as_shoot = null!;

    // Stage state (instance).
    internal int map_index;
    internal int talk_index;
    public int game_hp;
    public int game_max_hp;
    public bool role_wudi_state;
    public float role_wudi_time;
    public bool role_jzz_state;
    public float role_jzz_time;
    public bool role_baonu_state;
    public float role_baonu_time;
    public float role_be_hit_time;
    public float counter_shoot;
    internal int role_shoot_num;
    public int video_index;
    public bool video_success1;
    internal int get_index;
    public bool game_no_be_hit;
    public int game_kill_num;

    // Stage state (static): written again by every new controller.
    private static Game? instance = null;
    public static int game_role_atk;
    public static float level_shoot_speed;
    public static int level_shoot_dis;
    public static int level_baoji;
    public static int level_second_kill;
    public static int level_du;
    public static bool in_dead_state;
    public static bool in_relive_state;
    public static int in_dead_index;
    public static int in_clear_state;

    /// <summary>The controller of the loaded stage.</summary>
    public static Game share() => instance!;
}
