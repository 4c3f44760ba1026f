using Jianghu.Engine.Physics;
using Jianghu.Game;
using Vector2 = System.Numerics.Vector2;

namespace Jianghu.Bench;

/// <summary>What a step of the stress stage found touching: the counts the limit reference and the engine must agree on.</summary>
/// <param name="Sensors">An enemy's sight, attack reach or contact circle on the hero's feet.</param>
/// <param name="Knives">A knife on an enemy's hit box.</param>
/// <param name="Strike">The hero's strike area on an enemy's hit box.</param>
/// <param name="Crowd">Two enemies' feet.</param>
/// <param name="Hero">The hero's feet on an enemy's.</param>
public readonly record struct StressOverlaps(int Sensors, int Knives, int Strike, int Crowd, int Hero)
{
    /// <summary>The same counts as the engine's world found them at its last step.</summary>
    public static StressOverlaps Of(PhysicsWorld world) => new(
        world.CountTouching(Layers.EnemySense, Layers.Hero),
        world.CountTouching(Layers.Knife, Layers.EnemyHit),
        world.CountTouching(Layers.HeroStrike, Layers.EnemyHit),
        world.CountTouching(Layers.Enemy, Layers.Enemy),
        world.CountTouching(Layers.Hero, Layers.Enemy));
}

/// <summary>
/// The limit reference: the stress stage's work as a plain array-of-structs step over uniform grids,
/// what a hand-written game would reach at best. The hero, the enemies and the knives are structs
/// with the templates' shapes, masses and damping; each step the enemies' three hero-only circles
/// are distance checks to the hero, those that see it push towards it until within their closing
/// distance, the knives are thrown again when slow and wrap round the arena, the knives and the
/// hero's strike area look for hit boxes in a grid of them, and the feet that touch (found in a
/// grid of feet) are pushed apart by the solver Aether runs: the same velocity and position
/// iterations, warm started, the same slop, correction and speed cap.
/// </summary>
public sealed class LimitStress
{
    private const float Dt = 0.02f;
    private const float MoveSpeed = 4.5f;
    private const int VelocityIterations = 8;
    private const int PositionIterations = 3;
    private const float Baumgarte = 0.2f;
    private const float LinearSlop = 0.005f;
    private const float MaxLinearCorrection = 0.2f;
    private const float MaxTranslation = 2f;
    private const int SensorsPerEnemy = 3;

    /// <summary>A solid body: index 0 is the hero, the enemies follow.</summary>
    private struct Mover
    {
        public Vector2 P, V, F;
        public float InvMass, Damping;
        public Vector2 FeetAt;
        public float Feet;
    }

    private struct Foe
    {
        public float See, Closing;
        public Vector2 HitAt;
        public float Hit;
        public int Kind;
    }

    private struct Knife
    {
        public Vector2 P, V, Direction;
    }

    private struct Contact
    {
        public int A, B;
        public Vector2 Normal;
        public float NormalMass, Impulse;
    }

    private readonly StressLayout layout;
    private readonly Mover[] movers;
    private readonly Foe[] foes;
    private readonly Knife[] knives;
    private readonly Vector2[] senseAt;   // per kind, three each
    private readonly float[] senseReach;
    private readonly float heroFeet;
    private readonly Vector2 heroFeetAt, strikeAt;
    private readonly float strike, knifeRadius, knifeInvMass, knifeDamping;
    private readonly UniformGrid feetGrid, hitGrid;
    private readonly Vector2[] feetCentres, hitCentres;
    private Contact[] contacts = new Contact[1024];
    private Contact[] previous = new Contact[1024];
    private int contactCount, previousCount;
    private int[] carryTable = new int[2048];
    private long step = 1;

