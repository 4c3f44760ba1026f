using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Input;
using Jianghu.Engine.UI;
using Jianghu.Game;

namespace Jianghu.Desktop;

/// <summary>
/// Developer options for screenshots, off by default: open the stage at a map section and, once it
/// has started, put a chosen panel or moment on screen. Nothing here runs unless asked for on the
/// command line.
/// </summary>
internal sealed class DevShow
{
    /// <summary>What <c>--show</c> accepts on the title.</summary>
    public static readonly string[] TitleChoices = ["roles", "help", "credits", "advert", "title-settings", "controls", "scores"];

    /// <summary>What <c>--show</c> accepts on the stage.</summary>
    public static readonly string[] StageChoices =
        ["story", "clear", "fight", "boss", "talk", "tip", "picture", "offer", "offer-key", "defeat", "victory", "settings", "revived", "hud", "pause", "pause-quit",
         "endless-offer", "endless-wave", "endless-end"];

    public static string[] Choices => [.. TitleChoices, .. StageChoices];

    // The advert services need a moment to load before one can show.
    private const int AdvertFrame = 90;

    private const float FightDistance = 2.6f;
    // In a fight the hero throws as a player tapping the attack key would.
    private const int ThrowEveryFrames = 25;

    private readonly string show;
    private bool done;
    private int frames;
    private bool fighting;
    private int closeAt = -1;
    private bool reviveWhenDown;
    private int revivedAt = -1;

    // Half a second into the grace the shot is held on a dimmed moment of the blink, so that the
    // screenshot shows it whatever the frame timing.
    private const int BlinkHoldFrames = 30;
    private const float DimGraceMoment = 1.49f;

    private DevShow(string show) => this.show = show;

    /// <summary>
    /// Sets the run up before the first scene loads and returns what is left to do once the stage has
    /// started, or null when neither option was given. "story" keeps what a fresh run tells on
    /// entering the section (the tutorial in section 0, the story's first lines elsewhere); every other
    /// choice starts as if that had been told already, so that only the chosen panel shows.
    /// </summary>
    public static DevShow? Prepare(HostOptions options)
    {
        if (options.Section == null && options.Show == null) return null;
        var show = options.Show ?? "story";
        if (TitleChoices.Contains(show)) return new DevShow(show);
        // Begun as the title begins a run, so the stored sound switch (and the rest of the save) counts.
        if (show.StartsWith("endless", StringComparison.Ordinal)) Logo.chooseMode(RunModes.Endless);
        Logo.beginRun(options.Role ?? 0);
        if (options.Section is { } section) Logo.gk_index = section;
        if (options.GrantShoot || show == "fight") Logo.item_get[1] = 1;
        // A fight shows the heads-up display with both items held.
        if (show == "fight") Logo.item_get[0] = 1;
        if (show != "story")
        {
            Array.Fill(Logo.gk_seen, 1);
            Array.Fill(Logo.story_told, 1);
            Logo.bro_talk_done = 1;
        }
        return new DevShow(show);
    }

    /// <summary>The scene to open: the one the shown thing belongs to, unless another was asked for.</summary>
    public static string SceneFor(HostOptions options) =>
        options.Scene ?? (options.Show is { } show && TitleChoices.Contains(show) ? TitleScene.Name : StageScene.Name);

