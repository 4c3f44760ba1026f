using System.Globalization;
using Jianghu.Engine.Adverts;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Replays;
using Jianghu.Engine.Storage;
using Jianghu.Game;

namespace Jianghu.Desktop;

/// <summary>The start options a replay carries in its header, and the run begun again from them.</summary>
internal static class ReplayStart
{
    private const string Ads = "ads", NoAdCap = "no-ad-cap", Scene = "scene", Section = "section", Role = "role", GrantShoot = "grant-shoot";

    /// <summary>Written when the file is saved, for whoever reads it: the role of the run at that moment.</summary>
    public const string RunRole = "run-role";

    public static ReplayHeader Header(HostOptions o, int seed, DateTime now, IReadOnlyDictionary<string, int> store)
    {
        var start = new Dictionary<string, string>(StringComparer.Ordinal) { [Ads] = o.Ads.ToString().ToLowerInvariant() };
        if (o.NoAdCap) start[NoAdCap] = "1";
        if (o.Scene != null) start[Scene] = o.Scene;
        if (o.Section is { } section) start[Section] = section.ToString(CultureInfo.InvariantCulture);
        if (o.Role is { } role) start[Role] = role.ToString(CultureInfo.InvariantCulture);
        if (o.GrantShoot) start[GrantShoot] = "1";
        return new ReplayHeader(GameVersion.Current, seed, now, store, start);
    }

    /// <summary>The header as it is saved now: with the role the run is playing.</summary>
    public static ReplayHeader AtSave(ReplayHeader h) =>
        h with { Start = new Dictionary<string, string>(h.Start) { [RunRole] = Logo.role_hp_level.ToString(CultureInfo.InvariantCulture) } };

    /// <summary>
    /// The options the replay of <paramref name="path"/> begins with. Its start is held to what the
    /// command line takes: a value it would refuse is refused here, naming the file, before anything runs.
    /// </summary>
    public static HostOptions Apply(HostOptions o, ReplayHeader h, string path)
    {
        string? Get(string key) => h.Start.TryGetValue(key, out var v) ? v : null;
        ReplayException Refuse(string key, string wanted) => new(
            $"replay {path}, line 1 (the header): the start's \"{key}\" is \"{LogText.Printable(Get(key)!)}\"; this game takes {wanted}");
        int? Int(string key, int[] choices)
        {
            if (Get(key) is not { } v) return null;
            if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && choices.Contains(n)) return n;
            throw Refuse(key, CommandLine.Listing(choices.Select(c => c.ToString(CultureInfo.InvariantCulture)).ToArray()));
        }
        string? Choice(string key, string[] choices) =>
            Get(key) is not { } v ? null : choices.Contains(v, StringComparer.Ordinal) ? v : throw Refuse(key, CommandLine.Listing(choices));
        return o with
        {
            Seed = h.Seed,
            Ads = Choice(Ads, CommandLine.AdChoices) is { } ads ? Enum.Parse<AdFill>(ads, ignoreCase: true) : AdFill.Fill,
            NoAdCap = Choice(NoAdCap, ["1"]) != null,
            Scene = Choice(Scene, CommandLine.Scenes),
            Section = Int(Section, CommandLine.Sections),
            Role = Int(Role, CommandLine.Roles),
            GrantShoot = Choice(GrantShoot, ["1"]) != null,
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
