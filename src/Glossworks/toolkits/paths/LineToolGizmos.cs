using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The line's authoring guides as debug lines in the window, while <see cref="enabled"/> is on: the sampled
/// path, a green arrow from the start parent to the first point and a red one from the last point to the end
/// parent. Off, a line carries no guides.
/// </summary>
public static class LineToolGizmos
{
    public const string ChildName = "Gizmos";
    private const float Width = 0.06f;
    private const float HeadLength = 2f;
    private const float HeadAngle = 20f;

    /// <summary>The debug setting: guides are drawn at each rebuild while it is on.</summary>
    public static bool enabled;

    public static void Draw(LineTool line)
    {
        var old = line.Transform.Find(ChildName);
        if (old != null)
        {
            old.SetParent(null, keepWorldPose: false);
            EditorActions.DestroyImmidiate(old.SceneObject);
        }
        if (!enabled) return;
        var root = new SceneObject(ChildName);
        root.Transform.SetParent(line.Transform, keepWorldPose: false);

        foreach (var p in line.shapePoints)
            if (p.rawPathPoints is { Count: > 1 } raw)
                Polyline(root, raw.Select(line.TransformPoint).ToArray(), Color.White);

        if (line.startParentLineTool.IsLive() && line.shapePoints.Count > 0)
        {
            var from = line.startParentLineTool!.TransformPoint(line.startParentLineTool.GetPointAtDistance(line.startingDistance));
            var to = line.TransformPoint(line.shapePoints[0].position);
            Arrow(root, from, to - VectorUtil.SafeNormalize(to - from), Color.Green);
        }
        if (line.endParentLineTool.IsLive() && line.shapePoints.Count > 0)
        {
            var last = line.TransformPoint(line.shapePoints[^1].position);
            var to = line.endParentLineTool!.TransformPoint(line.endParentLineTool.GetPointAtDistance(line.endingDistance));
            Arrow(root, last + VectorUtil.SafeNormalize(to - last), to, Color.Red);
        }
    }

    private static void Arrow(SceneObject root, Vector3 from, Vector3 to, Color color)
    {
        var dir = VectorUtil.SafeNormalize(to - from);
        if (dir == Vector3.Zero) return;
        var side = VectorUtil.SafeNormalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
        var back = -dir * HeadLength;
        var left = to + Vector3.Transform(back, QuaternionUtil.AngleAxis(HeadAngle, Vector3.Cross(dir, side)));
        var right = to + Vector3.Transform(back, QuaternionUtil.AngleAxis(-HeadAngle, Vector3.Cross(dir, side)));
        Polyline(root, new[] { from, to, left }, color);
        Polyline(root, new[] { to, right }, color);
    }

    private static void Polyline(SceneObject root, Vector3[] points, Color color)
    {
        var obj = new SceneObject("Guide");
        obj.Transform.SetParent(root.Transform, keepWorldPose: false);
        var lr = obj.AddComponent<LineRenderer>();
        lr.UseWorldSpace = true;
        lr.StartWidth = lr.EndWidth = Width;
        lr.StartColor = lr.EndColor = color;
        lr.SetPositions(points);
    }
}
