using Jianghu.Engine;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;
using Jianghu.Game;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using NVector2 = System.Numerics.Vector2;

namespace Jianghu.Bench;

/// <summary>
/// The bodies of <see cref="GameStress"/> in a bare Aether world, read off the game's own templates
/// (masses, damping, every circle with its layer, offset and trigger flag) and configured as the
/// engine configures its world. The game work is done straight on the bodies: enemies that see the
/// hero push towards it until they are within their closing distance, the hero walks its circle,
/// the knives are thrown again when slow and wrap round the arena. Make it before the stage: the
/// scratch engine it reads the templates from registers the game's content too.
/// </summary>
/// <remarks>
/// The tight world (<c>tight: true</c>) is the same but for the sensors that meet only the hero:
/// instead of fixtures, each is a distance check to the hero every step, as a hand-written game
/// would do it. It is the floor an engine that pairs only what meets can aim at.
/// </remarks>
public sealed class GameAetherStress
{
    private const float MoveSpeed = 4.5f;

    private sealed record Circle(float Radius, NVector2 Offset, int Layer, bool Trigger);
    private sealed record Shape(float Mass, float Damping, Circle[] Circles, float See, float Closing);

    /// <summary>A hero-only sensor of the tight world: a circle round a point of its enemy.</summary>
    private readonly record struct Sensor(int Enemy, NVector2 Offset, float Reach);

    private readonly World world = new(Vector2.Zero);
    private readonly Body hero;
    private readonly Body[] enemies;
    private readonly float[] enemySee;
    private readonly float[] enemyClosing;
    private readonly List<Sensor> sensors = new();
    private readonly bool tight;
    private readonly float heroRadius;
    private readonly Body[] knives = new Body[StressLayout.KnifeCount];
    private readonly NVector2[] knifeDirections = new NVector2[StressLayout.KnifeCount];
    private readonly float knifeMass;
    private readonly PhysicsLayers layers = new();
    private long step = 1;

    public GameAetherStress(StressLayout layout, bool tight = false)
    {
        this.tight = tight;
        enemies = new Body[layout.Enemies];
        enemySee = new float[layout.Enemies];
        enemyClosing = new float[layout.Enemies];
        Layers.Setup(layers);
        world.ContactManager.BeginContact = static _ => true;
        world.ContactManager.EndContact = static _ => { };
        world.ContactManager.PreSolve = static (Contact c, ref Manifold _) =>
        {
            if (c.FixtureA.Tag is true || c.FixtureB.Tag is true) c.Enabled = false;
        };

        var scratch = new GameEngine();
        GameContent.Register(scratch);
        var heroShape = Read(scratch, "Pre/role", see: 0f, closing: 0f);
        var kinds = GameStress.EnemyTemplates.Select(p => Read(scratch, p, see: SightOf(scratch, p), closing: ClosingOf(p))).ToArray();
        var knifeShape = Read(scratch, "Pre/player_bullet", see: 0f, closing: 0f);
        knifeMass = knifeShape.Mass;

        hero = NewBody(StressLayout.HeroAt(0), heroShape);
        heroRadius = heroShape.Circles.First(c => c.Layer == Game.Layers.Hero).Radius;
        for (var i = 0; i < enemies.Length; i++)
        {
            var kind = kinds[i % kinds.Length];
            enemies[i] = NewBody(layout.EnemyStarts[i] * GameStress.EnemyStartScale, kind, i);
            enemySee[i] = kind.See;
            enemyClosing[i] = kind.Closing;
        }
        for (var i = 0; i < knives.Length; i++)
        {
            knives[i] = NewBody(layout.KnifeStarts[i], knifeShape);
            var angle = Aim.Angle(NVector2.Zero, layout.KnifeVelocities[i]);
            knifeDirections[i] = Aim.Direction(angle);
            Throw(knives[i], knifeDirections[i]);
        }
    }

    /// <summary>Every circle of a template, relative to its root, with the body settings of the root.</summary>
    private static Shape Read(GameEngine scratch, string path, float see, float closing)
    {
        var root = scratch.Instantiate(path, System.Numerics.Vector3.Zero);
        var body = root.GetRequiredBehaviour<Body2D>();
        var found = new List<Collider2D>();
        root.GetBehavioursInChildren(found);
        var circles = found.Select(c =>
        {
            var scale = MathF.Abs(c.Transform.LossyScale.X);
            var at = c.Transform.Position;
            return new Circle(c.Radius * scale, new NVector2(at.X, at.Y) + c.Offset * scale, c.Layer, c.IsTrigger);
        }).ToArray();
        return new Shape(body.Mass, body.LinearDamping, circles, see, closing);
    }

