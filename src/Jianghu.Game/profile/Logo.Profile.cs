using System.Globalization;
using Jianghu.Engine.Diagnostics;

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
    public static int debug_index = BuildDebugIndex();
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
    public static int[] role_open = new int[Roles.Count];
    public static List<int> brother_list = new();

    // What the stage has told in this run (run state, cleared by the run reset).
    /// <summary>Entry n is 1 once map section n has been entered in this run.</summary>
    public static int[] gk_seen = new int[12];
    /// <summary>Entry n is 1 once part n of the story has been told in this run.</summary>
    public static int[] story_told = new int[StoryParts.parts.Length];
    /// <summary>1 once the companions' introductions have opened in this run.</summary>
    public static int bro_talk_done;
    /// <summary>Seconds the stage has run in this run, over all its sections.</summary>
    public static float run_time;
    /// <summary>Enemies defeated in the sections this run has left (the current stage counts its own).</summary>
    public static int run_kills;
    /// <summary>
    /// What the run is: the story (0), the endless waves (1) or the day's endless run (2); chosen on the
    /// title. Not public, so that the replays' state hash (over the profile's public fields) reads as it
    /// did before the mode came: a story run's replay kept earlier still plays to its hash. A run of
    /// another mode parts from a recording all the same, in its scene.
    /// </summary>
    internal static int run_mode;

    /// <summary>The run's mode (a <see cref="RunModes"/> value).</summary>
    public static int RunMode => run_mode;

    /// <summary>Chooses the mode of the next run (the title's buttons, a developer start).</summary>
    public static void chooseMode(int mode) => run_mode = RunModes.IsEndless(mode) ? mode : RunModes.Story;
    /// <summary>The furthest section this run has reached, as its step along the route from 1.</summary>
    public static int run_furthest;

    /// <summary>Screens taller than this (height ÷ width) count as tall.</summary>
    private const double TallScreenRatio = 1.8;

    private static int BuildDebugIndex() => int.TryParse(BuildSettings.Get("DebugIndex"), out var d) ? d : 0;

    /// <summary>
    /// Reads the stored values into the profile. The title controller runs it when its scene starts,
    /// before the daily reset.
    /// </summary>
    public static void loadProfile()
    {
        var device = GamePlatform.Device;
        // The ratio is taken in single precision on purpose: a 9:5 screen lands just below 1.8.
        float ratio = (float)device.ScreenHeight / device.ScreenWidth;
        GamePlatform.Log.Info("scrnRatio = " + ratio.ToString(CultureInfo.InvariantCulture));
        devide_index = (double)ratio > TallScreenRatio ? 2 : 1;

        brother_list.Clear();

        var store = GamePlatform.Store;
        free_gold_count = store.GetInt("free_gold_count", 0);
        first_game = store.GetInt("first_game", 0);
        is_sound = store.GetInt("is_sound", 1);
        teach_index0 = store.GetInt("teach_index0", 0);
        teach_index1 = store.GetInt("teach_index1", 0);
        teach_index2 = store.GetInt("teach_index2", 0);
        total_money = store.GetInt("total_money", 0);
        role_hp_level = store.GetInt("role_hp_level", 1);
        role_atk = store.GetInt("role_atk", 1);
        role_shoot_num = store.GetInt("role_shoot_num", 1);
        for (var i = 0; i < battle_level.Length; i++)
            battle_level[i] = store.GetInt("battle_level" + i.ToString(CultureInfo.InvariantCulture), 0);
        for (var i = 0; i < role_open.Length; i++)
            role_open[i] = store.GetInt("role_open" + i.ToString(CultureInfo.InvariantCulture), 0);

        role_open[0] = 1;
    }

    /// <summary>Day key of a date: month × 30 + day of month. The year takes no part.</summary>
    internal static int dayKey(DateTime date) => date.Month * 30 + date.Day;

    /// <summary>The daily reset: on a new day key, saves it and clears the daily counter.</summary>
    public static void resetDay()
    {
        var key = dayKey(GamePlatform.Device.LocalNow);
        var store = GamePlatform.Store;
        day_time = store.GetInt("day_time", 0);
        if (key == day_time) return;

        day_time = key;
        store.SetInt("day_time", day_time);
        GamePlatform.Log.Info("====== resetDay =====");
        free_gold_count = 0;
        store.SetInt("free_gold_count", 0);
    }

    public static void addMoney(int num)
    {
        total_money += num;
        GamePlatform.Store.SetInt("total_money", total_money);
    }

    /// <summary>
    /// What the title does to begin a run, in its order, for a run begun elsewhere (再來一局, a stage
    /// opened straight from the command line): the stored profile read, the daily reset, the run reset.
    /// </summary>
    public static void beginRun(int role)
    {
        loadProfile();
        resetDay();
        resetRun(role);
        startMode();
    }

    /// <summary>
    /// After the run reset, what the run's mode adds: an endless run starts in the arena with the
    /// knives in hand, and the day's run on the day's seed, the same for everyone.
    /// </summary>
    public static void startMode()
    {
        if (!RunModes.IsEndless(run_mode)) return;
        gk_index = EndlessRun.Section;
        item_get[1] = 1;
        if (run_mode == RunModes.Daily)
            GamePlatform.Random.Reseed(DailySeed.For(GamePlatform.Device.LocalNow.Date, GameVersion.Current));
    }

    /// <summary>
    /// Clears the run state for a new run with role choice <paramref name="index"/>; the first steps of
    /// starting a run from the title screen.
    /// </summary>
    public static void resetRun(int index)
    {
        brother_list.Clear();
        role_hp_level = index;
        Array.Clear(door_open);
        Array.Clear(item_get);
        Array.Clear(bro_has_follow);
        get_bro_num = 0;
        gk_index = 0;
        Array.Clear(gk_seen);
        Array.Clear(story_told);
        bro_talk_done = 0;
        run_time = 0f;
        run_kills = 0;
        run_furthest = 0;
    }

    /// <summary>Puts every profile field back to its value at process start (tests share the process).</summary>
    internal static void resetProfileForTests()
    {
        primary_app_id = BuildSettings.Get("PrimaryAppId");
        primary_inser_id = BuildSettings.Get("PrimaryInserId");
        primary_video_id = BuildSettings.Get("PrimaryVideoId");
        secondary_game_id = BuildSettings.Get("SecondaryGameId");
        devide_index = 0;
        debug_index = BuildDebugIndex();
        first_game = 0;
        is_sound = 0;
        role_atk = 0;
        role_shoot_num = 0;
        role_hp_level = 0;
        gk_index = 0;
        make_money_num = 0;
        game_need_kill = 0;
        all_boss_index = 0;
        all_enemy_min_hp = 0;
        all_enemy_max_hp = 0;
        all_boss_hp = 0;
        Array.Clear(battle_level);
        total_money = 0;
        teach_index0 = 0;
        teach_index1 = 0;
        teach_index2 = 0;
        teach_index3 = 0;
        day_time = 0;
        free_gold_count = 0;
        Array.Clear(door_open);
        Array.Clear(item_get);
        get_bro_num = 0;
        Array.Clear(bro_has_follow);
        Array.Clear(role_open);
        brother_list.Clear();
        // Unlike a fresh process, a test's stage has told everything already, so that no tutorial or
        // story panel stops its clock; tests of those panels start a run with resetRun.
        Array.Fill(gk_seen, 1);
        Array.Fill(story_told, 1);
        bro_talk_done = 1;
        run_time = 0f;
        run_kills = 0;
        run_furthest = 0;
        run_mode = RunModes.Story;
    }
}
