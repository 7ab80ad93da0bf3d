/*
 * Holds two floats and converts them to and from the engine's vectors, with z standing in for the
 * 2D Y. As a class without its own equality, it is shared by assignment, and == compares
 * references, not coordinates.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>A point of the horizontal plane (x and z); mutable, and each operator gives a new point.</summary>
public sealed class Vector2z
{
    public float x;
    public float z;

    public Vector2z() { }

    public Vector2z(float x, float z)
    {
        this.x = x;
        this.z = z;
    }

    public Vector2z(Vector2 v) : this(v.X, v.Y) { }

    public Vector2z(Vector3 v) : this(v.X, v.Z) { }

    /// <summary>
    /// A new instance per read, so writing to one result cannot change another.
    /// </summary>
    public static Vector2z zero => new();

    public Vector2 vector2
    {
        get => new(x, z);
        set
        {
            x = value.X;
            z = value.Y;
        }
    }

    public Vector3 vector3
    {
        get => new(x, 0f, z);
        // The height is dropped here and read back as 0.
        set
        {
            x = value.X;
            z = value.Z;
        }
    }

    /// <summary>The second coordinate under its 2D name.</summary>
    public float y
    {
        get => z;
        set => z = value;
    }

    public static Vector2z Lerp(Vector2z a, Vector2z b, float val)
    {
        // Keeps the result between a and b: a val of 1.5 gives b.
        float t = MathUtil.Clamp01(val);
        return new Vector2z(a.x + (b.x - a.x) * t, a.z + (b.z - a.z) * t);
    }

    public static Vector2z operator +(Vector2z a, Vector2z b) => new(a.x + b.x, a.z + b.z);
    public static Vector2z operator -(Vector2z a, Vector2z b) => new(a.x - b.x, a.z - b.z);
    public static Vector2z operator *(Vector2z a, Vector2z b) => new(a.x * b.x, a.z * b.z);
    /// <summary>
    /// Component by component; a zero divisor gives infinity or NaN, not an exception.
    /// </summary>
    public static Vector2z operator /(Vector2z a, Vector2z b) => new(a.x / b.x, a.z / b.z);

    public override string ToString() => $"({x}, {z})";
}
