using System.Numerics;

namespace Glossworks.Engine;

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
