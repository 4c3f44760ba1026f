namespace Jianghu.Engine.Platform;

/// <summary>Uniform random numbers from a seedable source.</summary>
public sealed class GameRandom(int seed)
{
    private Random random = new(seed);

    /// <summary>Starts the sequence again from <paramref name="seed"/> (a run that must be the same on every machine).</summary>
    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="maxExclusive"/> − 1.</summary>
    public int Range(int min, int maxExclusive) => random.Next(min, maxExclusive);

    /// <summary>A real number from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    public float Value => (float)random.NextDouble();
}