    /// <summary>Called after each frame; acts once, on the first frame of the started scene (later for an advert).</summary>
    public void AfterFrame(GameEngine engine)
    {
        frames++;
        if (closeAt >= 0 && frames >= closeAt && engine.Scene.Name == StageScene.Name)
        {
            // The boss's picture has been seen, and the tips it leads to: on with the fight, one panel a frame.
            var stage = Jianghu.Game.Game.share();
            if (stage.ui_ts.ActiveSelf) stage.btnGameTS_close();
            else if (stage.ui_talk.ActiveSelf) stage.btnTalkClose();
            else closeAt = -1;
        }
        if (reviveWhenDown && engine.Scene.Name == StageScene.Name && Jianghu.Game.Game.share().ui_relive.ActiveSelf)
        {
            // The revival video watched to its end.
            reviveWhenDown = false;
            var stage = Jianghu.Game.Game.share();
            stage.video_index = 1;
            stage.video_success1 = true;
            stage.videoSuccess();
            revivedAt = frames;
        }
        if (revivedAt >= 0 && frames - revivedAt >= BlinkHoldFrames && engine.Scene.Name == StageScene.Name)
            Jianghu.Game.Game.share().revive_grace_time = DimGraceMoment;
        if (fighting)
        {
            if (frames % ThrowEveryFrames == 0)
            {
                engine.Input.TapKey(Key.Space);
            }
            return;
        }
        if (done) return;
        if (TitleChoices.Contains(show))
        {
            if (engine.Scene.Name != TitleScene.Name || (show == "advert" && frames < AdvertFrame)) return;
            done = true;
            OnTitle(engine);
            return;
        }
        if (engine.Scene.Name != StageScene.Name) return;
        done = true;
        var game = Jianghu.Game.Game.share();
        switch (show)
        {
            case "fight":
                NearEnemy(game);
                fighting = true;
                break;
            case "boss":
                IntoArena(game);
                closeAt = frames + 2;
                fighting = true;
                break;
            case "talk": game.dealTalk_start(0); break;
            case "tip": game.makeGameTS("李賀，每5秒為主角加1格血。"); break;
            case "picture": game.dealTalk_end(0); break;
            case "offer": game.dealGetUI(1); break;
            case "offer-key": game.dealGetUI(0); break;
            case "defeat":
                // The real way down: no health left, the hero falls, the panel follows.
                game.game_hp = 0;
                game.refrushHp();
                break;
            case "victory": game.dealEnd(true); break;
            case "settings": game.btnMain(2); break;
            case "pause": game.dealPause(); break;
            case "endless-offer":
                // The first wave down: its upgrades on offer.
                EndlessRun.In(engine.Scene)?.beginWave(1);
                EndlessRun.In(engine.Scene)?.clearForShow();
                break;
            case "endless-wave":
                // Wave 20 walking in: hundreds on the field, the hero kept standing for the picture.
                EndlessRun.In(engine.Scene)?.beginWave(20);
                Jianghu.Game.Game.in_clear_state = 1;
                break;
            case "endless-end":
                // A fall in the eighth wave, after seven come through with an upgrade taken after each.
                if (EndlessRun.In(engine.Scene) is { } fallen)
                {
                    fallen.beginWave(8);
                    fallen.waves_survived = 7;
                    fallen.taken.AddRange([EndlessUpgrade.MoreKnives, EndlessUpgrade.LongerReach, EndlessUpgrade.MoreKnives, EndlessUpgrade.Companion,
                        EndlessUpgrade.FasterVolleys, EndlessUpgrade.MoreKnives, EndlessUpgrade.ExtraHeart]);
                    Logo.run_time = 412f;
                    game.game_kill_num = 246;
                }
                game.game_hp = 0;
                game.refrushHp();
                break;
            case "pause-quit":
                game.dealPause();
                game.btnPause(2);
                break;
            case "hud":
                UnderHealth(game);
                break;
            case "revived":
                // Felled beside an enemy, then revived by a watched video: the grace blinks.
                NearEnemy(game);
                game.game_hp = 0;
                game.refrushHp();
                reviveWhenDown = true;
                break;
        }
    }

