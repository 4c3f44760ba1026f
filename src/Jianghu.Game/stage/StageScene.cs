using System.Globalization;
using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Audio;
using Jianghu.Engine.Camera;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Game;

/// <summary>
/// The stage scene "Game": camera, the three map layers, the actor layer, the hero, the sounds, the
/// display and the panels, and the controller that sets them up.
/// </summary>
public static class StageScene
{
    public const string Name = "Game";
    public const int MapCount = 3;

    public static void Register(GameEngine engine)
    {
        MapLoader.RegisterFactories();
        engine.Scenes.Register(Name, scene => Build(engine, scene));
    }

    private static void Build(GameEngine engine, Scene scene)
    {
        // Everything the controller touches in its set-up exists (and is created) before it.
        var camera = scene.CreateObject("main_cvc").AddBehaviour<FollowCamera>();

        // An endless run plays in the arena alone; the story's maps stand empty beside it.
        var endless = RunModes.IsEndless(Logo.run_mode);
        var maps = new GameObject[endless ? EndlessRun.ArenaMap + 1 : MapCount];
        string? arenaJson = null;
        for (var i = 0; i < maps.Length; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            maps[i] = scene.CreateObject("gk_layer" + n);
            if (endless && i != EndlessRun.ArenaMap) continue;
            var file = endless ? MapLoader.ArenaFile : MapLoader.FileName(i);
            var json = MapLoader.ReadText(engine, file);
            MapLoader.LoadText(scene, file, json, maps[i]);
            if (endless) arenaJson = json;
            // Map 0 is played three times; each visit keeps only the layers of its own section.
            else MapSections.Apply(file, json, maps[i], Logo.gk_index);
        }

        // The endless run's director, before the controller, which places the hero where the arena says.
        EndlessRun? run = null;
        if (arenaJson != null)
        {
            run = scene.CreateObject("endless").AddBehaviour<EndlessRun>();
            run.spawns = MapLoader.ReadPoints(arenaJson, MapLoader.ArenaFile, "spawn");
            run.hero_start = MapLoader.ReadPoints(arenaJson, MapLoader.ArenaFile, "hero_start")[0];
        }

        var spLayer = scene.CreateObject("sp_layer");
        var hero = engine.Instantiate(HeroTemplates.RolePath, Vector3.Zero);
        camera.Target = hero.Transform;

        var audio = scene.CreateObject("audio");
        var asBg = Sound(scene, audio, "as_bg", "music_stage", loop: true);
        audio.AddBehaviour<SoundKey>().music = asBg;
        var asDead = new[] { Sound(scene, audio, "as_dead0", "dead0"), Sound(scene, audio, "as_dead1", "dead1") };
        var asHit = Sound(scene, audio, "as_hit", "hit");
        var asBomb = Sound(scene, audio, "as_bomb", "bomb");
        var asShoot = Sound(scene, audio, "as_shoot", "shoot");

        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddBehaviour<Canvas>();
        var hpLayer = StageHud.Build(scene, canvasObj);
        var imgBeHit = StageHud.BuildHitFlash(scene, canvasObj);
        var joystick = StageHud.BuildJoystick(scene, canvasObj);
        StageHud.BuildAttackButton(scene, canvasObj);
        StageHud.BuildBossBar(scene, canvasObj);
        // Under the panels, which shade it as they shade the rest of the display.
        if (run != null) run.txt_wave = EndlessPanels.BuildWaveLabel(scene, canvasObj);
        hero.GetRequiredBehaviour<Role>().joysk = joystick;

        var game = scene.CreateObject("Game").AddBehaviour<Game>();
        game.main_cvc = camera;
        game.joysk = joystick;
        game.sp_role = hero;
        game.sp_layer = spLayer;
        game.hp_layer = hpLayer;
        game.img_be_hit = imgBeHit;
        game.gk_layer = maps;
        game.as_bg = asBg;
        game.as_dead = asDead;
        game.as_hit = asHit;
        game.as_bomb = asBomb;
        game.as_shoot = asShoot;

        StagePanels.Build(scene, canvasObj, game);
        if (run != null) run.ui_upgrade = EndlessPanels.BuildOffer(scene, canvasObj, run);
        // Panels opened at run time go on top of everything else.
        game.other_layer = scene.CreateObject("other_layer", canvasObj);

    }

    private static AudioSource Sound(Scene scene, GameObject parent, string name, string clip, bool loop = false)
    {
        var source = scene.CreateObject(name, parent).AddBehaviour<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }
}
