using System.Reflection;

namespace Jianghu.Game;

/// <summary>Settings fixed when the game was built (MSBuild properties stored as assembly metadata).</summary>
public static class BuildSettings
{
    public static string Get(string key) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value ?? "";
}
