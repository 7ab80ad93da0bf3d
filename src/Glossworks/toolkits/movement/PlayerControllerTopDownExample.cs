using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Moves its body from a drag joystick whose reach is a tenth of the screen's height.</summary>
public class PlayerControllerTopDownExample : MovementPushController
{
    [NonSerialized] public GenericJoystick? joystick;

    protected override void OnStart() => joystick = new GenericJoystick(0.1f * Screen.Height);

    protected override void OnFrame() => joystick?.Update();

    protected override void OnPhysicsStep()
    {
        if (joystick == null) return;
        var output = joystick.joystickOutput;
        Move(new Vector3(output.X, 0f, output.Y));
    }
}
