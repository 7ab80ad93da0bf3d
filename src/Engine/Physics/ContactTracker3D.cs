using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Glossworks.Engine;

/// <summary>
/// Finds which colliders touch and which overlap a trigger after each step, compares with the step before
/// and raises enter, stay and exit on the components of both sides. Contacts come from the library's
/// contact pairs; trigger overlaps from a test of our own, since the library has no triggers.
/// </summary>
internal sealed class ContactTracker3D
{
    private readonly struct Pending
    {
        public readonly ContactEvent Kind;
        public readonly ColliderPair<Collider> Pair;
        public readonly ContactPoints Points;

        public Pending(ContactEvent kind, ColliderPair<Collider> pair, in ContactPoints points)
        {
            Kind = kind;
            Pair = pair;
            Points = points;
        }
    }

    /// <summary>
    /// Steps a touching pair may go unseen before its exit is raised. The library's predicted contacts let a
    /// landing body hover a hair above the surface for a step or two before it rests; without this grace
    /// every landing would raise enter, exit and enter again.
    /// </summary>
    internal const int ExitGraceSteps = 3;

    private struct Touch
    {
        public ContactPoints Points;
        public int Missed; // steps in a row without a contact
    }

    private readonly PhysicsWorld3D owner;
    // Sized for a busy scene up front: growing a table mid-game would allocate during a step.
    private const int ExpectedPairs = 256;
    private Dictionary<ColliderPair<Collider>, Touch> contacts = new(ExpectedPairs), previousContacts = new(ExpectedPairs);
    private HashSet<ColliderPair<Collider>> triggers = new(64), previousTriggers = new(64);
    private readonly List<Pending> events = new(ExpectedPairs);
    private readonly List<KeyValuePair<ColliderPair<Collider>, Touch>> carried = new(64);

    public ContactTracker3D(PhysicsWorld3D owner) { this.owner = owner; }

    public bool HasPairs => contacts.Count > 0 || triggers.Count > 0;

    public void Collect(List<RigidBody> bodies, List<Collider> colliders)
    {
        CollectContacts(bodies);
        CollectTriggers(colliders);
        events.Clear();
        foreach (var (pair, touch) in contacts)
            events.Add(new Pending(previousContacts.ContainsKey(pair) ? ContactEvent.ContactStay : ContactEvent.ContactEnter, pair, touch.Points));
        foreach (var (pair, touch) in previousContacts)
        {
            if (contacts.ContainsKey(pair)) continue;
            bool bothHere = pair.A.world == owner && pair.B.world == owner;
            if (bothHere && IsResting(pair.A) && IsResting(pair.B))
            {
                // Both sides sleep (or stand still): the pair holds as it was, without stay calls.
                carried.Add(new KeyValuePair<ColliderPair<Collider>, Touch>(pair, touch));
            }
            else if (bothHere && touch.Missed + 1 < ExitGraceSteps)
            {
                // Unseen: hold on for a few steps, then exit.
                carried.Add(new KeyValuePair<ColliderPair<Collider>, Touch>(pair, new Touch { Missed = touch.Missed + 1 }));
            }
            else events.Add(new Pending(ContactEvent.ContactExit, pair, default));
        }
        foreach (var (pair, touch) in carried) contacts[pair] = touch;
        carried.Clear();
        foreach (var pair in triggers)
            events.Add(new Pending(previousTriggers.Contains(pair) ? ContactEvent.TriggerStay : ContactEvent.TriggerEnter, pair, default));
        foreach (var pair in previousTriggers)
            if (!triggers.Contains(pair)) events.Add(new Pending(ContactEvent.TriggerExit, pair, default));
    }

    /// <summary>Static, or on a body the library has put to sleep: its pairs cannot change this step.</summary>
    private static bool IsResting(Collider c) => c.attached == null || c.attached.body is { IsActive: false };

