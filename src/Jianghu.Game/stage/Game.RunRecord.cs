namespace Jianghu.Game;

// How the run has gone, for the victory and defeat panels: the time played (panels and adverts
// excluded, as the stage stands still under them), the enemies defeated in every section, the
// companions still held and the furthest section reached; and 再來一局, a new run with the same role.
public partial class Game
{
    // Enemies defeated this stage.
    public int game_kill_num;

    /// <summary>At the start of each stage: the section counts as reached.</summary>
    private void noteSection() => Logo.run_furthest = Math.Max(Logo.run_furthest, StagePanels.RouteStep(Logo.gk_index));

    /// <summary>Each fixed step of the stage is play time of the run.</summary>
    private static void countRunTime(float dt) => Logo.run_time += dt;

    /// <summary>The run moves on to another section: this one's kills go into the run's count.</summary>
    public void leaveSection() => Logo.run_kills += game_kill_num;

    /// <summary>Enemies defeated in this run so far, this stage's included.</summary>
    public int runKills => Logo.run_kills + game_kill_num;

    private void showRun(Engine.Scenes.GameObject panel)
    {
        StagePanels.ShowRun(panel, Logo.run_time, runKills, Logo.get_bro_num, Logo.run_furthest);
        // An endless run tells its waves and upgrades, and keeps its score.
        if (ReferenceEquals(panel, ui_relive)) EndlessRun.In(GameObject.Scene)?.showFall(panel);
    }

    /// <summary>
    /// The end panels' 再來一局 (index 0): a new run with the role of this one, from section 0, begun
    /// as the title begins one: the stored profile read and the daily reset done first (a run started
    /// after midnight counts the new day), then the run reset.
    /// </summary>
    public void btnAgain(int index)
    {
        if (index != 0) return;
        var role = Logo.role_hp_level;
        releaseAds();
        Logo.beginRun(role);
        Engine.LoadScene(StageScene.Name);
    }
}
