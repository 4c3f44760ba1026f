using Jianghu.Engine.Animation;
using Jianghu.Engine.Camera;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Desktop.Rendering;

/// <summary>One thing to draw in the world: its renderer, the depth it sorts by and its place in the hierarchy.</summary>
internal readonly record struct WorldItem(Behaviour Renderer, float Depth, int Order);

/// <summary>
/// Collects the world's renderers (sprites, shapes, world texts, rigs) of live objects that are not
/// under a canvas, and orders them for drawing: larger depth first (depth = world z + the renderer's
/// bias), so with z = y − 20 lower objects stand in front; equal depths keep hierarchy order.
/// The same walk notes the camera.
/// </summary>
internal sealed class WorldDrawList
{
    private readonly List<WorldItem> items = new();
    private readonly Comparison<WorldItem> byDepth = static (a, b) =>
    {
        var c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    public IReadOnlyList<WorldItem> Items => items;

    /// <summary>The first live follow camera, if any.</summary>
    public FollowCamera? Camera { get; private set; }

    public void Collect(Scene scene)
    {
        items.Clear();
        Camera = null;
        var order = 0;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], 0f, 1f, ref order);
        items.Sort(byDepth);
    }

    /// <summary>
    /// <paramref name="parentZ"/> and <paramref name="parentZScale"/> place a local depth in the world
    /// (world z = parentZ + parentZScale × local z, as the transform maps it), carried down the walk
    /// so that no object's depth walks back up its chain.
    /// </summary>
    private void Walk(GameObject obj, float parentZ, float parentZScale, ref int order)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Canvas) return; // the UI pass draws canvases
        var t = obj.Transform;
        var z = parentZ + parentZScale * t.LocalPosition.Z;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Enabled) continue;
            float bias;
            switch (b)
            {
                case SpriteRenderer s: bias = s.DepthBias; break;
                case ShapeRenderer s: bias = s.DepthBias; break;
                case WorldText: bias = 0f; break;
                case SkeletonAnimation: bias = 0f; break;
                case FollowCamera cam: Camera ??= cam; continue;
                default: continue;
            }
            items.Add(new WorldItem(b, z + bias, order++));
        }
        var children = obj.Children;
        if (children.Count == 0) return;
        var zScale = parentZScale * t.LocalScale.Z;
        for (var i = 0; i < children.Count; i++) Walk(children[i], z, zScale, ref order);
    }
}
