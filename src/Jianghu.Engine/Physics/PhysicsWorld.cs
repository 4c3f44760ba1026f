namespace Jianghu.Engine.Physics;

/// <summary>The 2D physics world over Aether.Physics2D. (Being filled in.)</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(GameEngine engine) { }

    /// <summary>The layer matrix; set it up before bodies are created.</summary>
    public PhysicsLayers Layers { get; } = new();

    internal void Step(float dt) { }

    internal void DeliverContacts() { }
}
