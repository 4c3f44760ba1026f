namespace Jianghu.Game;

/// <summary>
/// The player profile: process-wide static state of the title controller, read and written
/// directly by both scenes. Fields in their declared order.
/// </summary>
public partial class Logo
{
    public static string primary_app_id = BuildSettings.Get("PrimaryAppId");
    public static string primary_inser_id = BuildSettings.Get("PrimaryInserId");
    public static string primary_video_id = BuildSettings.Get("PrimaryVideoId");
    public static string secondary_game_id = BuildSettings.Get("SecondaryGameId");
    public static int devide_index;
    public static int debug_index = int.TryParse(BuildSettings.Get("DebugIndex"), out var d) ? d : 0;
    public static int first_game;
    public static int is_sound;
    public static int role_atk;
    public static int role_shoot_num;
    public static int role_hp_level;
    public static int gk_index;
    public static int make_money_num;
    public static int game_need_kill;
    public static int all_boss_index;
    public static int all_enemy_min_hp;
    public static int all_enemy_max_hp;
    public static int all_boss_hp;
    public static int[] battle_level = new int[9];
    public static int total_money;
    public static int teach_index0;
    public static int teach_index1;
    public static int teach_index2;
    public static int teach_index3;
    public static int day_time;
    public static int free_gold_count;
    public static int[] door_open = new int[11];
    public static int[] item_get = new int[2];
    public static int get_bro_num;
    public static int[] bro_has_follow = new int[20];
    public static int[] role_open = new int[3];
    public static List<int> brother_list = new();
}
