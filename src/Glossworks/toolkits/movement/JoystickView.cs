using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Shows a <see cref="GenericJoystick"/> on a canvas: while the pointer is held the base sits under the
/// joystick's centre and the knob under its position; otherwise both rest where content put them. Its node
/// should have its pivot at its centre, with the base and the knob anchored there.
/// </summary>
public sealed class JoystickView : Component
{
    /// <summary>Reach of the stick in screen pixels.</summary>
    public float maxDistance = 100f;
    public RectTransform? background;
    public RectTransform? knob;

    [NonSerialized] public GenericJoystick? joystick;

    private Vector2 backgroundRest, knobRest;
    private bool reportedMissing;

    public Vector3 Output => joystick?.joystickOutput ?? Vector3.Zero;

    protected override void OnCreate()
    {
        joystick = new GenericJoystick(maxDistance);
        if (background.IsLive()) backgroundRest = background!.AnchoredPosition;
        if (knob.IsLive()) knobRest = knob!.AnchoredPosition;
    }

    protected override void OnFrame()
    {
        if (joystick == null) return;
        joystick.Update();
        if (!background.IsLive() || !knob.IsLive())
        {
            if (!reportedMissing) Log.Error($"JoystickView on '{SceneObject.Name}': needs a background and a knob; it shows nothing");
            reportedMissing = true;
            return;
        }
        var self = RectTransform.Of(SceneObject);
        if (Input.PointerHeld &&
            self.ScreenPointToLocal(new Vector2(joystick.joystickCenter.X, joystick.joystickCenter.Y), out var centre) &&
            self.ScreenPointToLocal(new Vector2(joystick.joystickPosition.X, joystick.joystickPosition.Y), out var position))
        {
            background!.AnchoredPosition = centre;
            knob!.AnchoredPosition = position;
        }
        else
        {
            background!.AnchoredPosition = backgroundRest;
            knob!.AnchoredPosition = knobRest;
        }
    }
}
