using System.Numerics;

namespace Jianghu.Bench;

/// <summary>
/// The stress stage both worlds are built from: 300 chasing enemies with three sight circles and a
/// hit box each, a hero walking a circle, and 1,000 knives in flight that wrap round the arena.
/// </summary>
public sealed class StressLayout
{
    public const int EnemyCount = 300;
    public const int KnifeCount = 1000;
    public const float ArenaHalf = 25f;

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
    public readonly Vector2[] KnifeStarts = new Vector2[KnifeCount];
    public readonly Vector2[] KnifeVelocities = new Vector2[KnifeCount];

    /// <param name="enemies">The crowd's size; the scaling row packs more into the same ring, so the crowd grows denser.</param>
    public StressLayout(int seed = 7, int enemies = EnemyCount)
    {
        var rng = new Random(seed);
        EnemyStarts = new Vector2[enemies];
        for (var i = 0; i < enemies; i++)
        {
            var angle = rng.NextSingle() * MathF.Tau;
            var dist = 6f + rng.NextSingle() * 16f;
            EnemyStarts[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * dist;
        }
        for (var i = 0; i < KnifeCount; i++)
        {
            KnifeStarts[i] = new Vector2(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f) * ArenaHalf;
            var angle = rng.NextSingle() * MathF.Tau;
            KnifeVelocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * KnifeSpeed;
        }
    }

    public int Enemies => EnemyStarts.Length;

    public static Vector2 HeroAt(long step)
    {
        var a = step * 0.02f * HeroWalkSpeed;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * HeroWalkRadius;
    }

    /// <summary>Where a knife that left the arena comes back in, or null while it is inside.</summary>
    public static bool Wrap(ref Vector2 p)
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
