using System.Globalization;
using System.Numerics;
using Jianghu.Engine.Audio;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// The title controller: starts the adverts, loads the profile, plays the title music and offers the
/// three role choices. Its static side is the player profile.
/// </summary>
public partial class Logo : Behaviour
{
    public const string SetLayerPath = "Pre/set_layer";
    public const string TsLayerPath = "Pre/ts_layer";
    public static int RoleCount => Roles.Count;

    // Objects the scene gives the controller.
    public GameObject ui_select = null!;
    public GameObject other_layer = null!;
    public AudioSource as_bg = null!;
    /// <summary>Where the help card opens: over the role panel, under the notices and settings.</summary>
    public GameObject help_layer = null!;
    /// <summary>The title's 離開, hidden while the role panel is up.</summary>
    public GameObject btn_quit = null!;

    /// <summary>What the pending rewarded advert pays for: 0 opens choice 1, 1 opens choice 2.</summary>
    public int video_index;

    /// <summary>The start sequence, once every object of the title scene exists.</summary>
    protected override void OnStart()
    {
        initAds();
        initSecondaryListener();
        loadProfile();
        ui_select.SetActive(false);
        resetDay();
        GameSound.Play(as_bg);
        refrushBest();
        started = true;
    }

    private const string BestFormat = "無盡挑戰最佳：第 {0} 波（{1}）";
    private const string DailyBestFormat = "今日挑戰：第 {0} 波";
    private const string Apart = "     ";

    /// <summary>The button that plays the best endless run's replay, shown while one is kept.</summary>
    public GameObject? btn_watch;

    // The kept replay of the best run shown on the title.
    private string watch_name = "";

    /// <summary>Plays the best run's replay in a window of its own.</summary>
    public void btnWatch()
    {
        if (watch_name.Length > 0) GamePlatform.ReplayShelf?.Watch(watch_name);
    }

    /// <summary>The name the host keeps the best run of role <paramref name="role"/> under ("daily": the day's).</summary>
    public static string BestReplayName(int role) => "role" + role.ToString(CultureInfo.InvariantCulture);

    public const string DailyReplayName = "daily";

    /// <summary>Shows the best endless run over the roles, and today's daily best, under the title's buttons.</summary>
    public void refrushBest()
    {
        if (txt_best == null) return;
        var store = GamePlatform.Store;
        var best = default(EndlessScore);
        var bestRole = -1;
        for (var r = 0; r < Roles.Count; r++)
        {
            var s = EndlessScores.BestOf(store, r);
            if (s.Beats(best)) (best, bestRole) = (s, r);
        }
        var ci = CultureInfo.InvariantCulture;
        var daily = EndlessScores.DailyBest(store, GamePlatform.Device.LocalNow);
        var text = bestRole < 0 ? "" : string.Format(ci, BestFormat, best.Waves, Roles.Of(bestRole).Name);
        if (!daily.IsNone) text += (text.Length > 0 ? Apart : "") + string.Format(ci, DailyBestFormat, daily.Waves);
        txt_best.Text = text;
        var shelf = GamePlatform.ReplayShelf;
        watch_name = bestRole >= 0 && shelf?.Has(BestReplayName(bestRole)) == true ? BestReplayName(bestRole)
            : !daily.IsNone && shelf?.Has(DailyReplayName) == true ? DailyReplayName : "";
        btn_watch?.SetActive(watch_name.Length > 0);
    }

    /// <summary>The start sequence has run: the profile is loaded and the daily reset done.</summary>
    public bool started { get; private set; }

    /// <summary>The title's best endless scores, shown under its buttons.</summary>
    public UiText? txt_best;

    /// <summary>無盡挑戰 and 今日挑戰: the role panel, for a run of that mode.</summary>
    public void btnEndless(int mode)
    {
        if (!RunModes.IsEndless(mode)) return;
        openSelect();
        run_mode = mode;
    }

    public void btnStart()
    {
        openSelect();
        run_mode = RunModes.Story;
    }

    private void openSelect()
    {
        ui_select.SetActive(true);
        dealSelect();
        // It would show faintly through the panel's shade, under the panel's hint.
        btn_quit.SetActive(false);
    }

    /// <summary>Greys the locked choices and shows their advert buttons; open choices are live.</summary>
    public void dealSelect()
    {
        for (var i = 0; i < RoleCount; i++)
        {
            var choice = ui_select.FindRequired("btn_s" + i.ToString(CultureInfo.InvariantCulture));
            var button = choice.GetRequiredBehaviour<UiButton>();
            var video = choice.FindRequired("btn_video");
            button.Interactable = false;
            video.SetActive(true);
            // A locked card answers a press with how to open it.
            choice.FindRequired("btn_locked").SetActive(role_open[i] != 1);
            if (role_open[i] == 1)
            {
                button.Interactable = true;
                video.SetActive(false);
            }
        }
    }

    /// <summary>A role's number starts a run with it; a locked role's advert argument asks for the advert that opens it.</summary>
    public void btnSelect(int index)
    {
        if (Roles.IsRole(index))
        {
            gameStart(index);
        }
        else if (Roles.ForVideo(index) is var role and >= 0)
        {
            // The advert's reward opens role video_index + 1.
            video_index = role - 1;
            ShowRewardBasedVideo();
        }
    }

    /// <summary>Starts a run with role choice <paramref name="index"/> at map section 0.</summary>
    public void gameStart(int index)
    {
        resetRun(index);
        startMode();
        releaseAds();
        Engine.LoadScene(StageScene.Name);
    }

    /// <summary>The title's reward: opens the choice the pending advert was for, for good.</summary>
    public void videoSuccess()
    {
        var role = video_index + 1;
        if (role < 1 || !Roles.IsRole(role)) return;
        role_open[role] = 1;
        GamePlatform.Store.SetInt("role_open" + role.ToString(CultureInfo.InvariantCulture), 1);
        dealSelect();
        makeTS(other_layer, TitleScene.UnlockedText(role));
    }

    /// <summary>The role panel's way back (返回, Esc, a press on its shade): the title again.</summary>
    public void btnBack()
    {
        ui_select.SetActive(false);
        btn_quit.SetActive(true);
    }

    /// <summary>A press on locked role card <paramref name="index"/>: a notice says how to open it.</summary>
    public void btnLocked(int index)
    {
        if (Roles.IsRole(index) && role_open[index] != 1) makeTS(other_layer, TitleScene.LockedText(index));
    }

    /// <summary>Opens the help card; it can be opened again after each close.</summary>
    public void btnHelp()
    {
        if (help_layer.Children.Count > 0) return;
        Engine.Instantiate(TitleScene.HelpCardPath, Vector3.Zero, 0f, help_layer);
    }

    /// <summary>The title's 離開: asks the host to close the game.</summary>
    public void btnQuit() => Engine.RequestQuit();

    /// <summary>Opens the settings panel; its switch also starts and stops the title music.</summary>
    public void btnSet()
    {
        var panel = Engine.Instantiate(SetLayerPath, Vector3.Zero, 0f, other_layer);
        panel.GetRequiredBehaviour<SetLayer>().target_as = as_bg;
    }

    /// <summary>Opens a one-line notice panel under <paramref name="to_layer"/>.</summary>
    public static void makeTS(GameObject to_layer, string t_str)
    {
        var panel = to_layer.Engine.Instantiate(TsLayerPath, Vector3.Zero, 0f, to_layer);
        panel.GetRequiredBehaviour<LayerTS>().initStr(t_str);
    }
}
