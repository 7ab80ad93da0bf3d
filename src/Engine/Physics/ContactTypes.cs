using System.Numerics;

namespace Glossworks.Engine;

/// <summary>One point of a contact: where it is, the normal pushing the receiving collider out, and the signed gap (negative when overlapping).</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
    }

    public Vector3 Point { get; }

    /// <summary>Points from the other collider toward the receiving one.</summary>
    public Vector3 Normal { get; }

    public float Separation { get; }
}

/// <summary>
/// A touching pair seen from one side: <see cref="Collider"/> is the receiver's collider, <see cref="Other"/>
/// the collider it touches. Valid only during the callback; copy what you need to keep.
/// </summary>
public readonly struct Contact
{
    private readonly ContactPoint p0, p1, p2, p3;

    internal Contact(Collider collider, Collider other, Vector3 relativeVelocity, in ContactPoints points, bool flip)
    {
        Collider = collider;
        Other = other;
        RelativeVelocity = relativeVelocity;
        PointCount = points.Count;
        p0 = points.Get(0, flip);
        p1 = points.Get(1, flip);
        p2 = points.Get(2, flip);
        p3 = points.Get(3, flip);
    }

    public Collider Collider { get; }
    public Collider Other { get; }
    public RigidBody? Body => Collider.AttachedBody;
    public RigidBody? OtherBody => Other.AttachedBody;
    public SceneObject OtherObject => Other.SceneObject;
    public int OtherLayer => Other.SceneObject.Layer;

    /// <summary>Velocity of the receiver relative to the other (at impact for an enter, now otherwise).</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>0 to 4; an exit has none.</summary>
    public int PointCount { get; }

    public ContactPoint GetPoint(int index) => index switch
    {
        0 when PointCount > 0 => p0,
        1 when PointCount > 1 => p1,
        2 when PointCount > 2 => p2,
        3 when PointCount > 3 => p3,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public override string ToString() => $"Contact({Collider} with {Other}, {PointCount} points)";
}

/// <summary>A trigger overlap seen from one side: <see cref="Collider"/> is the receiver's, <see cref="Other"/> the one it overlaps.</summary>
public readonly struct TriggerContact
{
    internal TriggerContact(Collider collider, Collider other)
    {
        Collider = collider;
        Other = other;
    }

    public Collider Collider { get; }
    public Collider Other { get; }
    public RigidBody? OtherBody => Other.AttachedBody;
    public SceneObject OtherObject => Other.SceneObject;
    public int OtherLayer => Other.SceneObject.Layer;

    public override string ToString() => $"Trigger({Collider} with {Other})";
}

/// <summary>
/// Implemented by components that react to touching colliders. Called after the physics step that began,
/// kept or ended the touch, on the components of the collider's object and of its body's object.
/// </summary>
public interface IContactHandler
{
    void OnContactEnter(in Contact contact) { }
    void OnContactStay(in Contact contact) { }
    void OnContactExit(in Contact contact) { }
}

/// <summary>Implemented by components that react to trigger overlaps (their own trigger, or one they entered).</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(in TriggerContact trigger) { }
    void OnTriggerStay(in TriggerContact trigger) { }
    void OnTriggerExit(in TriggerContact trigger) { }
}

/// <summary>Up to four contact points of a pair, seen from its first collider.</summary>
internal struct ContactPoints
{
    public ContactPoint P0, P1, P2, P3;
    public int Count;

    public void Add(in ContactPoint p)
    {
        switch (Count)
        {
            case 0: P0 = p; break;
            case 1: P1 = p; break;
            case 2: P2 = p; break;
            case 3: P3 = p; break;
            default: return;
        }
        Count++;
    }

    public readonly ContactPoint Get(int i, bool flip)
    {
        if (i >= Count) return default;
        var p = i switch { 0 => P0, 1 => P1, 2 => P2, _ => P3 };
        return flip ? new ContactPoint(p.Point, -p.Normal, p.Separation) : p;
    }
}
