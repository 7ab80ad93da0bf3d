/*
 * Normalises the direction once, on construction, so the distance given to GetPoint is a true
 * length; a direction no longer than 1e-5 becomes zero, leaving GetPoint at the origin.
 */
using System.Numerics;

namespace Glossworks.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = VectorUtil.SafeNormalize(direction);
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
