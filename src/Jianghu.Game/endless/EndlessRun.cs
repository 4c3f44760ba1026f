using System.Globalization;
using System.Numerics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// The endless mode in the arena: waves walk in from the arena's edges (<see cref="EndlessWaves"/>),
/// hunting the hero wherever it stands; once a wave is down the stage stands still on a choice of three
/// upgrades (<see cref="EndlessUpgrades"/>), then the next wave comes. When the hero falls, the defeat
/// panel tells the waves survived, the time, the kills and the upgrades, and the score is kept.
/// </summary>
public sealed class EndlessRun : Behaviour
{
    /// <summary>The arena's section number: off the story's route, so no story is told there.</summary>
    public const int Section = 20;
    public const int ArenaMap = 3;

    // A wave walks in over a moment rather than all in one step.
    private const int SpawnPerStep = 6;
    private const float SpawnJitter = 0.6f;
    private const float FirstWaveDelay = 1f;
    private const int BossHealthBase = 12;
    private const int BossHealthPerWave = 2;
    private const string BossPath = "Pre/sp_boss0";

    // An endless run is never cleared: its fall ends the challenge rather than failing a stage.
    private const string FallTitle = "挑戰結束";
    private const string WavesLabel = "波數";
    private const string UpgradesLabel = "強化";
    private const string WavesFormat = "第 {0} 波";
    private const string UpgradesFormat = "{0} 項";

    // The run made last; a scene asks for it by itself, so a run left by another scene (or another
    // engine, in tests) is never taken for its own.
    private static EndlessRun? last;

    /// <summary>The endless run of <paramref name="scene"/>, if it is an endless stage.</summary>
    public static EndlessRun? In(Scene scene) =>
        last is { } run && !run.GameObject.IsDestroyed && ReferenceEquals(run.GameObject.Scene, scene) ? run : null;

    /// <summary>Raised when a run's fall set a new best: "role" for the role's, "daily" for the day's.</summary>
    public static event Action<string>? BestRun;

    public Vector2[] spawns = [];
    /// <summary>Where the hero starts, the arena's middle.</summary>
    public Vector2 hero_start;
    public GameObject ui_upgrade = null!;
    /// <summary>The wave on the field, across the top of the screen.</summary>
    public UiText txt_wave = null!;

    /// <summary>The wave on the field (0 before the first), and the waves the hero has come through.</summary>
    public int wave;
    public int waves_survived;
    public readonly List<EndlessUpgrade> taken = new();
    /// <summary>The run's one revival for an advert has been had: the next fall ends it.</summary>
    public bool revived;

    private readonly Queue<(int Kind, bool Boss)> to_spawn = new();
    // Enemies made in the last step: their start draws their speed and health afresh, so the wave's
    // own are given once they have started; until then they count as standing.
    private readonly List<(Enemy Enemy, bool Boss)> fresh = new(SpawnPerStep);
    private EndlessUpgrade[] offered = [];
    private float speed = 1f;
    private float start_in = FirstWaveDelay;
    private bool choosing;
    private Game game = null!;

