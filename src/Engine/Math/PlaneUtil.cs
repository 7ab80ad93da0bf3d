using System.Numerics;

namespace Glossworks.Engine;

/// <summary>Plane helpers over System.Numerics.Plane (normal · p + d = 0).</summary>
public static class PlaneUtil
{
    public static Plane FromNormalAndPoint(Vector3 normal, Vector3 point)
    {
        var n = VectorUtil.SafeNormalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>Distance along the ray to the plane; false when parallel or behind the origin.</summary>
    public static bool Raycast(Plane plane, Ray ray, out float distance)
    {
        float denom = Vector3.Dot(ray.Direction, plane.Normal);
        float num = -Vector3.Dot(ray.Origin, plane.Normal) - plane.D;
        if (MathF.Abs(denom) < 1e-6f)
        {
            distance = 0f;
            return false;
        }
        distance = num / denom;
        return distance > 0f;
    }

    public static float GetDistanceToPoint(Plane plane, Vector3 p) => Vector3.Dot(plane.Normal, p) + plane.D;

    public static bool GetSide(Plane plane, Vector3 p) => GetDistanceToPoint(plane, p) > 0f;

    public static Vector3 ClosestPointOnPlane(Plane plane, Vector3 p) => p - plane.Normal * GetDistanceToPoint(plane, p);
}