    public LimitStress(StressLayout layout, StressShapes shapes)
    {
        this.layout = layout;
        var n = layout.Enemies;
        movers = new Mover[1 + n];
        foes = new Foe[n];
        knives = new Knife[layout.Knives];
        feetCentres = new Vector2[1 + n];
        hitCentres = new Vector2[n];

        var hero = shapes.Hero;
        var heroFoot = hero.Only(Layers.Hero);
        var heroStrike = hero.Only(Layers.HeroStrike);
        heroFeet = heroFoot.Radius;
        heroFeetAt = heroFoot.Offset;
        strike = heroStrike.Radius;
        strikeAt = heroStrike.Offset;
        movers[0] = new Mover { P = StressLayout.HeroAt(0), InvMass = 1f / hero.Mass, Damping = hero.Damping, FeetAt = heroFeetAt, Feet = heroFeet };

        senseAt = new Vector2[shapes.EnemyKinds.Length * SensorsPerEnemy];
        senseReach = new float[senseAt.Length];
        var maxFeet = heroFeet;
        var maxHit = 0f;
        for (var k = 0; k < shapes.EnemyKinds.Length; k++)
        {
            // The sight circle first: it is the one that sets an enemy on the hero.
            var kind = shapes.EnemyKinds[k];
            var sense = kind.Circles.Where(c => c.Layer == Layers.EnemySense).OrderBy(c => c.Radius != kind.See).ToArray();
            if (sense.Length != SensorsPerEnemy) throw new InvalidOperationException($"an enemy kind has {sense.Length} hero-only circles, not {SensorsPerEnemy}");
            for (var j = 0; j < SensorsPerEnemy; j++)
            {
                senseAt[k * SensorsPerEnemy + j] = sense[j].Offset;
                senseReach[k * SensorsPerEnemy + j] = sense[j].Radius + heroFeet;
            }
        }
        for (var i = 0; i < n; i++)
        {
            var kindIndex = i % shapes.EnemyKinds.Length;
            var kind = shapes.EnemyKinds[kindIndex];
            var feet = kind.Only(Layers.Enemy);
            var hit = kind.Only(Layers.EnemyHit);
            movers[1 + i] = new Mover
            {
                P = layout.EnemyStarts[i] * GameStress.EnemyStartScale,
                InvMass = 1f / kind.Mass, Damping = kind.Damping, FeetAt = feet.Offset, Feet = feet.Radius,
            };
            foes[i] = new Foe { See = kind.See, Closing = kind.Closing, HitAt = hit.Offset, Hit = hit.Radius, Kind = kindIndex };
            maxFeet = Math.Max(maxFeet, feet.Radius);
            maxHit = Math.Max(maxHit, hit.Radius);
        }
        knifeRadius = shapes.Knife.Only(Layers.Knife).Radius;
        knifeInvMass = 1f / shapes.Knife.Mass;
        knifeDamping = shapes.Knife.Damping;
        for (var i = 0; i < knives.Length; i++)
        {
            var direction = Aim.Direction(Aim.Angle(Vector2.Zero, layout.KnifeVelocities[i]));
            knives[i] = new Knife { P = layout.KnifeStarts[i], Direction = direction };
            Throw(ref knives[i]);
        }
        // Cells as wide as the largest pair reach, so a look spans the few cells round a point.
        feetGrid = new UniformGrid(2f * maxFeet, maxFeet);
        hitGrid = new UniformGrid(maxHit + knifeRadius, maxHit);
    }

    /// <summary>What the last step found touching.</summary>
    public StressOverlaps Overlaps { get; private set; }

    /// <summary>Takes the engine stage's places and speeds, as the bare world does; the solver starts cold.</summary>
    public void SyncFrom(GameStress stage)
    {
        var from = stage.Bodies;
        for (var i = 0; i < movers.Length; i++)
        {
            var p = from[i].Transform.Position;
            movers[i].P = new Vector2(p.X, p.Y);
            movers[i].V = from[i].Velocity;
        }
        for (var i = 0; i < knives.Length; i++)
        {
            var p = from[movers.Length + i].Transform.Position;
            knives[i].P = new Vector2(p.X, p.Y);
            knives[i].V = from[movers.Length + i].Velocity;
        }
        previousCount = 0;
        step = stage.Engine.Time.FixedStepCount + 1;
    }

    public void Step()
    {
        movers[0].P = StressLayout.HeroAt(step);
        var sensors = Sense();
        for (var i = 0; i < knives.Length; i++)
        {
            ref var k = ref knives[i];
            if (k.V.LengthSquared() < GameStress.KnifeRethrowSpeed * GameStress.KnifeRethrowSpeed) Throw(ref k);
            layout.Wrap(ref k.P);
        }
        var (knifeHits, strikeHits) = FindHits();
        var (crowd, heroTouches) = FindContacts();
        Overlaps = new StressOverlaps(sensors, knifeHits, strikeHits, crowd, heroTouches);

        IntegrateVelocities();
        SolveVelocities();
        IntegratePositions();
        SolvePositions();
        step++;
    }

