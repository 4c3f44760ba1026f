using Jianghu.Engine.Platform;

namespace Jianghu.Game;

/// <summary>What the hero may take between two waves of the endless mode.</summary>
public enum EndlessUpgrade
{
    /// <summary>One more knife in each volley, along the spread table.</summary>
    MoreKnives,
    /// <summary>Volleys come a fifth sooner.</summary>
    FasterVolleys,
    /// <summary>One more heart, up to what the display holds.</summary>
    ExtraHeart,
    /// <summary>A companion that follows and takes a hit for the hero.</summary>
    Companion,
    /// <summary>The knives reach one unit further.</summary>
    LongerReach,
}

/// <summary>The upgrades on offer and what each does; the three offered are drawn by the run's own random.</summary>
public static class EndlessUpgrades
{
    public const int Offered = 3;
    public const float FasterBy = 0.8f;
    public const float FastestVolley = 1.5f;
    public const int FurthestReach = 8;
    public const int MostHearts = 4;
    /// <summary>The widest volley the spread table has.</summary>
    public static int MostKnives => Game.volley_spread.Length;
    /// <summary>As many companions as the hero has places for them to walk.</summary>
    public static int MostCompanions => HeroTemplates.FollowSlotCount;

    public static readonly (EndlessUpgrade Kind, string Name, string Says)[] All =
    [
        (EndlessUpgrade.MoreKnives, "飛刀加一", "每輪多擲一把飛刀"),
        (EndlessUpgrade.FasterVolleys, "出手更快", "擲刀的間隔縮短"),
        (EndlessUpgrade.ExtraHeart, "生命加一", "多一格生命"),
        (EndlessUpgrade.Companion, "同伴相隨", "一位同伴替你擋下一擊"),
        (EndlessUpgrade.LongerReach, "射程更遠", "飛刀飛得更遠"),
    ];

    public static string NameOf(EndlessUpgrade kind) => All[(int)kind].Name;

    public static string SaysOf(EndlessUpgrade kind) => All[(int)kind].Says;

    /// <summary>
    /// Three different upgrades, drawn by <paramref name="random"/> from those that still do something
    /// (no knife past the widest volley, no companion past the places beside the hero, no heart past <see cref="MostHearts"/>, no volley faster than the
    /// fastest, no reach past the furthest).
    /// </summary>
    public static EndlessUpgrade[] Choose(GameRandom random, int maxHp, float volleyTime, int reach, int knives, int companions)
    {
        var open = new List<EndlessUpgrade>();
        foreach (var (kind, _, _) in All)
        {
            if (kind == EndlessUpgrade.MoreKnives && knives >= MostKnives) continue;
            if (kind == EndlessUpgrade.Companion && companions >= MostCompanions) continue;
            if (kind == EndlessUpgrade.ExtraHeart && maxHp >= MostHearts) continue;
            if (kind == EndlessUpgrade.FasterVolleys && volleyTime <= FastestVolley) continue;
            if (kind == EndlessUpgrade.LongerReach && reach >= FurthestReach) continue;
            open.Add(kind);
        }
        var chosen = new EndlessUpgrade[Math.Min(Offered, open.Count)];
        for (var i = 0; i < chosen.Length; i++)
        {
            var at = random.Range(0, open.Count);
            chosen[i] = open[at];
            open.RemoveAt(at);
        }
        return chosen;
    }
}
