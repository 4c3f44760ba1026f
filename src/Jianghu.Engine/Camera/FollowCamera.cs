using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Camera;

/// <summary>
/// Follows a target smoothly; confined so that its view stays inside a polygon (a map smaller than
/// the view is centred). The host reads <see cref="ViewCentre"/> to draw. (Being filled in.)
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

    /// <summary>Centre of the view in world units.</summary>
    public Vector2 ViewCentre { get; set; }

    /// <summary>Confines the view to the polygon (world coordinates); null lifts the confinement.</summary>
    public void Confine(IReadOnlyList<Vector2>? polygon) => throw new NotImplementedException();

    public IReadOnlyList<Vector2>? Bounds => throw new NotImplementedException();

    /// <summary>Jumps straight to the target (after a scene load).</summary>
    public void SnapToTarget() => throw new NotImplementedException();
}
