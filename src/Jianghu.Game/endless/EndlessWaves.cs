namespace Jianghu.Game;

/// <summary>
/// One wave of the endless mode: how many enemies walk in, of which kinds, whether a boss leads it,
/// and how much faster than at the start they close in.
/// </summary>
public sealed record EndlessWave(int Number, (int Kind, int Count)[] Mix, bool Boss, float Speed)
{
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var (_, c) in Mix) n += c;
            return n;
        }
    }
}

/// <summary>
/// The waves of the endless mode as a rule over the wave's number: each larger and a little faster
/// than the last (by wave 20 hundreds stand on the field, past wave 30 over a thousand), the
/// long-reach kinds joining as the waves go on, and a boss at every fifth.
/// </summary>
public static class EndlessWaves
{
    public const int BossEvery = 5;
    private const float SpeedPerWave = 0.03f;
    private const float MaxSpeed = 1.6f;

    /// <summary>The kinds that join, from the wave they first come in, and their share of a wave after.</summary>
    private static readonly (int Kind, int From, int Share)[] Joining =
    [
        (2, 1, 6),    // the thug, from the first wave
        (1, 2, 3),    // the thrower
        (10, 4, 2),   // the spear
        (11, 7, 2),   // the sword
        (12, 10, 1),  // the halberd
    ];

    /// <summary>How many enemies wave <paramref name="number"/> brings: 4 at first, about 400 by wave 20.</summary>
    public static int SizeOf(int number) => 3 + number + number * number;

    public static EndlessWave Of(int number)
    {
        if (number < 1) throw new ArgumentOutOfRangeException(nameof(number), number, "waves are counted from 1");
        var size = SizeOf(number);
        var shares = 0;
        foreach (var (_, from, share) in Joining) if (number >= from) shares += share;
        var mix = new List<(int, int)>();
        var given = 0;
        foreach (var (kind, from, share) in Joining)
        {
            if (number < from) continue;
            var count = size * share / shares;
            mix.Add((kind, count));
            given += count;
        }
        // What the shares leave over goes to the first kind.
        mix[0] = (mix[0].Item1, mix[0].Item2 + size - given);
        var speed = MathF.Min(MaxSpeed, 1f + SpeedPerWave * (number - 1));
        return new EndlessWave(number, [.. mix], number % BossEvery == 0, speed);
    }
}
