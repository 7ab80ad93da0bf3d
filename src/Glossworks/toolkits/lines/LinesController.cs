using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Records lines drawn with the pointer on the plane through this object facing along its forward axis: a new
/// copy of the template per stroke, a point whenever the pointer has moved more than 0.01 on the plane.
/// Points are in this object's space, so the template's line draws in local space.
/// </summary>
public sealed class LinesController : Component
{
    public const float MinPointDistance = 0.01f;

    public LineController? lineTemplate;
    [NonSerialized] public LineController? currentLine;
    [NonSerialized] public Vector3 lastPos;
    [NonSerialized] public Camera? cam;

    private bool hasLastPos, reportedMissing;

    protected override void OnCreate() => cam = Camera.Main;

    protected override void OnFrame()
    {
        if (Input.PointerDown) BeginLine();
        if (Input.PointerHeld && currentLine.IsLive() && TryPointOnPlane(out var p) &&
            (!hasLastPos || Vector3.Distance(p, lastPos) > MinPointDistance))
        {
            currentLine!.AddPoint(p);
            lastPos = p;
            hasLastPos = true;
        }
        if (Input.PointerUp)
        {
            if (currentLine.IsLive()) currentLine!.FinishLine();
            currentLine = null;
        }
    }

    private void BeginLine()
    {
        hasLastPos = false;
        if (!lineTemplate.IsLive())
        {
            if (!reportedMissing) Log.Error($"LinesController on '{SceneObject.Name}': no line template; nothing is drawn");
            reportedMissing = true;
            return;
        }
        currentLine = Instantiate(lineTemplate!, Transform);
        currentLine.Transform.ResetLocal(Vector3.Zero);
        currentLine.SceneObject.SetActive(true);
        if (TryPointOnPlane(out var p))
        {
            currentLine.AddPoint(p);
            lastPos = p;
            hasLastPos = true;
        }
    }

    /// <summary>The pointer's point on the drawing plane in this object's space; false when the ray misses it.</summary>
    public bool TryPointOnPlane(out Vector3 local)
    {
        local = Vector3.Zero;
        if (!cam.IsLive()) cam = Camera.Main;
        if (!cam.IsLive()) return false;
        var normal = Transform.Forward;
        var plane = new Plane(normal, -Vector3.Dot(normal, Transform.Position));
        if (!RayCastUtil.Cast(plane, cam!.ScreenPointToRay(Input.PointerPosition), out var hit)) return false;
        local = Transform.InverseTransformPoint(hit);
        return true;
    }
}
