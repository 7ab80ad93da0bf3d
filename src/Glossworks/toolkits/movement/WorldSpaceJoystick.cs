using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>A joystick on a plane in the world: positions are where the pointer's ray meets the plane.</summary>
public class WorldSpaceJoystick : GenericJoystick
{
    public Plane p;
    public Camera? cam;
    public Vector3 lastMouseWorldPos;

    public WorldSpaceJoystick(float maxDistance, Plane plane, Camera? camera) : base(maxDistance)
    {
        p = plane;
        cam = camera;
    }

    /// <summary>Off the plane (a parallel ray, or the plane behind the camera), the last point found.</summary>
    public override Vector3 inputPosition
    {
        get
        {
            if (RayCastUtil.GetScreenToWorldPosition(new Vector3(Input.PointerPosition, 0f), out var hit, cam!, p)) lastMouseWorldPos = hit;
            return lastMouseWorldPos;
        }
    }
}
