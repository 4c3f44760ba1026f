using System.Reflection;

namespace Jianghu.Game;

/// <summary>The game's version, set once for the whole build (the Version property of Directory.Build.props).</summary>
public static class GameVersion
{
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
