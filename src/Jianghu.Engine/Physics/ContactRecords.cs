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

/// <summary>
/// A trigger overlap in progress; it gets a stay every step until it ends. Either an Aether contact
/// or a sensor's own overlap (<see cref="Contact"/> null, <see cref="A"/> the sensor), which sits in
/// both colliders' chains of sensor overlaps (<see cref="Collider2D.FirstSensorLink"/>). Links are
/// pooled, so the serial tells a link that was ended and reused from the one it was.
/// </summary>
internal sealed class TriggerLink
{
    public Collider2D A = null!;
    public Collider2D B = null!;
    public Contact? Contact;

    /// <summary>Position in the world's list of trigger overlaps.</summary>
    public int Index;

    /// <summary>Neighbours in A's and in B's chain of sensor overlaps; NextA also chains the pool.</summary>
    public TriggerLink? NextA, PrevA, NextB, PrevB;

    /// <summary>The sensor pass that last found the overlap.</summary>
    public int Seen;

    /// <summary>Zero once ended.</summary>
    public long Serial;
}
