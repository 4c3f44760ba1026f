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
public sealed class GameAetherStress
{
    private const float MoveSpeed = 4.5f;

    private readonly World world = new(Vector2.Zero);
    private readonly StressLayout layout;
    private readonly Body hero;
    private readonly Body[] enemies;
    private readonly float[] enemySee;
    private readonly float[] enemyClosing;
    private readonly Body[] knives;
    private readonly NVector2[] knifeDirections;
    private readonly float knifeMass;
    private readonly PhysicsLayers layers = new();
    private long step = 1;

    public GameAetherStress(StressLayout layout, StressShapes shapes)
    {
        this.layout = layout;
        enemies = new Body[layout.Enemies];
        enemySee = new float[layout.Enemies];
        enemyClosing = new float[layout.Enemies];
        knives = new Body[layout.Knives];
        knifeDirections = new NVector2[layout.Knives];
        Layers.Setup(layers);
        world.ContactManager.BeginContact = static _ => true;
        world.ContactManager.EndContact = static _ => { };
        world.ContactManager.PreSolve = static (Contact c, ref Manifold _) =>
        {
            if (c.FixtureA.Tag is true || c.FixtureB.Tag is true) c.Enabled = false;
        };

        knifeMass = shapes.Knife.Mass;
        hero = NewBody(StressLayout.HeroAt(0), shapes.Hero);
        for (var i = 0; i < enemies.Length; i++)
        {
            var kind = shapes.EnemyKind(i);
            enemies[i] = NewBody(layout.EnemyStarts[i] * GameStress.EnemyStartScale, kind);
            enemySee[i] = kind.See;
            enemyClosing[i] = kind.Closing;
        }
        for (var i = 0; i < knives.Length; i++)
        {
            knives[i] = NewBody(layout.KnifeStarts[i], shapes.Knife);
            var angle = Aim.Angle(NVector2.Zero, layout.KnifeVelocities[i]);
            knifeDirections[i] = Aim.Direction(angle);
            Throw(knives[i], knifeDirections[i]);
        }
    }

    private Body NewBody(NVector2 at, StressShape shape)
    {
        var b = world.CreateBody(new Vector2(at.X, at.Y), 0f, ABodyType.Dynamic);
        b.SleepingAllowed = false;
        b.IgnoreCCD = true;
        b.FixedRotation = true;
        foreach (var c in shape.Circles)
        {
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

    public void Step()
    {
        var h = StressLayout.HeroAt(step);
        var hp = new Vector2(h.X, h.Y);
        hero.SetTransform(ref hp, 0f);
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
            if (!layout.Wrap(ref p)) continue;
            var ap = new Vector2(p.X, p.Y);
            k.SetTransform(ref ap, 0f);
        }
        world.Step(0.02f);
        step++;
    }
}