    private void CollectContacts(List<RigidBody> bodies)
    {
        (previousContacts, contacts) = (contacts, previousContacts);
        contacts.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var j = bodies[i].body;
            // Sleeping bodies' pairs are carried over unread (see Collect).
            if (j == null || !j.IsActive) continue;
            foreach (var arbiter in j.Contacts)
            {
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                // Each pair is seen from both bodies: take it from its first, unless that one is not read (static or asleep).
                if (b1 != j && b1.Tag is RigidBody && b1.MotionType != MotionType.Static && b1.IsActive) continue;
                ref var data = ref arbiter.Handle.Data;
                // A pair counts from the moment the library keeps it, predicted contacts included. Slots are
                // valid now (bits 0–3) or were solved this step (bits 4–7): a resting contact may be only the latter.
                uint used = (data.UsageMask | (data.UsageMask >> 4)) & ContactData.MaskContactAll;
                if (!OwnerOf(b1, data.Key.Key1, data.Key.Key2, out var c1) || !OwnerOf(b2, data.Key.Key2, data.Key.Key1, out var c2)) continue;
                var pair = ColliderPair<Collider>.Of(c1, c2);
                bool firstIsBody2 = !ReferenceEquals(pair.A, c1);
                ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, pair, out _);
                ref var points = ref touch.Points;
                var p1 = b1.Position;
                var p2 = b2.Position;
                if ((used & ContactData.MaskContact0) != 0) AddPoint(ref points, data.Contact0, p1, p2, firstIsBody2);
                if ((used & ContactData.MaskContact1) != 0) AddPoint(ref points, data.Contact1, p1, p2, firstIsBody2);
                if ((used & ContactData.MaskContact2) != 0) AddPoint(ref points, data.Contact2, p1, p2, firstIsBody2);
                if ((used & ContactData.MaskContact3) != 0) AddPoint(ref points, data.Contact3, p1, p2, firstIsBody2);
            }
        }
    }

    /// <summary>
    /// The collider of a pair on one body: straight from the body when it has a single collider (the common
    /// case), else by shape id. The key order of a pair is not tied to its body order, so both ids are tried.
    /// </summary>
    private bool OwnerOf(Jitter2.Dynamics.RigidBody body, ulong key, ulong otherKey, out Collider collider)
    {
        switch (body.Tag)
        {
            case Collider staticCollider:
                collider = staticCollider;
                return true;
            case RigidBody rb when rb.colliders.Count == 1:
                collider = rb.colliders[0];
                return true;
        }
        if (owner.TryGetOwner(key, out collider) && BelongsTo(collider, body)) return true;
        return owner.TryGetOwner(otherKey, out collider) && BelongsTo(collider, body);
    }

    private static bool BelongsTo(Collider c, Jitter2.Dynamics.RigidBody body) =>
        c.staticBody == body || c.attached?.body == body;

    private static void AddPoint(ref ContactPoints points, in ContactData.Contact contact, JVector body1, JVector body2, bool firstIsBody2)
    {
        var a = (body1 + contact.RelativePosition1).ToNumerics();
        var b = (body2 + contact.RelativePosition2).ToNumerics();
        var n = contact.Normal.ToNumerics();
        float separation = Vector3.Dot(b - a, n);
        // Stored as seen from the pair's first collider: pointing from the other toward it.
        points.Add(new ContactPoint((a + b) * 0.5f, firstIsBody2 ? n : -n, separation));
    }

    private void CollectTriggers(List<Collider> colliders)
    {
        (previousTriggers, triggers) = (triggers, previousTriggers);
        triggers.Clear();
        var tree = owner.Library.DynamicTree;
        var sink = new TriggerSink(this);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsTrigger) continue;
            for (int s = 0; s < c.shapes.Count; s++)
            {
                var shape = c.shapes[s];
                var box = shape.WorldBoundingBox;
                sink.trigger = c;
                sink.shape = shape;
                tree.Query(ref sink, in box);
            }
        }
    }

    /// <summary>
    /// Takes each shape whose box the trigger's box meets as the tree finds it, rather than into a list that a
    /// mesh of many triangles near a trigger would grow within a step.
    /// </summary>
    private struct TriggerSink : ISink<IDynamicTreeProxy>
    {
        private readonly ContactTracker3D tracker;
        private readonly LayerTable layers;
        public Collider trigger;
        public RigidBodyShape shape;

        public TriggerSink(ContactTracker3D tracker)
        {
            this.tracker = tracker;
            layers = tracker.owner.LayerTable;
            trigger = null!;
            shape = null!;
        }

        public void Add(in IDynamicTreeProxy candidate)
        {
            if (candidate is not RigidBodyShape otherShape || otherShape is not IColliderShape tagged) return;
            var other = tagged.Owner;
            var c = trigger;
            if (ReferenceEquals(other, c)) return;
            // Two static colliders never meet; one side must move with a body.
            if (c.attached == null && other.attached == null) return;
            if (!layers.Collides(c.SceneObject.Layer, other.SceneObject.Layer)) return;
            var pair = ColliderPair<Collider>.Of(c, other);
            if (tracker.triggers.Contains(pair)) return;
            if (Overlaps(shape, otherShape)) tracker.triggers.Add(pair);
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == null || bb == null) return false;
        var qa = ba.Orientation;
        var qb = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    public void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var a = e.Pair.A;
            var b = e.Pair.B;
            switch (e.Kind)
            {
                case ContactEvent.ContactEnter:
                case ContactEvent.ContactStay:
                case ContactEvent.ContactExit:
                {
                    bool hearA = Hears<IContactHandler>(a), hearB = Hears<IContactHandler>(b);
                    if (!hearA && !hearB) break;
                    bool enter = e.Kind == ContactEvent.ContactEnter;
                    var relative = VelocityOf(a, enter) - VelocityOf(b, enter);
                    if (hearA) Deliver(a, e.Kind, new Contact(a, b, relative, e.Points, flip: false), CallContact);
                    if (hearB) Deliver(b, e.Kind, new Contact(b, a, -relative, e.Points, flip: true), CallContact);
                    break;
                }
                default:
                {
                    if (Hears<ITriggerHandler>(a)) Deliver(a, e.Kind, new TriggerContact(a, b), CallTrigger);
                    if (Hears<ITriggerHandler>(b)) Deliver(b, e.Kind, new TriggerContact(b, a), CallTrigger);
                    break;
                }
            }
        }
        events.Clear();
    }

    private static bool Hears<T>(Collider c) where T : class =>
        ContactDelivery.AnyListens<T>(c.SceneObject, c.attached?.SceneObject);

    private static void Deliver<TArgs>(Collider receiver, ContactEvent kind, in TArgs args, ContactDelivery.Call<TArgs> call) =>
        ContactDelivery.Deliver(receiver.SceneObject, receiver.attached?.SceneObject, kind, args, call, "");

    private static Vector3 VelocityOf(Collider c, bool beforeStep)
    {
        var body = c.attached;
        if (body?.body == null) return Vector3.Zero;
        return beforeStep ? body.velocityBeforeStep : body.body.Velocity.ToNumerics();
    }

    private static void CallContact(Component component, ContactEvent kind, in Contact contact)
    {
        if (component is not IContactHandler handler) return;
        if (kind == ContactEvent.ContactEnter) handler.OnContactEnter(contact);
        else if (kind == ContactEvent.ContactStay) handler.OnContactStay(contact);
        else handler.OnContactExit(contact);
    }

    private static void CallTrigger(Component component, ContactEvent kind, in TriggerContact trigger)
    {
        if (component is not ITriggerHandler handler) return;
        if (kind == ContactEvent.TriggerEnter) handler.OnTriggerEnter(trigger);
        else if (kind == ContactEvent.TriggerStay) handler.OnTriggerStay(trigger);
        else handler.OnTriggerExit(trigger);
    }
}
