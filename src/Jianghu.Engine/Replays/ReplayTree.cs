using System.Globalization;
using System.Text;
using Jianghu.Engine.Input;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Replays;

/// <summary>How a replay names what it acts on: a button by its place in the scene's tree, the scene's stick.</summary>
internal static class ReplayTree
{
    /// <summary>Child indices from the scene's roots down, such as "2/0/5".</summary>
    public static string PathOf(GameObject o)
    {
        var parts = new List<int>();
        for (var at = o; at != null; at = at.Parent)
        {
            var siblings = at.Parent?.Children ?? at.Scene.Roots;
            parts.Add(IndexOf(siblings, at));
        }
        parts.Reverse();
        var s = new StringBuilder();
        foreach (var p in parts) s.Append(s.Length > 0 ? "/" : "").Append(p.ToString(CultureInfo.InvariantCulture));
        return s.ToString();
    }

    public static GameObject? Find(Scene scene, string path)
    {
        GameObject? at = null;
        foreach (var part in path.Split('/'))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var i)) return null;
            var list = at?.Children ?? scene.Roots;
            if (i >= list.Count) return null;
            at = list[i];
        }
        return at;
    }

    /// <summary>The scene's on-screen stick, the one the host drives.</summary>
    public static VirtualJoystick? Joystick(Scene scene)
    {
        // Looked for every frame: an index loop boxes no enumerator.
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].GetBehaviourInChildren<VirtualJoystick>() is { } j) return j;
        return null;
    }

    private static int IndexOf(IReadOnlyList<GameObject> list, GameObject o)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], o)) return i;
        return -1;
    }
}