    private void OnTitle(GameEngine engine)
    {
        var canvas = engine.Scene.FindByName("Canvas");
        var logo = engine.Scene.FindByName("Logo")?.GetBehaviour<Logo>();
        if (canvas == null || logo == null) return;
        switch (show)
        {
            case "roles": logo.btnStart(); break;
            case "help": canvas.Find("btn_help")?.GetBehaviour<UiButton>()?.Click(); break;
            case "credits":
                canvas.Find("btn_help")?.GetBehaviour<UiButton>()?.Click();
                logo.help_layer.Find("ui_teach")?.Find("btn_credits")?.GetBehaviour<UiButton>()?.Click();
                break;
            case "advert":
                logo.btnStart();
                logo.btnSelect(Roles.All[1].UnlockVideo);
                break;
            case "title-settings": logo.btnSet(); break;
            case "scores":
                // Bests as a few endless runs would have left them.
                EndlessScores.Offer(engine.Store, 1, new EndlessScore(12, 754));
                EndlessScores.OfferDaily(engine.Store, engine.Device.LocalNow, new EndlessScore(7, 402));
                logo.refrushBest();
                break;
            case "controls":
                logo.btnSet();
                logo.other_layer.Children[^1].GetBehaviour<SetLayer>()?.btnControls();
                break;
        }
    }

    /// <summary>Walks the hero into the boss's hall of the shown map section, which calls the boss.</summary>
    private static void IntoArena(Jianghu.Game.Game game)
    {
        var arenas = new List<BossArena>();
        foreach (var layer in game.gk_layer)
            if (layer.ActiveInHierarchy) layer.GetBehavioursInChildren(arenas);
        var arena = arenas.Find(a => a.GameObject.ActiveInHierarchy);
        if (arena == null) return;
        var hero = game.sp_role.Transform;
        var at = arena.Transform.Position;
        hero.Position = new Vector3(at.X, at.Y, hero.Position.Z);
        game.main_cvc.SnapToTarget();
    }

    /// <summary>Stands the enemy nearest the hero under the health panel and holds it there.</summary>
    private static void UnderHealth(Jianghu.Game.Game game)
    {
        var enemy = Nearest(game);
        if (enemy == null) return;
        var camera = game.main_cvc;
        var panel = game.hp_layer.GetRequiredBehaviour<UiElement>();
        // The canvas is 720 reference pixels high; the figure's feet a little below the panel's middle.
        var at = camera.ViewCentre + (panel.CanvasCentre - new Vector2(0f, 40f)) * (camera.ViewHeight / 720f);
        enemy.Transform.Position = new Vector3(at, at.Y - 20f);
        enemy.stun_time = float.MaxValue;
    }

    private static Enemy? Nearest(Jianghu.Game.Game game)
    {
        var hero = game.sp_role.Transform.Position;
        var from = new Vector2(hero.X, hero.Y);
        Enemy? best = null;
        var bestDistance = float.MaxValue;
        foreach (var layer in game.gk_layer)
        {
            if (!layer.ActiveInHierarchy) continue;
            var enemies = new List<Enemy>();
            layer.GetBehavioursInChildren(enemies);
            foreach (var enemy in enemies)
            {
                if (!enemy.GameObject.ActiveInHierarchy || enemy.in_dead) continue;
                var p = enemy.Transform.Position;
                var d = Vector2.Distance(from, new Vector2(p.X, p.Y));
                if (d < bestDistance) { bestDistance = d; best = enemy; }
            }
        }
        return best;
    }

    /// <summary>Puts the hero a few steps from the enemy nearest to it, on the enemy's open side.</summary>
    private static void NearEnemy(Jianghu.Game.Game game)
    {
        var hero = game.sp_role.Transform;
        var from = new Vector2(hero.Position.X, hero.Position.Y);
        var best = Nearest(game);
        if (best == null) return;
        var at = best.Transform.Position;
        var away = Vector2.Normalize(from - new Vector2(at.X, at.Y));
        if (!float.IsFinite(away.X)) away = -Vector2.UnitX;
        var place = new Vector2(at.X, at.Y) + away * FightDistance;
        hero.Position = new Vector3(place, hero.Position.Z);
        game.main_cvc.SnapToTarget();
    }
}
