using Jianghu.Engine.Scenes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Jianghu.Engine.Physics;

// Contact routing: contacts recorded inside Aether's step, handed to behaviours after it.
public sealed partial class PhysicsWorld
{
    private static readonly string[] CallbackNames =
    [
        nameof(Behaviour.OnTriggerEnter), nameof(Behaviour.OnTriggerStay), nameof(Behaviour.OnTriggerExit),
        nameof(Behaviour.OnCollisionBegin), nameof(Behaviour.OnCollisionEnd),
    ];

    private readonly List<ContactEvent> events = new(1024);
    private readonly List<TriggerLink> triggerPairs = new(1024);
    private readonly Dictionary<Contact, TriggerLink> triggerPairIndex = new(1024);
    private readonly List<(TriggerLink Link, long Serial)> staySnapshot = new(1024);
    private TriggerLink? linkPool;
    private int linksMade, linksInUse, linksPeak, triggersLive;
    private long lastLinkSerial;
    private bool delivering;

    // ---------------------------------------------------------------- contacts (inside Aether's step: record only)

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        if (a.AppliedTrigger || b.AppliedTrigger)
        {
            triggerPairIndex[contact] = AddLink(a, b, contact);
            if (!TakeCarried(a, b)) events.Add(new ContactEvent(a, b, ContactKind.TriggerEnter, false, false));
        }
        else
        {
            events.Add(new ContactEvent(a, b, ContactKind.CollisionBegin, false, false));
        }
        // Always true: a refused contact would report a begin again every step and never end.
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        var kind = ContactKind.CollisionEnd;
        if (triggerPairIndex.Remove(contact, out var link))
        {
            kind = ContactKind.TriggerExit;
            RemoveLink(link);
        }
        // A shape moving between fixture and sensor took its overlaps along already.
        else if (a.Migrating || b.Migrating) return;
        events.Add(new ContactEvent(a, b, kind, a.Detaching, b.Detaching));
    }

    /// <summary>
    /// Links are made with the shapes, not in the middle of a step: there are always as many as there
    /// are triggers, or as were ever in use at once if that is more (a high-water mark, like Aether's
    /// own contact pool), and the pool gives back what is beyond both as triggers go.
    /// </summary>
    private void SizeLinkPool(Collider2D c, bool made)
    {
        if (!c.AppliedTrigger) return;
        triggersLive += made ? 1 : -1;
        var wanted = Math.Max(triggersLive, linksPeak);
        for (; linksMade < wanted; linksMade++) linkPool = new TriggerLink { NextA = linkPool };
        for (; linksMade > wanted && linkPool != null; linksMade--) linkPool = linkPool.NextA;
    }

    /// <summary>A trigger overlap begins: an Aether contact's, or a sensor's (then listed on both colliders).</summary>
    private TriggerLink AddLink(Collider2D a, Collider2D b, Contact? contact)
    {
        var link = linkPool;
        if (link == null)
        {
            link = new TriggerLink();
            linksMade++;
        }
        linkPool = link.NextA;
        linksPeak = Math.Max(linksPeak, ++linksInUse);
        link.A = a;
        link.B = b;
        link.Contact = contact;
        link.Serial = ++lastLinkSerial;
        link.Index = triggerPairs.Count;
        triggerPairs.Add(link);
        link.NextA = link.PrevA = link.NextB = link.PrevB = null;
        if (contact == null)
        {
            Chain(a, link);
            Chain(b, link);
        }
        return link;
    }

    private void Chain(Collider2D c, TriggerLink link)
    {
        CountSensorLinks(c, 1);
        var head = c.FirstSensorLink;
        if (link.A == c) link.NextA = head;
        else link.NextB = head;
        if (head != null)
        {
            if (head.A == c) head.PrevA = link;
            else head.PrevB = link;
        }
        c.FirstSensorLink = link;
        c.SensorLinkCount++;
    }

    private void Unchain(Collider2D c, TriggerLink link)
    {
        CountSensorLinks(c, -1);
        var prev = link.A == c ? link.PrevA : link.PrevB;
        var next = NextLink(link, c);
        if (prev == null) c.FirstSensorLink = next;
        else if (prev.A == c) prev.NextA = next;
        else prev.NextB = next;
        if (next != null)
        {
            if (next.A == c) next.PrevA = prev;
            else next.PrevB = prev;
        }
        c.SensorLinkCount--;
    }

    /// <summary>The next link in <paramref name="c"/>'s chain.</summary>
    private static TriggerLink? NextLink(TriggerLink link, Collider2D c) => link.A == c ? link.NextA : link.NextB;

    /// <summary>A trigger overlap ends (its event, if any, is the caller's).</summary>
    private void RemoveLink(TriggerLink link)
    {
        var last = triggerPairs[^1];
        triggerPairs[link.Index] = last;
        last.Index = link.Index;
        triggerPairs.RemoveAt(triggerPairs.Count - 1);
        if (link.Contact == null)
        {
            Unchain(link.A, link);
            Unchain(link.B, link);
        }
        link.Serial = 0;
        link.Contact = null;
        link.A = link.B = null!;
        link.PrevA = link.NextB = link.PrevB = null;
        link.NextA = linkPool;
        linkPool = link;
        linksInUse--;
    }

    /// <summary>Trigger contacts are found and reported but never pushed apart.</summary>
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider2D { AppliedTrigger: true } || contact.FixtureB.Tag is Collider2D { AppliedTrigger: true })
            contact.Enabled = false;
    }

    // ---------------------------------------------------------------- delivery (after the step)

    /// <summary>
    /// Hands the step's contacts to the behaviours on each collider's own object, both sides: enters,
    /// exits, begins and ends in the order they happened, then a stay for every trigger overlap in
    /// progress (so the step of an enter also gets its stay, after the enter).
    /// </summary>
    internal void DeliverContacts()
    {
        if (delivering) return;
        delivering = true;
        try
        {
            if (events.Count > 0)
            {
                // Objects made during this step start before their first contact.
                engine.Scenes.Current.RunStarts();
                DeliverEvents();
            }
            if (triggerPairs.Count > 0)
            {
                staySnapshot.Clear();
                for (var i = 0; i < triggerPairs.Count; i++) staySnapshot.Add((triggerPairs[i], triggerPairs[i].Serial));
                for (var i = 0; i < staySnapshot.Count; i++)
                {
                    var (pair, serial) = staySnapshot[i];
                    // A callback earlier in this loop may have ended it.
                    if (pair.Serial != serial) continue;
                    Dispatch(pair.A, pair.B.GameObject, ContactKind.TriggerStay);
                    if (pair.Serial != serial) continue;
                    Dispatch(pair.B, pair.A.GameObject, ContactKind.TriggerStay);
                }
                staySnapshot.Clear();
            }
            // Contacts ended by the callbacks themselves.
            if (events.Count > 0) DeliverEvents();
        }
        finally { delivering = false; }
    }

    private void DeliverEvents()
    {
        // Callbacks may end more contacts; those join the list and are delivered in this pass.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.SkipA) Dispatch(e.A, e.B.GameObject, e.Kind);
            if (!e.SkipB) Dispatch(e.B, e.A.GameObject, e.Kind);
        }
        events.Clear();
    }

    private static readonly BehaviourHooks[] HookOf =
    [
        BehaviourHooks.TriggerEnter, BehaviourHooks.TriggerStay, BehaviourHooks.TriggerExit,
        BehaviourHooks.CollisionBegin, BehaviourHooks.CollisionEnd,
    ];

    private static void Dispatch(Collider2D self, GameObject other, ContactKind kind)
    {
        var hook = HookOf[(int)kind];
        // Most objects hear no stays (the hero's feet among hundreds of sight circles): no walk over their behaviours.
        if (self.GameObjectOrNull is not { IsDestroyed: false, ActiveInHierarchy: true } obj || (obj.Hooks & hook) == 0) return;
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            // Most behaviours on an object (bodies, pictures, the hero's own logic) hear no contacts.
            if ((b.Hooks & hook) == 0 || !b.IsStarted || b.IsRemoved || !b.Enabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case ContactKind.TriggerStay: b.OnTriggerStay(other); break;
                    case ContactKind.TriggerExit: b.OnTriggerExit(other); break;
                    case ContactKind.CollisionBegin: b.OnCollisionBegin(other); break;
                    case ContactKind.CollisionEnd: b.OnCollisionEnd(other); break;
                }
            }
            catch (Exception ex)
            {
                obj.Scene.LogException(b, CallbackNames[(int)kind], ex);
            }
            // A callback that deactivated its own object ends its deliveries.
            if (!obj.ActiveInHierarchy) return;
        }
    }
}
