using System.Globalization;

namespace Jianghu.Game;

/// <summary>
/// One role a run can be played with: its name and motto on the title's card, the health a stage
/// starts it with (its health class + 2, which is also its most), its rig, the portrait the end panels
/// and the story show, the picture on its card and the help card, and the title's advert argument
/// that unlocks it (none: always open).
/// </summary>
public sealed record RoleKind(string Name, string Motto, int Health, string Rig, string Face, string Portrait, string HelpCard, int UnlockVideo)
{
    public bool AlwaysOpen => UnlockVideo < 0;
}

/// <summary>The roles, one row each; their count is the table's length, and every reader takes them from here.</summary>
public static class Roles
{
    /// <summary>The title's advert-button argument for the role at <c>i</c> is this plus <c>i</c>.</summary>
    private const int VideoBase = 10;

    public static readonly RoleKind[] All =
    [
        Row(0, "林逸", "身輕如燕", health: 2, open: true),
        Row(1, "柳如霜", "劍走偏鋒", health: 3, open: false),
        Row(2, "悟剛", "銅皮鐵骨", health: 4, open: false),
    ];

    public static int Count => All.Length;

    /// <summary>Role <paramref name="index"/>, kept to the table (a stage opened before any run has role 0).</summary>
    public static RoleKind Of(int index) => All[Clamp(index)];

    public static int Clamp(int index) => Math.Clamp(index, 0, Count - 1);

    public static bool IsRole(int index) => (uint)index < (uint)Count;

    /// <summary>The role that the title's advert argument <paramref name="video"/> unlocks, or −1.</summary>
    public static int ForVideo(int video)
    {
        for (var i = 0; i < All.Length; i++)
            if (!All[i].AlwaysOpen && All[i].UnlockVideo == video) return i;
        return -1;
    }

    // A role's pictures are named by its place in the table.
    private static RoleKind Row(int index, string name, string motto, int health, bool open)
    {
        var n = index.ToString(CultureInfo.InvariantCulture);
        return new RoleKind(name, motto, health, Rig: "hero" + n, Face: "face_hero" + n, Portrait: "role" + n,
            HelpCard: "teach_card" + n, UnlockVideo: open ? -1 : VideoBase + index);
    }
}
