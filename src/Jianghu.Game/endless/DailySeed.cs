using System.Globalization;
using System.Text;

namespace Jianghu.Game;

/// <summary>
/// The seed of the day's daily run: the local date and the game's version, hashed the same way on
/// every machine (FNV-1a over the text), so friends playing the same version on the same day meet
/// the same waves.
/// </summary>
public static class DailySeed
{
    public static int For(DateTime localDate, string version)
    {
        var text = localDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "|" + version;
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }
}
