using System.Globalization;
using System.Reflection;
using Jianghu.Engine.Adverts;

namespace Jianghu.Game;

/// <summary>Settings fixed when the game was built (MSBuild properties stored as assembly metadata).</summary>
public static class BuildSettings
{
    public static string Get(string key) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value ?? "";

    /// <summary>The cap the game asks of the advert networks on interstitials; the host hands it to them.</summary>
    public static InterstitialCap AdvertCap =>
        new(Seconds("InterstitialCapSeconds"), Seconds("InterstitialAfterRewardedSeconds"));

    private static float Seconds(string key) =>
        float.TryParse(Get(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f ? s : 0f;
}
