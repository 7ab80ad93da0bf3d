/*
 * Turns two colliders, given in either order, into one key, so the contact tracker finds the same
 * entry from both sides.
 */
namespace Glossworks.Engine;

/// <summary>Two colliders in a fixed order (lower instance id first), as a dictionary key.</summary>
internal readonly struct ColliderPair<TCollider> : IEquatable<ColliderPair<TCollider>> where TCollider : Component
{
    public readonly TCollider A, B;

    private ColliderPair(TCollider a, TCollider b)
    {
        A = a;
        B = b;
    }

    /// <summary>
    /// Ids 7 and 3 give A=3, B=7 in either argument order.
    /// </summary>
    public static ColliderPair<TCollider> Of(TCollider x, TCollider y) => x.InstanceId <= y.InstanceId ? new(x, y) : new(y, x);

    public bool Equals(ColliderPair<TCollider> other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
    public override bool Equals(object? obj) => obj is ColliderPair<TCollider> p && Equals(p);
    /// <summary>
    /// Depends on order, as Equals does, so keys must come from Of.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(A.InstanceId, B.InstanceId);
}
