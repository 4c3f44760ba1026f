using Jianghu.Engine.Audio;
using System.Globalization;
using System.Numerics;

namespace Jianghu.Game;

// Spawning during play: enemies of a numbered kind, the stage's boss and bombs.
public partial class Game
{
    // The enemies' death sounds (given by the scene).
    public AudioSource[] as_dead = [];

    /// <summary>The stage's enemies that have started and not yet been removed, in the order they started.</summary>
    internal readonly List<Enemy> enemies = new(256);

    /// <summary>An ordinary enemy of kind <paramref name="index"/> (its template: <see cref="EnemyKind.TemplatePath"/>).</summary>
    public void addEnemy(int index, Vector3 pos)
    {
        var obj = Engine.Instantiate(EnemyKind.TemplatePath(index), pos, 0f, sp_layer);
        obj.GetRequiredBehaviour<Enemy>().initEnemy();
    }

    /// <summary>The stage's boss at x = 3 or −3 (even odds), y from −6 to 1.6, depth −1.</summary>
    public void addBoss()
    {
        var r = Engine.Random.Range(0, 100);
        var x = r < 50 ? 3f : -3f;
        var y = Engine.Random.Range(-6f, 1.6f);
        var path = "Pre/sp_boss" + (Logo.all_boss_index - 10).ToString(CultureInfo.InvariantCulture);
        var obj = Engine.Instantiate(path, new Vector3(x, y, -1f), 0f, sp_layer);
        var enemy = obj.GetRequiredBehaviour<Enemy>();
        enemy.is_boss = true;
        enemy.initEnemy();
    }

    /// <summary>A bomb at <paramref name="pos"/>; its template decides everything it does.</summary>
    public void addZhaDan(int index, Vector3 pos) => Engine.Instantiate("Pre/sp_zha", pos, 0f, sp_layer);

    /// <summary>
    /// A shuffled copy of <paramref name="list"/>: each item in turn is inserted at a uniformly drawn
    /// place of the result. The list itself is left as it was.
    /// </summary>
    public static List<T> RandomSortList<T>(List<T> list)
    {
        var random = new Random(Environment.TickCount);
        var result = new List<T>(list.Count);
        foreach (var item in list) result.Insert(random.Next(0, result.Count + 1), item);
        return result;
    }
}
