using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Camera;

/// <summary>
/// Follows a target smoothly in real frame time (so it settles even while the game is paused) and is
/// confined so that its view stays inside a polygon's bounding box; on an axis where the map is
/// smaller than the view, the view is centred on the map. The host reads <see cref="ViewCentre"/>
/// and <see cref="ViewSize"/> to draw.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? Target;

    /// <summary>World units visible from the bottom to the top of the view.</summary>
    public float ViewHeight = 11f;

    /// <summary>Width ÷ height of the view.</summary>
    public float Aspect = 16f / 9f;

    /// <summary>How quickly the camera catches up, per second (larger is snappier).</summary>
    public float Smoothing = 6f;

    private Vector2[]? bounds;
    private Vector2 boundsMin, boundsMax;

    /// <summary>Centre of the view in world units.</summary>
    public Vector2 ViewCentre { get; set; }

    /// <summary>Width and height of the view in world units.</summary>
    public Vector2 ViewSize => new(ViewHeight * Aspect, ViewHeight);

    /// <summary>Confines the view to the polygon (world coordinates); null lifts the confinement.</summary>
    public void Confine(IReadOnlyList<Vector2>? polygon)
    {
        if (polygon == null)
        {
            bounds = null;
            return;
        }
        if (polygon.Count == 0) throw new ArgumentException("a confining polygon needs at least one point", nameof(polygon));
        bounds = polygon.ToArray();
        boundsMin = boundsMax = bounds[0];
        foreach (var p in bounds)
        {
            boundsMin = Vector2.Min(boundsMin, p);
            boundsMax = Vector2.Max(boundsMax, p);
        }
        ViewCentre = Clamp(ViewCentre);
    }

    public IReadOnlyList<Vector2>? Bounds => bounds;

    /// <summary>Jumps straight to the target (after a scene load).</summary>
    public void SnapToTarget()
    {
        if (TargetPoint() is { } p) ViewCentre = p;
        ViewCentre = Clamp(ViewCentre);
    }

    /// <summary>The view centre the camera would settle on for a target at <paramref name="point"/>.</summary>
    public Vector2 Clamp(Vector2 point)
    {
        if (bounds == null) return point;
        var half = ViewSize * 0.5f;
        return new Vector2(
            ClampAxis(point.X, boundsMin.X, boundsMax.X, half.X),
            ClampAxis(point.Y, boundsMin.Y, boundsMax.Y, half.Y));
    }

    protected internal override void OnStart() => SnapToTarget();

    protected internal override void OnFrame()
    {
        if (TargetPoint() is { } p)
        {
            // Frame-rate independent: the same share of the gap closes per second at any frame time.
            var k = 1f - MathF.Exp(-Smoothing * Time.UnscaledDeltaTime);
            ViewCentre = Vector2.Lerp(ViewCentre, p, k);
        }
        ViewCentre = Clamp(ViewCentre);
    }

    private Vector2? TargetPoint()
    {
        if (Target == null || Target.GameObject.IsDestroyed) return null;
        var p = Target.Position;
        return new Vector2(p.X, p.Y);
    }

    private static float ClampAxis(float v, float min, float max, float half)
    {
        if (max - min <= 2f * half) return (min + max) * 0.5f;
        return Math.Clamp(v, min + half, max - half);
    }
}
