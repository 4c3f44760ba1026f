using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using Jianghu.Engine.Replays;

namespace Jianghu.Game;

/// <summary>
/// The game's static state (the profile on <see cref="Logo"/>, the run's flags on <see cref="Game"/>)
/// for a replay's state hash. Found by reflection, so a field added later is covered too; the usual
/// kinds of field are read through compiled getters and hashed as their invariant text, so a
/// checkpoint in the middle of play boxes nothing.
/// </summary>
public static class GameStateHash
{
    private static readonly FieldInfo[] Fields =
        [.. new[] { typeof(Logo), typeof(Game) }
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .OrderBy(f => f.DeclaringType!.Name + "." + f.Name, StringComparer.Ordinal)];

    private static readonly Action<StateHasher>[] Adders = [.. Fields.Select(AdderOf)];

    public static void Add(StateHasher h)
    {
        foreach (var add in Adders) add(h);
    }

    private static Action<StateHasher> AdderOf(FieldInfo f)
    {
        var name = f.Name;
        var type = f.FieldType;
        if (type == typeof(int))
        {
            var get = Getter<int>(f);
            return h => { h.Add(name); h.AddText(get()); };
        }
        if (type == typeof(bool))
        {
            var get = Getter<bool>(f);
            return h => { h.Add(name); h.Add(get() ? bool.TrueString : bool.FalseString); };
        }
        if (type == typeof(float))
        {
            var get = Getter<float>(f);
            return h => { h.Add(name); h.Add(get()); };
        }
        if (type == typeof(string))
        {
            var get = Getter<string?>(f);
            return h => { h.Add(name); h.Add(get() ?? "null"); };
        }
        if (type == typeof(int[]))
        {
            var get = Getter<int[]?>(f);
            return h =>
            {
                h.Add(name);
                if (get() is not { } items) h.Add("null");
                else foreach (var v in items) h.AddText(v);
            };
        }
        if (type == typeof(List<int>))
        {
            var get = Getter<List<int>?>(f);
            return h =>
            {
                h.Add(name);
                if (get() is not { } items) h.Add("null");
                else foreach (var v in items) h.AddText(v);
            };
        }
        return h => AddAnyValue(h, f);
    }

    private static Func<T> Getter<T>(FieldInfo f) => Expression.Lambda<Func<T>>(Expression.Field(null, f)).Compile();

    /// <summary>Any other kind of field, by reflection: the same texts the typed readers hash.</summary>
    private static void AddAnyValue(StateHasher h, FieldInfo f)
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
