using System.Numerics;
using Jianghu.Engine;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.Storage;
using Jianghu.Game;

namespace Jianghu.Bench;

/// <summary>
/// The stress stage made of the game's own templates, in the real stage scene: 300 enemies of the
/// close-combat kinds chasing a hero who walks a circle, and 1,000 of the hero's knives in flight.
/// The map's pictures (floor and wall tiles) stay; its walls, props, enemies and world objects are
/// switched off so that only these bodies meet. The hero ignores hits so the run never ends.
/// </summary>
public sealed class GameStress
{
    /// <summary>Templates the enemies cycle through; the thrower is left out, as its shots would add objects.</summary>
    public static readonly string[] EnemyTemplates = ["Pre/sp_enemy1", "Pre/sp_enemy9", "Pre/sp_enemy10", "Pre/sp_enemy11"];

    /// <summary>Enemies start within sight of the hero's circle.</summary>
    public const float EnemyStartScale = 0.3f;

    /// <summary>A knife slower than this gets a fresh throw, so every knife stays in flight.</summary>
    public const float KnifeRethrowSpeed = 4f;

    public const float KnifeForce = 800f;

    public readonly MemoryLog Log = new();
    public readonly GameEngine Engine;
    public readonly Game.Game Stage;

    /// <summary>The bodies in the order the bare world makes its own: the hero, the enemies, the knives.</summary>
    public readonly Body2D[] Bodies;

    public GameStress(StressLayout layout)
    {
        Engine = new GameEngine(Log, null, 7, new MemorySettingsStore());
        GameContent.Register(Engine);
        Logo.is_sound = 0;
        // The story's first section, whatever run this process played before.
        Logo.chooseMode(RunModes.Story);
        Logo.gk_index = 0;
        Logo.role_hp_level = 1;
        Logo.item_get = new int[2];
        Logo.brother_list.Clear();
        Logo.get_bro_num = 0;
        // Everything told already: no tutorial or story panel stops the stage's clock.
        Array.Fill(Logo.gk_seen, 1);
        Array.Fill(Logo.story_told, 1);
        Logo.bro_talk_done = 1;
        Engine.Scenes.LoadNow("Game");
        Engine.Steps(1);
        Stage = Game.Game.share();
        var map = Stage.gk_layer.First(l => l.ActiveSelf);
        foreach (var child in map.Children.ToArray())
            if (!OnlyPictures(child)) child.SetActive(false);
        Game.Game.in_clear_state = 1;

        var hero = Stage.sp_role;
        hero.AddBehaviour<StressHeroWalk>();
        var bodies = new List<Body2D> { hero.GetRequiredBehaviour<Body2D>() };
        hero.Transform.Position = new Vector3(StressLayout.HeroAt(0), -20f);

        for (var i = 0; i < layout.Enemies; i++)
        {
            var at = layout.EnemyStarts[i] * EnemyStartScale;
            var enemy = Engine.Instantiate(EnemyTemplates[i % EnemyTemplates.Length], new Vector3(at, at.Y - 20f), 0f, map);
            bodies.Add(enemy.GetRequiredBehaviour<Body2D>());
        }

        for (var i = 0; i < layout.Knives; i++)
        {
            var v = layout.KnifeVelocities[i];
            var angle = Aim.Angle(Vector2.Zero, v);
            var knife = Engine.Instantiate("Pre/player_bullet", new Vector3(layout.KnifeStarts[i], -20f), angle, Stage.sp_layer);
            var bullet = knife.GetRequiredBehaviour<Bullet>();
            // A kind that strikes nothing and a lifetime that never runs out: the knives stay.
            bullet.bullet_type = 1;
            bullet.delay_bullet = float.MaxValue;
            var flight = knife.AddBehaviour<StressKnifeFlight>();
            flight.Angle = angle;
            flight.Layout = layout;
            bodies.Add(knife.GetRequiredBehaviour<Body2D>());
        }
        Bodies = bodies.ToArray();
        Engine.Steps(1);
        if (Engine.Time.TimeScale != 1f) throw new InvalidOperationException("the stress stage stands still (a panel is open)");
    }

    public void Step() => Engine.Steps(1);

    /// <summary>Exceptions the game's behaviours threw, which would make the figures meaningless.</summary>
    public int ErrorCount => Log.Exceptions.Count;

    private static bool OnlyPictures(GameObject group)
    {
        var found = new List<Behaviour>();
        group.GetBehavioursInChildren(found);
        return found.All(b => b is Jianghu.Engine.Graphics.SpriteRenderer);
    }

    public int EnemyCount => Engine.Scene.FindByTag("enemy").Count;
}

/// <summary>Walks the hero round the circle by setting its position, as the joystick walk does.</summary>
public sealed class StressHeroWalk : Behaviour
{
    protected override void OnFixedStep()
    {
        var p = StressLayout.HeroAt(Time.FixedStepCount + 1);
        Transform.Position = new Vector3(p, p.Y - 20f);
    }
}

/// <summary>Throws its knife again when it slows down, and wraps it round the arena.</summary>
public sealed class StressKnifeFlight : Behaviour
{
    public float Angle;
    public StressLayout Layout = null!;
    private Body2D body = null!;

    protected override void OnStart()
    {
        body = GameObject.GetRequiredBehaviour<Body2D>();
        body.AddForce(Aim.Direction(Angle) * GameStress.KnifeForce);
    }

    protected override void OnFixedStep()
    {
        if (body.Velocity.LengthSquared() < GameStress.KnifeRethrowSpeed * GameStress.KnifeRethrowSpeed)
            body.AddForce(Aim.Direction(Angle) * GameStress.KnifeForce);
        var p3 = Transform.LocalPosition;
        var p = new Vector2(p3.X, p3.Y);
        if (Layout.Wrap(ref p)) Transform.LocalPosition = new Vector3(p, p3.Z);
    }
}
