namespace Jianghu.Engine.Physics;

/// <summary>The 2D physics world over Aether.Physics2D. (Being filled in.)</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(GameEngine engine) { }

    internal void Step(float dt) { }

    internal void DeliverContacts() { }
}
