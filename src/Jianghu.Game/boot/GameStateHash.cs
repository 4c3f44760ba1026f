using System.Collections;
using System.Globalization;
using System.Reflection;
using Jianghu.Engine.Replays;

namespace Jianghu.Game;

/// <summary>
/// The game's static state (the profile on <see cref="Logo"/>, the run's flags on <see cref="Game"/>)
/// for a replay's state hash. Read by reflection, so a field added later is covered too.
/// </summary>
public static class GameStateHash
{
    private static readonly FieldInfo[] Fields =
        [.. new[] { typeof(Logo), typeof(Game) }
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .OrderBy(f => f.DeclaringType!.Name + "." + f.Name, StringComparer.Ordinal)];

    public static void Add(StateHasher h)
    {
        foreach (var f in Fields)
        {
            h.Add(f.Name);
            switch (f.GetValue(null))
            {
                case null: h.Add("null"); break;
                case string s: h.Add(s); break;
                case float v: h.Add(v); break;
                case double v: h.Add(v); break;
                case IEnumerable list:
                    foreach (var item in list) h.Add(Convert.ToString(item, CultureInfo.InvariantCulture) ?? "");
                    break;
                case var v: h.Add(Convert.ToString(v, CultureInfo.InvariantCulture) ?? ""); break;
            }
        }
    }
}
