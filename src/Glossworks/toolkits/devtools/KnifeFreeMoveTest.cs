using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Moves a knife's body across the working area under the finger the way the cutting station's knife
/// follows it, without chopping, cutting or any gate. The yaw has no quarter-turn offset and the height
/// stays where the knife started.
/// </summary>
public sealed class KnifeFreeMoveTest : Component
{
    public const string CutAreaLayer = "CutArea";
    public const float RayLength = 999f;

    public RigidBody? rb;
    public Vector2 xClamp = new(2f, 2f);
    public Vector2 zClamp = new(1f, 3f);
    public Vector3 pos;
    public Vector3 movePos;
    public Vector3 startPos;
    public Vector3 offset;
    public bool mDown;
    public Camera? cam;
    public float rotationMultiplier;
    public float rotY;
    public float rotX;

    protected override void OnStart()
    {
        offset = GameSettings.InGame.inputOffset * Screen.Height;
        startPos = rb.IsLive() ? rb!.Position : Transform.Position;
    }

    protected override void OnFrame()
    {
        // No test for the UI: the knife follows the finger over buttons too.
        if (Input.PointerDown) mDown = true;
        if (Input.PointerUp) mDown = false;
    }

    protected override void OnPhysicsStep()
    {
        if (!mDown || !rb.IsLive() || !cam.IsLive()) return;
        var pointer = Input.PointerPosition;
        var screen = new Vector3(pointer.X + offset.X / 3f, pointer.Y + offset.Y / 3f, offset.Z / 3f);
        var ray = cam!.ScreenPointToRay(screen);
        if (!Physics3D.RayCast(ray, out var hit, RayLength, Layers.GetMask(CutAreaLayer), TriggerQuery.Include)) return;
        var position = rb!.Position;
        rotY = (startPos.X - position.X) * rotationMultiplier;
        // The current rotation's z component read as degrees, as the station's knife does.
        var goal = QuaternionUtil.Euler(rotX, rotY, rb.Rotation.Z);
        rb.MoveRotation(Quaternion.Slerp(rb.Rotation, goal, 0.1f));
        rb.MovePosition(new Vector3(MathUtil.Lerp(position.X, hit.Point.X, 0.9f), startPos.Y, MathUtil.Lerp(position.Z, hit.Point.Z, 0.9f)));
    }
}
