using System.Numerics;

namespace Glossworks.Engine;

/// <summary>The kind of 2D rigid body.</summary>
public enum BodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic = 0,

    /// <summary>Moved only by code (its moves, velocity or transform); pushes dynamic bodies.</summary>
    Kinematic = 1,

    /// <summary>Never moves by itself.</summary>
    Static = 2,
}

/// <summary>A touching 2D pair seen from one side. Valid only during the callback.</summary>
public readonly struct Contact2D
{
    private readonly Vector2 p0, p1;

    internal Contact2D(Collider2D collider, Collider2D other, Vector2 relativeVelocity, Vector2 normal, int count, Vector2 a, Vector2 b)
    {
        Collider = collider;
        Other = other;
        RelativeVelocity = relativeVelocity;
        Normal = normal;
        PointCount = count;
        p0 = a;
        p1 = b;
    }

    public Collider2D Collider { get; }
    public Collider2D Other { get; }
    public RigidBody2D? Body => Collider.AttachedBody;
    public RigidBody2D? OtherBody => Other.AttachedBody;
    public SceneObject OtherObject => Other.SceneObject;
    public int OtherLayer => Other.SceneObject.Layer;

    /// <summary>Velocity of the receiver relative to the other (at impact for an enter, now otherwise).</summary>
    public Vector2 RelativeVelocity { get; }

    /// <summary>Points from the other collider toward the receiving one.</summary>
    public Vector2 Normal { get; }

    /// <summary>0 to 2; an exit has none.</summary>
    public int PointCount { get; }

    public Vector2 GetPoint(int index) => index switch
    {
        0 when PointCount > 0 => p0,
        1 when PointCount > 1 => p1,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public override string ToString() => $"Contact2D({Collider} with {Other}, {PointCount} points)";
}

/// <summary>A 2D trigger overlap seen from one side.</summary>
public readonly struct TriggerContact2D
{
    internal TriggerContact2D(Collider2D collider, Collider2D other)
    {
        Collider = collider;
        Other = other;
    }

    public Collider2D Collider { get; }
    public Collider2D Other { get; }
    public RigidBody2D? OtherBody => Other.AttachedBody;
    public SceneObject OtherObject => Other.SceneObject;
    public int OtherLayer => Other.SceneObject.Layer;

    public override string ToString() => $"Trigger2D({Collider} with {Other})";
}

/// <summary>The 2D twin of <see cref="IContactHandler"/>.</summary>
public interface IContactHandler2D
{
    void OnContactEnter2D(in Contact2D contact) { }
    void OnContactStay2D(in Contact2D contact) { }
    void OnContactExit2D(in Contact2D contact) { }
}

/// <summary>The 2D twin of <see cref="ITriggerHandler"/>.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(in TriggerContact2D trigger) { }
    void OnTriggerStay2D(in TriggerContact2D trigger) { }
    void OnTriggerExit2D(in TriggerContact2D trigger) { }
}

/// <summary>Where a 2D ray met a collider.</summary>
public struct RayHit2D
{
    public Vector2 Point;
    public Vector2 Normal;
    public float Distance;
    public Collider2D Collider;

    public readonly RigidBody2D? Body => Collider?.AttachedBody;
    public readonly Transform? Transform => Collider?.Transform;

    public override readonly string ToString() => $"RayHit2D({Collider} at {Point}, distance {Distance})";
}
