/*
 * Builds a physics world from a StressLayout, holding one kinematic hero, a crowd of chasing
 * enemies and a swarm of knives, and advances it by a fixed time slice. The constructor creates
 * the bodies and shapes; after that, Step moves or pushes the existing bodies and then runs the
 * solver. Configure stores each shape's trigger flag in its Tag, and the PreSolve callback reads
 * it back, so the two must agree on that use of Tag.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using NVector2 = System.Numerics.Vector2;

namespace Jianghu.Bench;

/// <summary>
/// The same bodies and shapes in a bare Aether world, configured as the engine configures its own
/// (zero gravity, no sleeping, triggers as shapes whose contacts are switched off, the same
/// categories), with the same game work done straight on the bodies: the chase forces, the hero's
/// walk and the knives' wrap. What the engine adds on top is the difference.
/// </summary>
public sealed class BareAetherStress
{
    private readonly World world = new(Vector2.Zero);
    private readonly Body hero;
    private readonly Body[] enemies = new Body[StressLayout.EnemyCount];
    private readonly Body[] knives = new Body[StressLayout.KnifeCount];
    private readonly StressLayout layout;
    /// <summary>
    /// Steps completed so far; between calls the hero stands at HeroAt(step).
    /// </summary>
    private long step;

    public BareAetherStress(StressLayout layout)
    {
        this.layout = layout;
        world.ContactManager.BeginContact = static _ => true;
        world.ContactManager.EndContact = static _ => { };
        // Aether enables a contact again at each update, so trigger pairs must be switched off
        // here every time. They still count as contacts but push nothing.
        world.ContactManager.PreSolve = static (Contact c, ref Manifold _) =>
        {
            if (c.FixtureA.Tag is true || c.FixtureB.Tag is true) c.Enabled = false;
        };

        hero = NewBody(StressLayout.HeroAt(0), BodyType.Kinematic);
        AddCircle(hero, StressLayout.HeroRadius, NVector2.Zero, StressLayout.Hero, false);

        for (var i = 0; i < enemies.Length; i++)
        {
            var e = NewBody(layout.EnemyStarts[i], BodyType.Dynamic);
            AddCircle(e, StressLayout.EnemyRadius, NVector2.Zero, StressLayout.Enemy, false);
            foreach (var r in StressLayout.SenseRadii) AddCircle(e, r, NVector2.Zero, StressLayout.Sense, true);
            // Corners run counter-clockwise from the lower left, in body space: a 1 by 2 box
            // offset by (0, 0.5) spans (-0.5, -0.5) to (0.5, 1.5).
            var h = StressLayout.HitBoxSize * 0.5f;
            var o = StressLayout.HitBoxOffset;
            var box = new PolygonShape(new Vertices
            {
                new(o.X - h.X, o.Y - h.Y), new(o.X + h.X, o.Y - h.Y), new(o.X + h.X, o.Y + h.Y), new(o.X - h.X, o.Y + h.Y),
            }, 0f);
            Configure(e.CreateFixture(box), StressLayout.Hit, true);
            e.LinearDamping = StressLayout.EnemyDamping;
            // The shapes have zero density and give no mass of their own, so it is set outright
            // once they are attached.
            e.Mass = StressLayout.EnemyMass;
            enemies[i] = e;
        }

        for (var i = 0; i < knives.Length; i++)
        {
            var k = NewBody(layout.KnifeStarts[i], BodyType.Dynamic);
            k.IsBullet = true;
            AddCircle(k, StressLayout.KnifeRadius, NVector2.Zero, StressLayout.Knife, true);
            k.Mass = StressLayout.KnifeMass;
            var v = layout.KnifeVelocities[i];
            k.LinearVelocity = new Vector2(v.X, v.Y);
            knives[i] = k;
        }
    }

    private Body NewBody(NVector2 at, BodyType type)
    {
        var b = world.CreateBody(new Vector2(at.X, at.Y), 0f, type);
        b.SleepingAllowed = false;
        b.FixedRotation = true;
        b.IgnoreCCD = true;      // no bullet here has a solid shape
        return b;
    }

    private static void AddCircle(Body b, float r, NVector2 at, int layer, bool trigger)
    {
        var shape = new CircleShape(r, 0f) { Position = new Vector2(at.X, at.Y) };
        Configure(b.CreateFixture(shape), layer, trigger);
    }

    private static void Configure(Fixture f, int layer, bool trigger)
    {
        f.Tag = trigger;
        f.Friction = 0f;
        f.Restitution = 0f;
        // A layer number becomes one bit: layer 3 gives category 8.
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)(int)LayerMask(layer);
    }

    /// <summary>
    /// Two shapes pair up only if each one's mask holds the other's layer, so every entry needs its
    /// counterpart: Sense names Hero and Hero names Sense. Changing one side alone drops the pair.
    /// </summary>
    private static uint LayerMask(int layer) => layer switch
    {
        StressLayout.Hero => (1u << StressLayout.Enemy) | (1u << StressLayout.Sense),
        StressLayout.Enemy => (1u << StressLayout.Enemy) | (1u << StressLayout.Hero),
        StressLayout.Sense => 1u << StressLayout.Hero,
        StressLayout.Hit => 1u << StressLayout.Knife,
        StressLayout.Knife => 1u << StressLayout.Hit,
        _ => 0u,
    };

    public void Step()
    {
        // The constructor placed the hero at HeroAt(0), so the first step takes it to HeroAt(1),
        // and the enemies chase that new position.
        var h = StressLayout.HeroAt(step + 1);
        var hp = new Vector2(h.X, h.Y);
        hero.SetTransform(ref hp, 0f);
        for (var i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            var p = e.Position;
            var f = StressLayout.ChaseForceToward(new NVector2(p.X, p.Y), h);
            var af = new Vector2(f.X, f.Y);
            // The world clears forces after stepping, so the chase force is applied anew each
            // time, before world.Step.
            e.ApplyForce(ref af);
        }
        for (var i = 0; i < knives.Length; i++)
        {
            var k = knives[i];
            var p = k.Position;
            var np = new NVector2(p.X, p.Y);
            // Only a knife that Wrap reports as moved is repositioned; SetTransform leaves its
            // velocity alone, so it flies on.
            if (!layout.Wrap(ref np)) continue;
            var ap = new Vector2(np.X, np.Y);
            k.SetTransform(ref ap, 0f);
        }
        world.Step(0.02f);
        step++;
    }

    /// <summary>
    /// Includes pairs whose bounding boxes merely overlap, so it can exceed the number of shapes
    /// touching.
    /// </summary>
    public int ContactCount => world.ContactCount;
}