    protected override void OnCreate() => last = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(last, this)) last = null;
    }

    protected override void OnStart()
    {
        game = Game.share();
        game.ui_relive.FindRequired("txt_title").GetRequiredBehaviour<UiText>().Text = FallTitle;
        // The defeat panel's last two rows tell the waves and the upgrades instead of companions and sections.
        game.ui_relive.FindRequired("txt_label2").GetRequiredBehaviour<UiText>().Text = WavesLabel;
        game.ui_relive.FindRequired("txt_label3").GetRequiredBehaviour<UiText>().Text = UpgradesLabel;
    }

    protected override void OnFixedStep()
    {
        if (StagePause.Frozen || choosing) return;
        if (wave == 0)
        {
            start_in = StepTimer.CountDown(start_in, Time.DeltaTime);
            if (start_in <= 0f) beginWave(1);
            return;
        }
        strengthenFresh();
        for (var i = 0; i < SpawnPerStep && to_spawn.Count > 0; i++)
        {
            var (kind, boss) = to_spawn.Dequeue();
            spawnOne(kind, boss);
        }
        if (to_spawn.Count == 0 && fresh.Count == 0 && !anyEnemyStanding()) waveCleared();
    }

    /// <summary>For screenshots: the queued wave is counted as come through, and its upgrades offered.</summary>
    public void clearForShow()
    {
        to_spawn.Clear();
        waveCleared();
    }

    /// <summary>Queues wave <paramref name="number"/>, the boss (every fifth) first.</summary>
    public void beginWave(int number)
    {
        var w = EndlessWaves.Of(number);
        wave = number;
        txt_wave.Text = string.Format(CultureInfo.InvariantCulture, WavesFormat, number);
        speed = w.Speed;
        if (w.Boss) to_spawn.Enqueue((1, true));
        // The kinds mixed through the wave, so that the throwers do not all come at once.
        var left = w.Mix.Select(m => m.Count).ToArray();
        for (var remaining = w.Count; remaining > 0;)
        {
            for (var k = 0; k < left.Length; k++)
            {
                if (left[k] == 0) continue;
                left[k]--;
                remaining--;
                to_spawn.Enqueue((w.Mix[k].Kind, false));
            }
        }
    }

    /// <summary>
    /// One enemy of the wave at a spawn point, under the arena's map layer, where the hero's knives
    /// look for their targets as they do for a map's own enemies.
    /// </summary>
    private void spawnOne(int kind, bool boss)
    {
        var random = Engine.Random;
        var at = spawns.Length > 0 ? spawns[random.Range(0, spawns.Length)] : Vector2.Zero;
        var pos = new Vector3(at.X + random.Range(-SpawnJitter, SpawnJitter), at.Y + random.Range(-SpawnJitter, SpawnJitter), -1f);
        var obj = Engine.Instantiate(boss ? BossPath : EnemyKind.TemplatePath(kind), pos, 0f, game.gk_layer[game.map_index]);
        var enemy = obj.GetRequiredBehaviour<Enemy>();
        enemy.is_boss = boss;
        enemy.hunting = true;
        fresh.Add((enemy, boss));
    }

    /// <summary>The enemies made in the last step, started since: the wave's speed, and the boss its health.</summary>
    private void strengthenFresh()
    {
        foreach (var (enemy, boss) in fresh)
        {
            if (enemy.GameObject.IsDestroyed) continue;
            enemy.move_speed *= speed;
            if (boss) enemy.enemy_hp = enemy.enemy_max_hp = BossHealthBase + BossHealthPerWave * wave;
        }
        fresh.Clear();
    }

    private bool anyEnemyStanding()
    {
        foreach (var e in game.enemies)
            if (!e.in_dead && !e.GameObject.IsDestroyed) return true;
        return false;
    }

    private void waveCleared()
    {
        waves_survived = wave;
        offered = EndlessUpgrades.Choose(Engine.Random, game.game_max_hp, Game.level_shoot_speed, Game.level_shoot_dis, game.role_shoot_num, Logo.get_bro_num);
        if (offered.Length == 0)
        {
            beginWave(wave + 1);
            return;
        }
        choosing = true;
        EndlessPanels.ShowOffer(ui_upgrade, offered, wave);
        ui_upgrade.SetActive(true);
    }

    /// <summary>The upgrades on offer while the choice stands open; none otherwise.</summary>
    public ReadOnlySpan<EndlessUpgrade> offeredNow => choosing ? offered : [];

    /// <summary>An upgrade's button: takes offer <paramref name="index"/>, then the next wave comes.</summary>
    public void btnUpgrade(int index)
    {
        if (!choosing || (uint)index >= (uint)offered.Length) return;
        apply(offered[index]);
        taken.Add(offered[index]);
        choosing = false;
        ui_upgrade.SetActive(false);
        beginWave(wave + 1);
    }

    private void apply(EndlessUpgrade upgrade)
    {
        switch (upgrade)
        {
            case EndlessUpgrade.MoreKnives:
                game.role_shoot_num = Math.Min(game.role_shoot_num + 1, EndlessUpgrades.MostKnives);
                break;
            case EndlessUpgrade.FasterVolleys:
                Game.level_shoot_speed = MathF.Max(EndlessUpgrades.FastestVolley, Game.level_shoot_speed * EndlessUpgrades.FasterBy);
                break;
            case EndlessUpgrade.ExtraHeart:
                game.game_max_hp = Math.Min(EndlessUpgrades.MostHearts, game.game_max_hp + 1);
                game.game_hp = Math.Min(game.game_max_hp, game.game_hp + 1);
                game.refrushHp();
                break;
            case EndlessUpgrade.Companion:
                var type = Logo.get_bro_num % 2;
                game.addBrother(type, game.sp_role.Transform.Position, Logo.get_bro_num);
                Logo.brother_list.Add(type);
                Logo.get_bro_num++;
                game.refrushBro();
                break;
            case EndlessUpgrade.LongerReach:
                Game.level_shoot_dis = Math.Min(EndlessUpgrades.FurthestReach, Game.level_shoot_dis + 1);
                break;
        }
    }

    /// <summary>Enemies of the wave still to walk in, or made and not yet started.</summary>
    public int walkingIn => to_spawn.Count + fresh.Count;

    /// <summary>The hero rose again for an advert: an endless run has one revival.</summary>
    internal void noteRevival() => revived = true;

    /// <summary>The hero fell: the defeat panel tells this run, and its score is kept if it is a best.</summary>
    internal void showFall(GameObject panel)
    {
        var ci = CultureInfo.InvariantCulture;
        panel.FindRequired("btn_video").SetActive(!revived);
        panel.FindRequired("txt_bro").GetRequiredBehaviour<UiText>().Text = string.Format(ci, WavesFormat, waves_survived);
        panel.FindRequired("txt_furthest").GetRequiredBehaviour<UiText>().Text = string.Format(ci, UpgradesFormat, taken.Count);
        var score = new EndlessScore(waves_survived, (int)MathF.Floor(Logo.run_time + 1e-3f));
        var store = GamePlatform.Store;
        if (EndlessScores.Offer(store, Logo.role_hp_level, score)) BestRun?.Invoke(Logo.BestReplayName(Logo.role_hp_level));
        if (Logo.run_mode == RunModes.Daily && EndlessScores.OfferDaily(store, GamePlatform.Device.LocalNow, score)) BestRun?.Invoke(Logo.DailyReplayName);
    }
}
