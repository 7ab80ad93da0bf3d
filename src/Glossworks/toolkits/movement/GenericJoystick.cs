using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A drag joystick: the press sets its centre, and dragging farther than <see cref="maxDistance"/> pulls the
/// centre along, so the output (offset / maxDistance) never exceeds length 1. Its owner calls <see cref="Update"/>
/// once per frame.
/// </summary>
public class GenericJoystick
{
    public float maxDistance;

    public GenericJoystick(float maxDistance) => this.maxDistance = maxDistance;

    public virtual Vector3 joystickCenter { get; set; }

    public virtual Vector3 joystickPosition { get; set; }

    public virtual Vector3 joystickOutput =>
        maxDistance > 0f ? (joystickPosition - joystickCenter) / maxDistance : Vector3.Zero;

    /// <summary>The pointer's screen position in pixels.</summary>
    public virtual Vector3 inputPosition => new(Input.PointerPosition, 0f);

    public virtual void InputDown(Vector3 q) => joystickPosition = joystickCenter = q;

    public virtual void InputHold(Vector3 q)
    {
        joystickPosition = q;
        var o = joystickPosition - joystickCenter;
        float length = o.Length();
        if (length > maxDistance) joystickCenter += o / length * (length - maxDistance);
    }

    public virtual void InputUp(Vector3 q) => joystickPosition = joystickCenter;

    public virtual void Update()
    {
        if (Input.PointerDown) InputDown(inputPosition);
        else if (Input.PointerHeld) InputHold(inputPosition);
        else if (Input.PointerUp) InputUp(inputPosition);
    }
}
