using System.Numerics;

namespace Jianghu.Bench;

/// <summary>
/// The stress stage every world is built from: 300 chasing enemies with three sight circles and a
/// hit box each, a hero walking a circle, and 1,000 knives in flight that wrap round the arena.
/// </summary>
/// <remarks>
/// A larger crowd starts from a ring as much wider as keeps the stage's density, and more knives fly
/// in an arena as much larger: a crowd packed ever tighter, or knives ever thicker over it, would make
/// the overlaps grow with the square of the crowd, and the step with them, whatever the engine did.
/// </remarks>
public sealed class StressLayout
{
    public const int EnemyCount = 300;
    public const int KnifeCount = 1000;
    /// <summary>The arena's half width for the stage's 1,000 knives.</summary>
    public const float BaseArenaHalf = 25f;

    public const float EnemyRadius = 0.3f;
    public const float EnemyMass = 1f;
    public const float EnemyDamping = 2f;
    public const float ChaseForce = 8f;
    public static readonly float[] SenseRadii = [4f, 1f, 0.5f];
    public static readonly Vector2 HitBoxOffset = new(0f, 0.4f);
    public static readonly Vector2 HitBoxSize = new(0.6f, 0.8f);

    public const float HeroRadius = 0.4f;
    public const float HeroWalkRadius = 3f;
    public const float HeroWalkSpeed = 0.8f;   // radians per second

    public const float KnifeRadius = 0.1f;
    public const float KnifeMass = 0.1f;
    public const float KnifeSpeed = 15f;

    // Layers.
    public const int Hero = 1, Enemy = 2, Sense = 3, Hit = 4, Knife = 5;

    public readonly Vector2[] EnemyStarts;
    public readonly Vector2[] KnifeStarts;
    public readonly Vector2[] KnifeVelocities;

    /// <summary>Half the arena's width: knives that leave it come back in on the other side.</summary>
    public readonly float ArenaHalf;

    /// <param name="enemies">The crowd's size; past 300 the ring widens with it, so its density stays.</param>
    /// <param name="knives">The knives in flight; past 1,000 the arena widens with them.</param>
    public StressLayout(int seed = 7, int enemies = EnemyCount, int knives = KnifeCount)
    {
        var rng = new Random(seed);
        EnemyStarts = new Vector2[enemies];
        KnifeStarts = new Vector2[knives];
        KnifeVelocities = new Vector2[knives];
        var ring = MathF.Sqrt(Math.Max(1f, enemies / (float)EnemyCount));
        ArenaHalf = BaseArenaHalf * MathF.Sqrt(Math.Max(1f, knives / (float)KnifeCount));
        for (var i = 0; i < enemies; i++)
        {
            var angle = rng.NextSingle() * MathF.Tau;
            var dist = (6f + rng.NextSingle() * 16f) * ring;
            EnemyStarts[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * dist;
        }
        for (var i = 0; i < knives; i++)
        {
            KnifeStarts[i] = new Vector2(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f) * ArenaHalf;
            var angle = rng.NextSingle() * MathF.Tau;
            KnifeVelocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * KnifeSpeed;
        }
    }

    public int Enemies => EnemyStarts.Length;

    public int Knives => KnifeStarts.Length;

    public static Vector2 HeroAt(long step)
    {
        var a = step * 0.02f * HeroWalkSpeed;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * HeroWalkRadius;
    }

    /// <summary>Brings a knife that left the arena back in on the other side; whether it had left.</summary>
    public bool Wrap(ref Vector2 p)
    {
        var moved = false;
        if (p.X > ArenaHalf) { p.X -= 2 * ArenaHalf; moved = true; }
        else if (p.X < -ArenaHalf) { p.X += 2 * ArenaHalf; moved = true; }
        if (p.Y > ArenaHalf) { p.Y -= 2 * ArenaHalf; moved = true; }
        else if (p.Y < -ArenaHalf) { p.Y += 2 * ArenaHalf; moved = true; }
        return moved;
    }

    public static Vector2 ChaseForceToward(Vector2 from, Vector2 target)
    {
        var d = target - from;
        var len = d.Length();
        return len > 1e-4f ? d * (ChaseForce / len) : Vector2.Zero;
    }
}
