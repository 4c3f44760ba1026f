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

    /// <summary>Each upgrade's name and line on its card, and the picture above the line (its sprite, its size on the card).</summary>
    public static readonly (EndlessUpgrade Kind, string Name, string Says, string Icon, float IconWidth, float IconHeight)[] All =
    [
        (EndlessUpgrade.MoreKnives, "飛刀加一", "每輪多擲一把飛刀", "sp_shoot", 64f, 64f),
        (EndlessUpgrade.FasterVolleys, "出手更快", "擲刀的間隔縮短", "knife", 22f, 66f),
        (EndlessUpgrade.ExtraHeart, "生命加一", "多一格生命", "ui_hp", 60f, 60f),
        (EndlessUpgrade.Companion, "同伴相隨", "一位同伴替你擋下一擊", "ui_bro", 60f, 60f),
        (EndlessUpgrade.LongerReach, "射程更遠", "飛刀飛得更遠", "knife_item", 33f, 66f),
    ];

    public static string NameOf(EndlessUpgrade kind) => All[(int)kind].Name;

    public static string SaysOf(EndlessUpgrade kind) => All[(int)kind].Says;

    public static (string Sprite, float Width, float Height) IconOf(EndlessUpgrade kind) => (All[(int)kind].Icon, All[(int)kind].IconWidth, All[(int)kind].IconHeight);

    /// <summary>
    /// Three different upgrades, drawn by <paramref name="random"/> from those that still do something
    /// (no knife past the widest volley, no companion past the places beside the hero, no heart past
    /// <see cref="MostHearts"/>, no volley faster than the fastest, no reach past the furthest).
    /// </summary>
    public static EndlessUpgrade[] Choose(GameRandom random, int maxHp, float volleyTime, int reach, int knives, int companions)
    {
        var open = new List<EndlessUpgrade>();
        foreach (var (kind, _, _, _, _, _) in All)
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
