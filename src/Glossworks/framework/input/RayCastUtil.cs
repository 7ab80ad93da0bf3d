using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Rays against horizontal and vertical planes: how the pointer becomes a position on the table.</summary>
public static class RayCastUtil
{
    // Shared scratch planes: each cast sets the distance before use.
    private static Plane yZeroPlane = new(Vector3.UnitY, 0f);
    private static Plane zZeroPlane = new(Vector3.UnitZ, 0f);

    /// <summary>The ray against the horizontal plane at height <paramref name="y"/>.</summary>
    public static bool YPlaneRaycast(Ray ray, out Vector3 hit, float y)
    {
        yZeroPlane.D = -y;
        return Cast(yZeroPlane, ray, out hit);
    }

    /// <summary>The ray against the plane z = <paramref name="z"/>.</summary>
    public static bool ZPlaneRaycast(Ray ray, out Vector3 hit, float z)
    {
        zZeroPlane.D = -z;
        return Cast(zZeroPlane, ray, out hit);
    }

    /// <summary>The camera's ray through a screen position (pixels from the lower left) against the plane.</summary>
    public static bool GetScreenToWorldPosition(Vector3 screenPosition, out Vector3 hit, Camera cam, Plane p)
    {
        if (!cam.IsLive())
        {
            hit = Vector3.Zero;
            return false;
        }
        return Cast(p, cam.ScreenPointToRay(screenPosition), out hit);
    }

    /// <summary>Where the plane is met in front of the ray's origin; false with (0, 0, 0) when parallel or behind.</summary>
    public static bool Cast(Plane plane, Ray ray, out Vector3 hit)
    {
        if (PlaneUtil.Raycast(plane, ray, out float distance))
        {
            hit = ray.Origin + ray.Direction * distance;
            return true;
        }
        hit = Vector3.Zero;
        return false;
    }
}
