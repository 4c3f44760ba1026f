using System.Numerics;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tweens;

/// <summary>
/// Tweens of transforms with the default easing (ease-out quad), run in scaled time after each fixed
/// step. Pause and stop act on every tween of a target. (Being filled in.)
/// </summary>
public sealed class TweenRunner
{
    /// <summary>Moves the target's world position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public void Move(Transform target, Vector3 to, float duration) => throw new NotImplementedException();

    /// <summary>Moves only the target's world y (its height) to <paramref name="y"/>.</summary>
    public void MoveY(Transform target, float y, float duration) => throw new NotImplementedException();

    /// <summary>Scales the target's local scale to <paramref name="to"/>.</summary>
    public void Scale(Transform target, Vector3 to, float duration) => throw new NotImplementedException();

    /// <summary>Pauses every tween of the target where it stands.</summary>
    public void Pause(Transform target) => throw new NotImplementedException();

    public void Resume(Transform target) => throw new NotImplementedException();

    /// <summary>Stops and drops every tween of the target where it stands.</summary>
    public void Stop(Transform target) => throw new NotImplementedException();

    /// <summary>Number of live tweens on the target (tests).</summary>
    public int CountOf(Transform target) => throw new NotImplementedException();

    internal void Step(float dt) { }

    internal void Clear() { }
}