    /// <summary>The hero-only circles as distance checks; an enemy whose sight holds the hero pushes towards it.</summary>
    private int Sense()
    {
        var touching = 0;
        var feet = movers[0].P + heroFeetAt;
        for (var i = 0; i < foes.Length; i++)
        {
            ref var m = ref movers[1 + i];
            var kind = foes[i].Kind * SensorsPerEnemy;
            var sees = false;
            for (var j = 0; j < SensorsPerEnemy; j++)
            {
                var reach = senseReach[kind + j];
                if (Vector2.DistanceSquared(m.P + senseAt[kind + j], feet) > reach * reach) continue;
                touching++;
                if (j == 0) sees = true;
            }
            if (!sees) continue;
            var d = movers[0].P - m.P;
            var flat = d.Length();
            // Depth follows height, so the closing distance weighs a vertical gap by √2.
            var full = MathF.Sqrt(d.X * d.X + 2f * d.Y * d.Y);
            if (full <= foes[i].Closing || flat < 1e-4f) continue;
            m.F += d * (MoveSpeed / flat);
        }
        return touching;
    }

    private (int Knives, int Strike) FindHits()
    {
        for (var i = 0; i < foes.Length; i++) hitCentres[i] = movers[1 + i].P + foes[i].HitAt;
        hitGrid.Build(hitCentres);
        var knifeHits = 0;
        for (var i = 0; i < knives.Length; i++) knifeHits += CountHits(knives[i].P, knifeRadius);
        return (knifeHits, CountHits(movers[0].P + strikeAt, strike));
    }

    private int CountHits(Vector2 at, float radius)
    {
        var hits = 0;
        hitGrid.CellsAround(at, radius, out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var (from, to) = hitGrid.Cell(x, y);
                for (var s = from; s < to; s++)
                {
                    var e = hitGrid.Items[s];
                    var reach = radius + foes[e].Hit;
                    if (Vector2.DistanceSquared(at, hitCentres[e]) <= reach * reach) hits++;
                }
            }
        return hits;
    }

