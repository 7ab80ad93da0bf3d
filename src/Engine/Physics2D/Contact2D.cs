using System.Numerics;

namespace Glossworks.Engine;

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
