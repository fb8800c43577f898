/*
 * Turns the simulation's contact callbacks into enter and exit hooks on behaviours. The native
 * callbacks only append to the shared events list; DeliverContacts later walks it in order and
 * tells both sides of each pair. Hooks therefore run from that walk, not from inside the native
 * callback.
 */
using NativeContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Grove.Platform;

public sealed partial class PhysicsWorld
{
    // Whether it is a trigger contact is settled when it happens: a shape may stop being a trigger before the delivery.
    private readonly record struct ContactEvent(BoxShape A, BoxShape B, GameObject? BodyA, GameObject? BodyB, bool Begin, bool Trigger);

    private bool OnBeginContact(NativeContact contact)
    {
        // Returning true lets the contact go on to collide; false would disable it.
        Queue(contact, begin: true);
        return true;
    }

    private void OnEndContact(NativeContact contact) => Queue(contact, begin: false);

    private void Queue(NativeContact contact, bool begin)
    {
        if (contact.FixtureA?.Tag is BoxShape a && contact.FixtureB?.Tag is BoxShape b)
        {
            Queue(a, b, begin, a.IsTrigger || b.IsTrigger);
        }
    }

    /// <summary>
    /// The owners' objects are stored now because a shape's owner can change before delivery.
    /// </summary>
    private void Queue(BoxShape a, BoxShape b, bool begin, bool trigger) =>
        events.Add(new ContactEvent(a, b, a.owner?.GameObject, b.owner?.GameObject, begin, trigger));

    /// <summary>
    /// Static lambdas take the contact as an argument, so no closure is allocated per call.
    /// </summary>
    private static readonly Action<Behaviour, Contact> TriggerEnter = static (b, c) => b.OnTriggerEnter(c);
    private static readonly Action<Behaviour, Contact> TriggerExit = static (b, c) => b.OnTriggerExit(c);
    private static readonly Action<Behaviour, Contact> CollisionEnter = static (b, c) => b.OnCollisionEnter(c);
    private static readonly Action<Behaviour, Contact> CollisionExit = static (b, c) => b.OnCollisionExit(c);

    /// <summary>Begin and end callbacks, in the order they happened; callbacks that end more contacts add to the list.</summary>
    private void DeliverContacts()
    {
        // Count is read again on each pass, so events queued by a hook are delivered in this same
        // walk, before the list is cleared.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Deliver(e.A, e.B, e.BodyA, e.Begin, e.Trigger);
            Deliver(e.B, e.A, e.BodyB, e.Begin, e.Trigger);
        }

        events.Clear();
    }

    private void Deliver(BoxShape own, BoxShape other, GameObject? ownBody, bool begin, bool trigger)
    {
        var contact = new Contact(other.GameObject, other, own, trigger);
        Notify(own.GameObject, contact, begin, trigger);
        // A shape on a child object notifies the child, then its body's object; a shape on the
        // body's own object notifies it once.
        if (ownBody != null && ownBody != own.GameObject)
        {
            Notify(ownBody, contact, begin, trigger);
        }
    }

    private void Notify(GameObject go, Contact contact, bool begin, bool trigger)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.awoken || b.removed)
            {
                continue;
            }

            var hook = trigger
                ? (begin ? TriggerEnter : TriggerExit)
                : (begin ? CollisionEnter : CollisionExit);
            level.Safely(b, hook, contact);
        }
    }
}
