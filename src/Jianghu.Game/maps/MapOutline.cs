using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

/// <summary>The outline polygon of a map layer in world coordinates: the camera bounds and the walkable area.</summary>
public class MapOutline : Behaviour
{
    public Vector2[] Points = [];

    /// <summary>Whether a point lies inside the outline (even-odd rule).</summary>
    public bool Contains(Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
        {
            var a = Points[i];
            var b = Points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
