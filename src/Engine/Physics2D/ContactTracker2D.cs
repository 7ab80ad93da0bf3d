/*
 * Turns the library's contact list into enter, stay and exit calls. Collect swaps the two pair
 * tables, refills the current one from the contacts and queues the differences from the step
 * before; Dispatch then plays the queue and empties it. Collect therefore has to run once per
 * step, before Dispatch, since a second run would replace what counts as the step before. Handlers
 * are called only from Dispatch, when the comparison is finished, and both colliders get each
 * event, with normal and velocity turned to the receiver's side.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Glossworks.Engine;

/// <summary>
/// Reads the library's touching contacts after each 2D step (sensors are its triggers), compares with the
/// step before and raises enter, stay and exit on the components of both sides.
/// </summary>
internal sealed class ContactTracker2D
{
    /// <summary>
    /// One entry per collider pair, merged from the contacts of all their fixtures, with at most
    /// two points kept.
    /// </summary>
    private struct Touch
    {
        public Vector2 Normal; // as seen from the pair's first collider
        public Vector2 P0, P1;
        public int Count;
        public bool Trigger;
        public bool Resting; // both sides asleep or static: the pair holds without stay calls
    }

    private readonly struct Pending
    {
        public readonly ContactEvent Kind;
        public readonly ColliderPair<Collider2D> Pair;
        public readonly Touch Touch;

        public Pending(ContactEvent kind, ColliderPair<Collider2D> pair, in Touch touch)
        {
            Kind = kind;
            Pair = pair;
            Touch = touch;
        }
    }

    private const int ExpectedPairs = 256;
    private readonly PhysicsWorld2D owner;
    private Dictionary<ColliderPair<Collider2D>, Touch> touching = new(ExpectedPairs), previous = new(ExpectedPairs);
    private readonly List<Pending> events = new(ExpectedPairs);

    public ContactTracker2D(PhysicsWorld2D owner) { this.owner = owner; }

    public bool HasPairs => touching.Count > 0;

    public void Collect()
    {
        (previous, touching) = (touching, previous);
        touching.Clear();
        var layers = owner.LayerTable;
        var head = owner.Library.ContactList;
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b || ReferenceEquals(a, b)) continue;
            if (!layers.Collides(a.SceneObject.Layer, b.SceneObject.Layer)) continue;
            var pair = ColliderPair<Collider2D>.Of(a, b);
            // The ref writes straight into the table's entry; it holds only while nothing is added
            // to the table, and nothing is until the next contact.
            ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, pair, out bool exists);
            touch.Trigger = fa.IsSensor || fb.IsSensor;
            touch.Resting = !fa.Body.Awake && !fb.Body.Awake;
            if (touch.Trigger || touch.Count >= 2) continue;
            c.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            // The library's normal points from fixture A to B; store it pushing the pair's first collider.
            var n = normal.ToNumerics();
            // With a left of b the library gives (1, 0); if a is the pair's first collider, (-1,
            // 0) is stored, which pushes a away from b.
            if (ReferenceEquals(pair.A, a)) n = -n;
            int count = Math.Min(c.Manifold.PointCount, 2);
            // The first contact to supply points decides the normal; later ones only add points.
            if (!exists || touch.Count == 0) touch.Normal = n;
            for (int k = 0; k < count && touch.Count < 2; k++)
            {
                var p = points[k].ToNumerics();
                if (touch.Count == 0) touch.P0 = p;
                else touch.P1 = p;
                touch.Count++;
            }
        }
        events.Clear();
        foreach (var (pair, touch) in touching)
        {
            // A stay needs the same kind of touch in both steps. A pair that turns from contact to
            // trigger gets ContactExit and then TriggerEnter, in that order.
            bool was = previous.TryGetValue(pair, out var before);
            ContactEvent kind = touch.Trigger
                ? (was && before.Trigger ? ContactEvent.TriggerStay : ContactEvent.TriggerEnter)
                : (was && !before.Trigger ? ContactEvent.ContactStay : ContactEvent.ContactEnter);
            // A collider that became a trigger while touching ends the one and begins the other.
            if (was && before.Trigger != touch.Trigger)
                events.Add(new Pending(before.Trigger ? ContactEvent.TriggerExit : ContactEvent.ContactExit, pair, default));
            // Sleeping pairs remain in the table, so they skip stay calls without a false exit,
            // and a new pair still gets its enter.
            if (touch.Resting && was && (kind == ContactEvent.ContactStay || kind == ContactEvent.TriggerStay)) continue;
            events.Add(new Pending(kind, pair, touch));
        }
        // Pairs seen only in the step before have ended; the default Touch gives their exit no
        // points and a zero normal.
        foreach (var (pair, touch) in previous)
            if (!touching.ContainsKey(pair))
                events.Add(new Pending(touch.Trigger ? ContactEvent.TriggerExit : ContactEvent.ContactExit, pair, default));
    }

    public void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var a = e.Pair.A;
            var b = e.Pair.B;
            if (e.Kind is ContactEvent.ContactEnter or ContactEvent.ContactStay or ContactEvent.ContactExit)
            {
                bool enter = e.Kind == ContactEvent.ContactEnter;
                // An enter uses the velocities from before the step, because the solver has
                // already changed the current ones in answer to the impact.
                var relative = VelocityOf(a, enter) - VelocityOf(b, enter);
                var t = e.Touch;
                Deliver(a, e.Kind, new Contact2D(a, b, relative, t.Normal, t.Count, t.P0, t.P1), CallContact);
                Deliver(b, e.Kind, new Contact2D(b, a, -relative, -t.Normal, t.Count, t.P0, t.P1), CallContact);
            }
            else
            {
                Deliver(a, e.Kind, new TriggerContact2D(a, b), CallTrigger);
                Deliver(b, e.Kind, new TriggerContact2D(b, a), CallTrigger);
            }
        }
        events.Clear();
    }

    /// <summary>
    /// Colliders without a body, or whose body has no library body, count as standing still.
    /// </summary>
    private static Vector2 VelocityOf(Collider2D c, bool beforeStep)
    {
        var body = c.attached;
        if (body?.body == null) return Vector2.Zero;
        return beforeStep ? body.velocityBeforeStep : body.body.LinearVelocity.ToNumerics();
    }

    private static void Deliver<TArgs>(Collider2D receiver, ContactEvent kind, in TArgs args, ContactDelivery.Call<TArgs> call) =>
        ContactDelivery.Deliver(receiver.SceneObject, receiver.attached?.SceneObject, kind, args, call, " 2D");

    private static void CallContact(Component component, ContactEvent kind, in Contact2D contact)
    {
        // Components without the interface are passed over; the last branch can only be an exit,
        // as Dispatch sends only contact kinds here.
        if (component is not IContactHandler2D handler) return;
        if (kind == ContactEvent.ContactEnter) handler.OnContactEnter2D(contact);
        else if (kind == ContactEvent.ContactStay) handler.OnContactStay2D(contact);
        else handler.OnContactExit2D(contact);
    }

    private static void CallTrigger(Component component, ContactEvent kind, in TriggerContact2D trigger)
    {
        if (component is not ITriggerHandler2D handler) return;
        if (kind == ContactEvent.TriggerEnter) handler.OnTriggerEnter2D(trigger);
        else if (kind == ContactEvent.TriggerStay) handler.OnTriggerStay2D(trigger);
        else handler.OnTriggerExit2D(trigger);
    }
}
