using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Glossworks.Engine;

/// <summary>Two 2D colliders in a fixed order (lower instance id first).</summary>
internal readonly struct ColliderPair2D : IEquatable<ColliderPair2D>
{
    public readonly Collider2D A, B;

    private ColliderPair2D(Collider2D a, Collider2D b)
    {
        A = a;
        B = b;
    }

    public static ColliderPair2D Of(Collider2D x, Collider2D y) => x.InstanceId <= y.InstanceId ? new(x, y) : new(y, x);

    public bool Equals(ColliderPair2D other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
    public override bool Equals(object? obj) => obj is ColliderPair2D p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(A.InstanceId, B.InstanceId);
}

/// <summary>
/// Reads the library's touching contacts after each 2D step (sensors are its triggers), compares with the
/// step before and raises enter, stay and exit on the components of both sides.
/// </summary>
internal sealed class ContactTracker2D
{
    private enum Kind { ContactEnter, ContactStay, ContactExit, TriggerEnter, TriggerStay, TriggerExit }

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
        public readonly Kind Kind;
        public readonly ColliderPair2D Pair;
        public readonly Touch Touch;

        public Pending(Kind kind, ColliderPair2D pair, in Touch touch)
        {
            Kind = kind;
            Pair = pair;
            Touch = touch;
        }
    }

    private const int ExpectedPairs = 256;
    private readonly PhysicsWorld2D owner;
    private Dictionary<ColliderPair2D, Touch> touching = new(ExpectedPairs), previous = new(ExpectedPairs);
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
            var pair = ColliderPair2D.Of(a, b);
            ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, pair, out bool exists);
            touch.Trigger = fa.IsSensor || fb.IsSensor;
            touch.Resting = !fa.Body.Awake && !fb.Body.Awake;
            if (touch.Trigger || touch.Count >= 2) continue;
            c.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            // The library's normal points from fixture A to B; store it pushing the pair's first collider.
            var n = normal.ToNumerics();
            if (ReferenceEquals(pair.A, a)) n = -n;
            int count = Math.Min(c.Manifold.PointCount, 2);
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
            bool was = previous.TryGetValue(pair, out var before);
            Kind kind = touch.Trigger
                ? (was && before.Trigger ? Kind.TriggerStay : Kind.TriggerEnter)
                : (was && !before.Trigger ? Kind.ContactStay : Kind.ContactEnter);
            // A collider that became a trigger while touching ends the one and begins the other.
            if (was && before.Trigger != touch.Trigger) events.Add(new Pending(before.Trigger ? Kind.TriggerExit : Kind.ContactExit, pair, default));
            if (touch.Resting && was && (kind == Kind.ContactStay || kind == Kind.TriggerStay)) continue;
            events.Add(new Pending(kind, pair, touch));
        }
        foreach (var (pair, touch) in previous)
            if (!touching.ContainsKey(pair))
                events.Add(new Pending(touch.Trigger ? Kind.TriggerExit : Kind.ContactExit, pair, default));
    }

    public void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var a = e.Pair.A;
            var b = e.Pair.B;
            if (e.Kind is Kind.ContactEnter or Kind.ContactStay or Kind.ContactExit)
            {
                bool enter = e.Kind == Kind.ContactEnter;
                var relative = VelocityOf(a, enter) - VelocityOf(b, enter);
                var t = e.Touch;
                Deliver(a, e.Kind, new Contact2D(a, b, relative, t.Normal, t.Count, t.P0, t.P1), default);
                Deliver(b, e.Kind, new Contact2D(b, a, -relative, -t.Normal, t.Count, t.P0, t.P1), default);
            }
            else
            {
                Deliver(a, e.Kind, default, new TriggerContact2D(a, b));
                Deliver(b, e.Kind, default, new TriggerContact2D(b, a));
            }
        }
        events.Clear();
    }

    private static Vector2 VelocityOf(Collider2D c, bool beforeStep)
    {
        var body = c.attached;
        if (body?.body == null) return Vector2.Zero;
        return beforeStep ? body.velocityBeforeStep : body.body.LinearVelocity.ToNumerics();
    }

    private static void Deliver(Collider2D receiver, Kind kind, in Contact2D contact, in TriggerContact2D trigger)
    {
        var o = receiver.SceneObject;
        DeliverTo(o, kind, contact, trigger);
        var bodyObject = receiver.attached?.SceneObject;
        if (bodyObject != null && bodyObject != o) DeliverTo(bodyObject, kind, contact, trigger);
    }

    private static void DeliverTo(SceneObject o, Kind kind, in Contact2D contact, in TriggerContact2D trigger)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (!component.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.ContactEnter when component is IContactHandler2D h: h.OnContactEnter2D(contact); break;
                    case Kind.ContactStay when component is IContactHandler2D h: h.OnContactStay2D(contact); break;
                    case Kind.ContactExit when component is IContactHandler2D h: h.OnContactExit2D(contact); break;
                    case Kind.TriggerEnter when component is ITriggerHandler2D h: h.OnTriggerEnter2D(trigger); break;
                    case Kind.TriggerStay when component is ITriggerHandler2D h: h.OnTriggerStay2D(trigger); break;
                    case Kind.TriggerExit when component is ITriggerHandler2D h: h.OnTriggerExit2D(trigger); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{component.GetType().Name} on '{o.Name}' ({kind} 2D)");
            }
        }
    }
}
