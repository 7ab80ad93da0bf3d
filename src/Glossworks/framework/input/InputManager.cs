using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Measures, once per frame, how far the pointer was dragged in viewport units (0..1 across the screen). The
/// stirring spoon and the grater turn the drag into motion. Stands in the main scene.
/// </summary>
public sealed class InputManager : Component
{
    private static InputManager? _instance;

    public static InputManager? Instance => _instance.OrNull();

    static InputManager() => RunReset.Register(() => _instance = null);

    /// <summary>The main camera, taken when the component first runs; it converts the pointer to viewport units.</summary>
    [NonSerialized] public Camera? mainCam;

    /// <summary>The pointer's viewport position at the end of the previous frame step.</summary>
    [NonSerialized] public Vector2 mousePositionLastFrame;

    /// <summary>The drag of the current frame; zero while the pointer is up and on the frame it goes down.</summary>
    [NonSerialized] public Vector2 mouseDragDelta;

    [NonSerialized] public Vector2 joyStickMousePos;
    [NonSerialized] public Vector2 moveableJoystickPos;
    [NonSerialized] public Vector2 moveableJoystickLastFrame;

    protected override void OnCreate()
    {
        if (_instance.IsLive() && _instance != this)
        {
            // Only the component goes: its object may carry other things.
            Destroy(this);
            return;
        }
        _instance = this;
    }

    protected override void OnStart() => mainCam = Camera.Main;

    protected override void OnFrame()
    {
        var delta = Vector2.Zero;
        var position = PointerViewportPosition();
        if (Input.PointerDown) mousePositionLastFrame = position;
        if (Input.PointerHeld) delta = position - mousePositionLastFrame;
        mousePositionLastFrame = position;
        mouseDragDelta = delta;
    }

    /// <summary>The pointer in the main camera's viewport units: (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 PointerViewportPosition()
    {
        var p = Input.PointerPosition;
        if (mainCam.IsLive())
        {
            var v = mainCam.ScreenToViewportPoint(new Vector3(p, 0f));
            return new Vector2(v.X, v.Y);
        }
        // No camera yet: the main camera fills the screen.
        return new Vector2(p.X / Math.Max(1, Screen.Width), p.Y / Math.Max(1, Screen.Height));
    }

    public Vector2 GetDeltaViewPortInput() => mouseDragDelta;

    public Vector2 GetDeltaViewPortInput(bool reverseY) => reverseY ? new Vector2(mouseDragDelta.X, -mouseDragDelta.Y) : mouseDragDelta;

    /// <summary>The pointer's offset from where the press began; zero when up and on the frame of release.</summary>
    public Vector2 GetJoyStickMovement()
    {
        var position = PointerViewportPosition();
        if (Input.PointerDown) joyStickMousePos = position;
        // Held includes the frame of the press (offset zero) and excludes the frame of release.
        return Input.PointerHeld ? position - joyStickMousePos : Vector2.Zero;
    }

    public Vector2 GetJoyStickMovement(bool reverseY)
    {
        var v = GetJoyStickMovement();
        return reverseY ? new Vector2(v.X, -v.Y) : v;
    }

    /// <summary>
    /// A joystick whose anchor is dragged along once the pointer is more than <paramref name="maxSize"/> (viewport
    /// width units; the same distance in pixels vertically) away; each component lies in [−1, 1].
    /// </summary>
    public Vector2 GetMoveableJoyStick(float maxSize)
    {
        var position = PointerViewportPosition();
        if (Input.PointerDown) moveableJoystickPos = position;
        if (!Input.PointerHeld || maxSize <= 0f) return Vector2.Zero;
        float limitY = maxSize * Screen.Width / Math.Max(1, Screen.Height);
        float dy = position.Y - moveableJoystickPos.Y;
        if (MathF.Abs(dy) >= limitY)
        {
            moveableJoystickPos.Y = position.Y - MathF.Sign(dy) * limitY;
            dy = MathF.Sign(dy) * limitY;
        }
        float dx = position.X - moveableJoystickPos.X;
        if (MathF.Abs(dx) >= maxSize)
        {
            moveableJoystickPos.X = position.X - MathF.Sign(dx) * maxSize;
            dx = MathF.Sign(dx) * maxSize;
        }
        return new Vector2(dx / maxSize, dy / limitY);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
