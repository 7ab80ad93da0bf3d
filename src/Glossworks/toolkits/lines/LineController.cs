using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// One drawn stroke: its points in the drawing object's space, and the pointer's position at each point
/// relative to the screen centre in screen heights, for comparing a drawn shape with a template.
/// Hidden while drawn; shown on <see cref="FinishLine"/> and gone 2 s later.
/// </summary>
public sealed class LineController : Component
{
    public const float ShowSeconds = 2f;

    [NonSerialized] public LineRenderer? lr;
    [NonSerialized] public List<Vector2> viewPortCoords = new();

    protected override void OnCreate()
    {
        lr = GetComponent<LineRenderer>();
        if (lr == null)
        {
            Log.Error($"LineController on '{SceneObject.Name}': no LineRenderer on its object; the stroke is not drawn");
            return;
        }
        lr.PositionCount = 0;
        lr.Enabled = false;
    }

    public void AddPoint(Vector3 p)
    {
        var pointer = Input.PointerPosition;
        float h = Math.Max(1, Screen.Height);
        viewPortCoords.Add(new Vector2((pointer.X - Screen.Width / 2f) / h, (pointer.Y - Screen.Height / 2f) / h));
        lr?.AddPosition(p);
    }

    public void FinishLine()
    {
        if (lr != null) lr.Enabled = true;
        Destroy(SceneObject, ShowSeconds);
    }

    public Vector3[] GetWorldPositions() => lr?.GetPositions() ?? Array.Empty<Vector3>();

    public List<Vector2> GetViewportPositions() => viewPortCoords;
}
