using System.Numerics;
using Jianghu.Engine.Graphics;
using Jianghu.Engine.Physics;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.UI;

namespace Jianghu.Engine.Replays;

/// <summary>
/// A hash of what a run has come to: the scene, the clock, every object (name, active flag, place,
/// turn, scale, its behaviours and their on/off state), bodies' speeds, texts on screen, plus what the
/// game adds of its own (its static state). Two runs with the same hash are the same run.
/// </summary>
public static class StateHash
{
    public static string Of(GameEngine engine, Action<StateHasher>? game = null)
    {
        using var h = new StateHasher();
        return StateHasher.Hex(Of(h, engine, game));
    }

    /// <summary>The hash through a hasher the caller keeps, as a number (<see cref="StateHasher.Hex"/> gives the text).</summary>
    public static UInt128 Of(StateHasher h, GameEngine engine, Action<StateHasher>? game = null)
    {
        h.Add(engine.Scene.Name);
        h.Add(engine.Time.FixedStepCount);
        h.Add(engine.Time.Time);
        h.Add(engine.Time.TimeScale);
        foreach (var root in engine.Scene.Roots) Add(h, root);
        game?.Invoke(h);
        return h.FinishValue();
    }

    private static void Add(StateHasher h, GameObject o)
    {
        h.Add(o.Name);
        h.Add(o.ActiveSelf);
        var t = o.Transform;
        Add(h, t.LocalPosition);
        h.Add(t.LocalRotation);
        Add(h, t.LocalScale);
        foreach (var b in o.Behaviours)
        {
            h.Add(b.KindName.Length > 0 ? b.KindName : b.GetType().Name);
            h.Add(b.Enabled);
            switch (b)
            {
                case Body2D body:
                    h.Add(body.Velocity.X);
                    h.Add(body.Velocity.Y);
                    break;
                case UiText text:
                    h.Add(text.Text);
                    break;
                case SpriteRenderer sprite:
                    h.Add(sprite.Sprite);
                    break;
            }
        }
        h.Add(o.Children.Count);
        foreach (var c in o.Children) Add(h, c);
    }

    private static void Add(StateHasher h, Vector3 v)
    {
        h.Add(v.X);
        h.Add(v.Y);
        h.Add(v.Z);
    }
}
