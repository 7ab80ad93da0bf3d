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
