using System.Numerics;
using System.Runtime.InteropServices;
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Tweens;

/// <summary>
/// Tweens of transforms with the default easing (ease-out quad), run in scaled time after each fixed
/// step. Several tweens may drive one target at once: each writes its property every step, in the
/// order they were started, so the latest one wins where they overlap. Pause and stop act on every
/// tween of a target. A tween whose object has been destroyed is dropped.
/// </summary>
public sealed class TweenRunner
{
    // Elapsed time is a sum of float steps; this much short of the duration still counts as the end.
    private const float EndTolerance = 1e-5f;

    private enum Kind : byte { Move, MoveY, Scale }

    private struct Tween
    {
        public Transform Target;
        public Kind Kind;
        public Vector3 From;
        public Vector3 To;
        public float Duration;
        public float Elapsed;
        public bool Paused;
    }

    // Kept in start order; compacted in place so steady state allocates nothing.
    private readonly List<Tween> tweens = new();

    /// <summary>Moves the target's world position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public void Move(Transform target, Vector3 to, float duration) =>
        Start(target, Kind.Move, target.Position, to, duration);

    /// <summary>Moves only the target's world y (its height) to <paramref name="y"/>.</summary>
    public void MoveY(Transform target, float y, float duration) =>
        Start(target, Kind.MoveY, new Vector3(0f, target.Position.Y, 0f), new Vector3(0f, y, 0f), duration);

    /// <summary>Scales the target's local scale to <paramref name="to"/>.</summary>
    public void Scale(Transform target, Vector3 to, float duration) =>
        Start(target, Kind.Scale, target.LocalScale, to, duration);

    /// <summary>Pauses every tween of the target where it stands.</summary>
    public void Pause(Transform target) => SetPaused(target, true);

    /// <summary>Lets the target's paused tweens go on from where they stood.</summary>
    public void Resume(Transform target) => SetPaused(target, false);

    /// <summary>Stops and drops every tween of the target where it stands.</summary>
    public void Stop(Transform target)
    {
        var span = CollectionsMarshal.AsSpan(tweens);
        var write = 0;
        for (var i = 0; i < span.Length; i++)
        {
            if (span[i].Target == target) continue;
            if (write != i) span[write] = span[i];
            write++;
        }
        if (write < tweens.Count) tweens.RemoveRange(write, tweens.Count - write);
    }

    /// <summary>Number of live tweens on the target, paused ones included.</summary>
    public int CountOf(Transform target)
    {
        var n = 0;
        foreach (var t in tweens)
            if (t.Target == target) n++;
        return n;
    }

    /// <summary>Tweens running on any target.</summary>
    public int Count => tweens.Count;

    /// <summary>The default easing: fast at first, settling into the end.</summary>
    public static float EaseOutQuad(float t) => t * (2f - t);

    private void Start(Transform target, Kind kind, Vector3 from, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.GameObject.IsDestroyed) return;
        var tween = new Tween { Target = target, Kind = kind, From = from, To = to, Duration = duration };
        if (!(duration > 0f))
        {
            // Zero (or nonsense) duration: the end value at once.
            Write(ref tween, 1f);
            return;
        }
        tweens.Add(tween);
    }

    private void SetPaused(Transform target, bool paused)
    {
        var span = CollectionsMarshal.AsSpan(tweens);
        for (var i = 0; i < span.Length; i++)
            if (span[i].Target == target) span[i].Paused = paused;
    }

    internal void Step(float dt)
    {
        var span = CollectionsMarshal.AsSpan(tweens);
        var write = 0;
        for (var i = 0; i < span.Length; i++)
        {
            ref var t = ref span[i];
            if (t.Target.GameObject.IsDestroyed) continue;
            var done = false;
            if (!t.Paused)
            {
                t.Elapsed += dt;
                done = t.Elapsed >= t.Duration - EndTolerance;
                Write(ref t, done ? 1f : EaseOutQuad(t.Elapsed / t.Duration));
            }
            if (done) continue;
            if (write != i) span[write] = t;
            write++;
        }
        if (write < tweens.Count) tweens.RemoveRange(write, tweens.Count - write);
    }

    private static void Write(ref Tween t, float k)
    {
        // k == 1 writes the end value itself, not a lerp that could miss it by a rounding error.
        var value = k >= 1f ? t.To : Vector3.Lerp(t.From, t.To, k);
        switch (t.Kind)
        {
            case Kind.Move:
                t.Target.Position = value;
                break;
            case Kind.MoveY:
                var p = t.Target.Position;
                p.Y = value.Y;
                t.Target.Position = p;
                break;
            case Kind.Scale:
                t.Target.LocalScale = value;
                break;
        }
    }

    internal void Clear() => tweens.Clear();
}
