/*
 * Drops one axis of a 3D vector, keeping the other two in the order named.
 */
using System.Numerics;

namespace Glossworks;

public static class VectorExtensions
{
    public static Vector2 _XY(this Vector3 v) => new(v.X, v.Y);

    public static Vector2 _XZ(this Vector3 v) => new(v.X, v.Z);

    public static Vector2 _YZ(this Vector3 v) => new(v.Y, v.Z);
}
