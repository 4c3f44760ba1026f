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
    private readonly List<TriggerPair> triggerPairs = new(1024);
    private readonly Dictionary<Contact, int> triggerPairIndex = new(1024);
    private readonly List<TriggerPair> staySnapshot = new(1024);
    private bool delivering;

    // ---------------------------------------------------------------- contacts (inside Aether's step: record only)

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        if (a.AppliedTrigger || b.AppliedTrigger)
        {
            triggerPairIndex[contact] = triggerPairs.Count;
            triggerPairs.Add(new TriggerPair(contact, a, b));
            events.Add(new ContactEvent(a, b, ContactKind.TriggerEnter, false, false));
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
        if (triggerPairIndex.Remove(contact, out var index))
        {
            kind = ContactKind.TriggerExit;
            var lastIndex = triggerPairs.Count - 1;
            if (index != lastIndex)
            {
                var last = triggerPairs[lastIndex];
                triggerPairs[index] = last;
                triggerPairIndex[last.Contact] = index;
            }
            triggerPairs.RemoveAt(lastIndex);
        }
        events.Add(new ContactEvent(a, b, kind, a.Detaching, b.Detaching));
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
                for (var i = 0; i < triggerPairs.Count; i++) staySnapshot.Add(triggerPairs[i]);
                for (var i = 0; i < staySnapshot.Count; i++)
                {
                    var pair = staySnapshot[i];
                    // A callback earlier in this loop may have ended it.
                    if (!triggerPairIndex.ContainsKey(pair.Contact)) continue;
                    Dispatch(pair.A, pair.B.GameObject, ContactKind.TriggerStay);
                    if (!triggerPairIndex.ContainsKey(pair.Contact)) continue;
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

    private static void Dispatch(Collider2D self, GameObject other, ContactKind kind)
    {
        if (self.GameObjectOrNull is not { IsDestroyed: false, ActiveInHierarchy: true } obj) return;
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            // Most behaviours on an object (bodies, pictures, the hero's own logic) hear no contacts.
            if ((b.Hooks & BehaviourHooks.Contacts) == 0 || !b.IsStarted || b.IsRemoved || !b.Enabled) continue;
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