    private static float SightOf(GameEngine scratch, string path)
    {
        var root = scratch.Instantiate(path, System.Numerics.Vector3.Zero);
        var see = root.FindRequired("see_wide");
        return see.GetRequiredBehaviour<Collider2D>().Radius * MathF.Abs(see.Transform.LossyScale.X);
    }

    private static float ClosingOf(string path) => path switch
    {
        "Pre/sp_enemy9" or "Pre/sp_enemy10" => 3f,
        "Pre/sp_enemy11" => 4f,
        _ => 1f,
    };

    private Body NewBody(NVector2 at, Shape shape, int enemy = -1)
    {
        var b = world.CreateBody(new Vector2(at.X, at.Y), 0f, ABodyType.Dynamic);
        b.SleepingAllowed = false;
        b.IgnoreCCD = true;
        b.FixedRotation = true;
        foreach (var c in shape.Circles)
        {
            if (tight && enemy >= 0 && c.Trigger && layers.MaskOf(c.Layer) == 1u << Game.Layers.Hero)
            {
                sensors.Add(new Sensor(enemy, c.Offset, c.Radius));
                continue;
            }
            var f = b.CreateFixture(new CircleShape(c.Radius, 0f) { Position = new Vector2(c.Offset.X, c.Offset.Y) });
            f.Tag = c.Trigger;
            f.Friction = 0f;
            f.Restitution = 0f;
            f.CollisionCategories = (Category)(1 << c.Layer);
            f.CollidesWith = (Category)(int)layers.MaskOf(c.Layer);
        }
        b.LinearDamping = shape.Damping;
        b.Mass = shape.Mass;
        return b;
    }

    private void Throw(Body knife, NVector2 direction)
    {
        // Force mode over one step, as the engine applies it.
        var f = direction * (GameStress.KnifeForce * 0.02f / knifeMass);
        var v = knife.LinearVelocity + new Vector2(f.X, f.Y);
        knife.LinearVelocity = v;
    }

    /// <summary>
    /// Puts every body where its twin in the engine's stage is, moving as fast, and the hero's walk
    /// at the same point, so that both worlds are timed on the same crowd (they drift apart within
    /// a round as any two simulations do). Contacts are found at the next step.
    /// </summary>
    public void SyncFrom(GameStress stage)
    {
        var from = stage.Bodies;
        Place(hero, from[0]);
        for (var i = 0; i < enemies.Length; i++) Place(enemies[i], from[1 + i]);
        for (var i = 0; i < knives.Length; i++) Place(knives[i], from[1 + enemies.Length + i]);
        step = stage.Engine.Time.FixedStepCount + 1;
    }

    private static void Place(Body body, Body2D twin)
    {
        var p = twin.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        body.SetTransformIgnoreContacts(ref at, 0f);
        var v = twin.Velocity;
        body.LinearVelocity = new Vector2(v.X, v.Y);
    }

    /// <summary>Hero-only sensors of the tight world that held the hero at the last step.</summary>
    public int SensorsTouching { get; private set; }

    public void Step()
    {
        var h = StressLayout.HeroAt(step);
        var hp = new Vector2(h.X, h.Y);
        hero.SetTransform(ref hp, 0f);
        if (tight) SenseHero(h);
        for (var i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            var p = new NVector2(e.Position.X, e.Position.Y);
            var d = h - p;
            var flat = d.Length();
            // Depth follows height, so the closing distance weighs a vertical gap by √2.
            var full = MathF.Sqrt(d.X * d.X + 2f * d.Y * d.Y);
            if (flat > enemySee[i] || full <= enemyClosing[i] || flat < 1e-4f) continue;
            var force = d * (MoveSpeed / flat);
            var af = new Vector2(force.X, force.Y);
            e.ApplyForce(ref af);
        }
        for (var i = 0; i < knives.Length; i++)
        {
            var k = knives[i];
            if (k.LinearVelocity.LengthSquared() < GameStress.KnifeRethrowSpeed * GameStress.KnifeRethrowSpeed) Throw(k, knifeDirections[i]);
            var p = new NVector2(k.Position.X, k.Position.Y);
            if (!StressLayout.Wrap(ref p)) continue;
            var ap = new Vector2(p.X, p.Y);
            k.SetTransform(ref ap, 0f);
        }
        world.Step(0.02f);
        step++;
    }

    private void SenseHero(NVector2 h)
    {
        var touching = 0;
        foreach (var s in sensors)
        {
            var e = enemies[s.Enemy].Position;
            var reach = s.Reach + heroRadius;
            if (NVector2.DistanceSquared(new NVector2(e.X, e.Y) + s.Offset, h) < reach * reach) touching++;
        }
        SensorsTouching = touching;
    }
}