    /// <summary>Touching feet in the grid of feet, each pair once, carrying its impulse from the last step if it touched then too.</summary>
    private (int Crowd, int Hero) FindContacts()
    {
        (previous, contacts) = (contacts, previous);
        previousCount = contactCount;
        contactCount = 0;
        IndexPrevious();
        for (var i = 0; i < movers.Length; i++) feetCentres[i] = movers[i].P + movers[i].FeetAt;
        feetGrid.Build(feetCentres);
        int crowd = 0, hero = 0;
        for (var a = 0; a < movers.Length; a++)
        {
            var pa = feetCentres[a];
            var ra = movers[a].Feet;
            feetGrid.CellsAround(pa, ra, out var x0, out var y0, out var x1, out var y1);
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var (from, to) = feetGrid.Cell(x, y);
                    for (var s = from; s < to; s++)
                    {
                        var b = feetGrid.Items[s];
                        if (b <= a) continue;
                        var d = feetCentres[b] - pa;
                        var reach = ra + movers[b].Feet;
                        var dist2 = d.LengthSquared();
                        if (dist2 > reach * reach) continue;
                        var dist = MathF.Sqrt(dist2);
                        AddContact(a, b, dist > 1e-6f ? d / dist : Vector2.UnitX);
                        if (a == 0) hero++;
                        else crowd++;
                    }
                }
        }
        return (crowd, hero);
    }

    private void AddContact(int a, int b, Vector2 normal)
    {
        if (contactCount == contacts.Length) Array.Resize(ref contacts, contacts.Length * 2);
        var mass = movers[a].InvMass + movers[b].InvMass;
        contacts[contactCount++] = new Contact
        {
            A = a, B = b, Normal = normal, NormalMass = mass > 0f ? 1f / mass : 0f, Impulse = CarriedImpulse(a, b),
        };
    }

    /// <summary>An open-addressed table of the last step's pairs, for warm starting.</summary>
    private void IndexPrevious()
    {
        // A power of two, at most half full.
        if (carryTable.Length < previousCount * 2) carryTable = new int[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)previousCount * 4)];
        Array.Fill(carryTable, -1);
        var mask = carryTable.Length - 1;
        for (var i = 0; i < previousCount; i++)
        {
            var slot = Hash(previous[i].A, previous[i].B) & mask;
            while (carryTable[slot] >= 0) slot = (slot + 1) & mask;
            carryTable[slot] = i;
        }
    }

    private float CarriedImpulse(int a, int b)
    {
        if (previousCount == 0) return 0f;
        var mask = carryTable.Length - 1;
        for (var slot = Hash(a, b) & mask; carryTable[slot] >= 0; slot = (slot + 1) & mask)
        {
            ref var c = ref previous[carryTable[slot]];
            if (c.A == a && c.B == b) return c.Impulse;
        }
        return 0f;
    }

    private static int Hash(int a, int b) => (int)(((uint)a * 0x9E3779B1u) ^ ((uint)b * 0x85EBCA77u));

    private void IntegrateVelocities()
    {
        for (var i = 0; i < movers.Length; i++)
        {
            ref var m = ref movers[i];
            m.V = (m.V + Dt * m.InvMass * m.F) * Math.Clamp(1f - Dt * m.Damping, 0f, 1f);
            m.F = Vector2.Zero;
        }
        for (var i = 0; i < knives.Length; i++)
        {
            ref var k = ref knives[i];
            k.V *= Math.Clamp(1f - Dt * knifeDamping, 0f, 1f);
        }
    }

    private void SolveVelocities()
    {
        for (var i = 0; i < contactCount; i++)
        {
            ref var c = ref contacts[i];
            var p = c.Impulse * c.Normal;
            movers[c.A].V -= movers[c.A].InvMass * p;
            movers[c.B].V += movers[c.B].InvMass * p;
        }
        for (var it = 0; it < VelocityIterations; it++)
            for (var i = 0; i < contactCount; i++)
            {
                ref var c = ref contacts[i];
                ref var a = ref movers[c.A];
                ref var b = ref movers[c.B];
                var vn = Vector2.Dot(b.V - a.V, c.Normal);
                var total = MathF.Max(c.Impulse - c.NormalMass * vn, 0f);
                var p = (total - c.Impulse) * c.Normal;
                c.Impulse = total;
                a.V -= a.InvMass * p;
                b.V += b.InvMass * p;
            }
    }

    private void IntegratePositions()
    {
        for (var i = 0; i < movers.Length; i++)
        {
            ref var m = ref movers[i];
            m.V = Capped(m.V);
            m.P += Dt * m.V;
        }
        for (var i = 0; i < knives.Length; i++)
        {
            ref var k = ref knives[i];
            k.V = Capped(k.V);
            k.P += Dt * k.V;
        }
    }

    private static Vector2 Capped(Vector2 v)
    {
        var t = Dt * v;
        var t2 = t.LengthSquared();
        return t2 > MaxTranslation * MaxTranslation ? v * (MaxTranslation / MathF.Sqrt(t2)) : v;
    }

    /// <summary>Pushes overlapping feet apart, as far as the slop and the largest correction allow, until all are near enough.</summary>
    private void SolvePositions()
    {
        for (var it = 0; it < PositionIterations; it++)
        {
            var minSeparation = 0f;
            for (var i = 0; i < contactCount; i++)
            {
                ref var c = ref contacts[i];
                ref var a = ref movers[c.A];
                ref var b = ref movers[c.B];
                var d = b.P + b.FeetAt - (a.P + a.FeetAt);
                var dist = d.Length();
                var normal = dist > 1e-6f ? d / dist : c.Normal;
                var separation = dist - a.Feet - b.Feet;
                minSeparation = MathF.Min(minSeparation, separation);
                var correction = Math.Clamp(Baumgarte * (separation + LinearSlop), -MaxLinearCorrection, 0f);
                var p = -c.NormalMass * correction * normal;
                a.P -= a.InvMass * p;
                b.P += b.InvMass * p;
            }
            if (minSeparation >= -3f * LinearSlop) break;
        }
    }

    private void Throw(ref Knife k) => k.V += k.Direction * (GameStress.KnifeForce * Dt * knifeInvMass);
}
