namespace Jianghu.Engine.Animation;

/// <summary>Advances every skeletal animation player and raises their events. (Being filled in.)</summary>
public sealed class AnimationSystem
{
    internal void Step(float dt) { }
}
