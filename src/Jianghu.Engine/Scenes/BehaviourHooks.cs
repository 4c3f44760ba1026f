using System.Collections.Concurrent;
using System.Reflection;

namespace Jianghu.Engine.Scenes;

/// <summary>Which callbacks a behaviour type overrides, so the loop only visits those that act.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    FixedStep = 1,
    Frame = 2,

    TriggerEnter = 4,
    TriggerStay = 8,
    TriggerExit = 16,
    CollisionBegin = 32,
    CollisionEnd = 64,

    /// <summary>Any of the trigger or collision callbacks.</summary>
    Contacts = TriggerEnter | TriggerStay | TriggerExit | CollisionBegin | CollisionEnd,
}

internal static class BehaviourHookTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();
    private static readonly ConcurrentDictionary<Type, string> Names = new();

    /// <summary>
    /// The kind's name, held here for good: the runtime's own copy lives in a cache the collector may
    /// drop, and a state hash taken in the middle of play would make it again.
    /// </summary>
    public static string NameOf(Type t) => Names.GetOrAdd(t, static type => type.Name);

    public static BehaviourHooks For(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, nameof(Behaviour.OnFixedStep))) hooks |= BehaviourHooks.FixedStep;
        if (Overrides(type, nameof(Behaviour.OnFrame))) hooks |= BehaviourHooks.Frame;
        foreach (var (name, hook) in ContactCallbacks)
            if (Overrides(type, name, typeof(GameObject))) hooks |= hook;
        return hooks;
    });

    private static readonly (string, BehaviourHooks)[] ContactCallbacks =
    [
        (nameof(Behaviour.OnTriggerEnter), BehaviourHooks.TriggerEnter),
        (nameof(Behaviour.OnTriggerStay), BehaviourHooks.TriggerStay),
        (nameof(Behaviour.OnTriggerExit), BehaviourHooks.TriggerExit),
        (nameof(Behaviour.OnCollisionBegin), BehaviourHooks.CollisionBegin),
        (nameof(Behaviour.OnCollisionEnd), BehaviourHooks.CollisionEnd),
    ];

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
