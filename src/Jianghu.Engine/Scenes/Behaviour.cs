using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Input;
using Jianghu.Engine.Time;

namespace Jianghu.Engine.Scenes;

/// <summary>
/// Base of every component. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> at once when the object is created (by a scene load or from a
///   template), after the builder has filled its fields; a scene load creates every object before
///   any starts.</item>
/// <item><see cref="OnStart"/> once, before the object's first fixed step or frame, and only once
///   the object is active in the hierarchy.</item>
/// <item>Each fixed step: <see cref="OnFixedStep"/> for active objects; then the physics step; then
///   the contact callbacks (trigger enter, stay, exit; collision begin, end); then tweens and
///   animation events; then removals and a pending scene load take effect.</item>
/// <item>Each frame: <see cref="OnFrame"/>, UI presses, main-thread work; then removals.</item>
/// <item><see cref="OnDestroyed"/> when the object is removed.</item>
/// </list>
/// An exception thrown by a callback is logged with the object and callback names and the loop goes on.
/// </summary>
public abstract class Behaviour
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("behaviour is not attached");
    internal GameObject? GameObjectOrNull => gameObject;
    public Transform Transform => GameObject.Transform;
    public GameEngine Engine => GameObject.Scene.Engine;

    /// <summary>A disabled behaviour gets no fixed steps, frames or contacts.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (value && !enabled) gameObject?.Scene.MarkStartsDirty();
            enabled = value;
        }
    }

    private bool enabled = true;

    internal bool IsCreated { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsRemoved { get; set; }
    internal BehaviourHooks Hooks { get; private set; }

    /// <summary>The behaviour's type name, as the state hash reads it.</summary>
    internal string KindName { get; private set; } = "";

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        Hooks = BehaviourHookTable.For(GetType());
        KindName = BehaviourHookTable.NameOf(GetType());
    }

    /// <summary>Active in the hierarchy, enabled and not removed.</summary>
    public bool IsLive => !IsRemoved && Enabled && gameObject != null && gameObject.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnTriggerEnter(GameObject other) { }
    protected internal virtual void OnTriggerStay(GameObject other) { }
    protected internal virtual void OnTriggerExit(GameObject other) { }
    protected internal virtual void OnCollisionBegin(GameObject other) { }
    protected internal virtual void OnCollisionEnd(GameObject other) { }

    /// <summary>The object became active or inactive in the hierarchy (engine systems use it).</summary>
    protected internal virtual void OnActiveChanged(bool active) { }

    protected internal virtual void OnDestroyed() { }

    // Shortcuts to the engine's services.
    protected GameTime Time => Engine.Time;
    protected InputState Input => Engine.Input;
    protected ILog Log => Engine.Log;
    protected void Destroy(GameObject obj) => Engine.Destroy(obj);
    protected void Destroy(GameObject obj, float delay) => Engine.Destroy(obj, delay);
}
