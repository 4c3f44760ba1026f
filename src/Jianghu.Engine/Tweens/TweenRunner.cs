namespace Jianghu.Engine.Tweens;

/// <summary>Tweens of transforms, run in scaled time after the fixed step. (Being filled in.)</summary>
public sealed class TweenRunner
{
    internal void Step(float dt) { }

    internal void Clear() { }
}
