using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Jianghu.Engine.Physics;

internal enum ContactKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionBegin, CollisionEnd }

/// <summary>A contact change seen during the step, waiting for delivery. A skipped side is one whose shape was being taken away.</summary>
internal readonly struct ContactEvent(Collider2D a, Collider2D b, ContactKind kind, bool skipA, bool skipB)
{
    public readonly Collider2D A = a;
    public readonly Collider2D B = b;
    public readonly ContactKind Kind = kind;
    public readonly bool SkipA = skipA;
    public readonly bool SkipB = skipB;
}

/// <summary>A trigger overlap in progress; it gets a stay every step until it ends.</summary>
internal readonly struct TriggerPair(Contact contact, Collider2D a, Collider2D b)
{
    public readonly Contact Contact = contact;
    public readonly Collider2D A = a;
    public readonly Collider2D B = b;
}
