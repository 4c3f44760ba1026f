using System.Globalization;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Replays;
using Jianghu.Engine.Storage;
using Jianghu.Game;

namespace Jianghu.Desktop;

/// <summary>The start options a replay carries in its header, and the run begun again from them.</summary>
internal static class ReplayStart
{
    private const string Ads = "ads", Scene = "scene", Section = "section", Role = "role", GrantShoot = "grant-shoot";

    /// <summary>Written when the file is saved, for whoever reads it: the role of the run at that moment.</summary>
    public const string RunRole = "run-role";

    public static ReplayHeader Header(HostOptions o, int seed, DateTime now, IReadOnlyDictionary<string, int> store)
    {
        var start = new Dictionary<string, string>(StringComparer.Ordinal) { [Ads] = o.Ads.ToString().ToLowerInvariant() };
        if (o.Scene != null) start[Scene] = o.Scene;
        if (o.Section is { } section) start[Section] = section.ToString(CultureInfo.InvariantCulture);
        if (o.Role is { } role) start[Role] = role.ToString(CultureInfo.InvariantCulture);
        if (o.GrantShoot) start[GrantShoot] = "1";
        return new ReplayHeader(GameVersion.Current, seed, now, store, start);
    }

    /// <summary>The header as it is saved now: with the role the run is playing.</summary>
    public static ReplayHeader AtSave(ReplayHeader h) =>
        h with { Start = new Dictionary<string, string>(h.Start) { [RunRole] = Logo.role_hp_level.ToString(CultureInfo.InvariantCulture) } };

    public static HostOptions Apply(HostOptions o, ReplayHeader h)
    {
        string? Get(string key) => h.Start.TryGetValue(key, out var v) ? v : null;
        int? Int(string key) => Get(key) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : null;
        return o with
        {
            Seed = h.Seed,
            Ads = Get(Ads) is { } ads ? Enum.Parse<AdFill>(ads, ignoreCase: true) : AdFill.Fill,
            Scene = Get(Scene),
            Section = Int(Section),
            Role = Int(Role),
            GrantShoot = Get(GrantShoot) == "1",
            Autoplay = false,
        };
    }

    public static MemorySettingsStore Store(ReplayHeader h)
    {
        var store = new MemorySettingsStore();
        foreach (var (k, v) in h.Store) store.SetInt(k, v);
        return store;
    }
}
