using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A smooth path of cubic Bézier segments through its shape points, queried by distance along it. A line
/// may hang off other lines at both ends (its first point on its start parent, its last on its end parent).
/// It rebuilds when it loads: samples first, then the road and collider meshes beside it, then the lines
/// below it and the lines hanging off it, which re-anchor to it. A parent not built yet is not read: the
/// line keeps its authored distances until that parent builds and rebuilds it.
/// </summary>
public sealed class LineTool : CustomBehaviour
{
    public enum LineMode
    {
        _3D = 0,
        _2DXY = 1,
        _2DXZ = 2,
        _2DYZ = 3,
    }

    public const string StartPointName = "StartPoint";
    private const int SegmentIterations = 20;

    /// <summary>Path samples per unit of length.</summary>
    public static float partsPrUnit = 1f;

    public LineTool? startParentLineTool;
    public LineTool? endParentLineTool;
    public LineMode lineMode;
    public float startPoint;
    public float startingDistance;
    public float startingHeight;
    public float endingDistance;
    public float endingHeight;
    public float speedMultiplier = 1f;
    public List<ShapePoint> shapePoints = new();
    public bool isMainRoad;

    // How many times the line has sampled itself since it loaded: 0 until its first rebuild, so its lengths
    // are not yet to be trusted; the meshes beside it record the build they swept.
    [NonSerialized] private int builds;

    public float totalShapeDistance => shapePoints is { Count: > 0 } ? shapePoints[^1].distance : 0f;
    public LineTool? StartParentLineTool => startParentLineTool;
    public LineTool? EndParentLineTool => endParentLineTool;

    public bool IsMainRoad
    {
        get => isMainRoad;
        set => isMainRoad = value;
    }

    /// <summary>The rebuilds since the line loaded; 0 while its samples are still unread content.</summary>
    public int Builds => builds;

    public float StartPoint => startPoint;
    public float StartPointNormalized => totalShapeDistance > 0f ? startPoint / totalShapeDistance : 0f;

    protected override void OnCreate() => OnValueChanged();

    protected override void OnEnable()
    {
        var marker = Transform.Find(StartPointName);
        if (marker != null && Application.IsPlaying) marker.SceneObject.SetActive(false);
    }

    public override void OnValueChanged() => Rebuild(new HashSet<LineTool>());

    // One rebuild pass touches each line once, so parents that point at each other cannot loop.
    private void Rebuild(HashSet<LineTool> pass)
    {
        if (!pass.Add(this)) return;
        if (!Application.IsPlaying) PlaceStartMarker();
        speedMultiplier = MathF.Max(1f, speedMultiplier);
        shapePoints ??= new List<ShapePoint>();
        shapePoints.RemoveAll(p => p == null);
        while (shapePoints.Count < 2) shapePoints.Add(new ShapePoint());

        if (IsReadable(startParentLineTool))
        {
            startingDistance = Math.Clamp(startingDistance, 0f, startParentLineTool!.totalShapeDistance);
            Anchor(shapePoints[0], startParentLineTool, startingDistance, startingHeight);
        }
        if (IsReadable(endParentLineTool))
        {
            endingDistance = Math.Clamp(endingDistance, 0f, endParentLineTool!.totalShapeDistance);
            Anchor(shapePoints[^1], endParentLineTool, endingDistance, endingHeight);
        }

        foreach (var p in shapePoints) p.NormalizeHandles();
        SamplePath();
        builds++;

        // A maker added here sweeps on its own enabling; one already present sweeps now.
        (GetComponent<RoadMeshMaker>() ?? AddComponent<RoadMeshMaker>()).CatchUp();
        (GetComponent<ColliderMeshMaker>() ?? AddComponent<ColliderMeshMaker>()).CatchUp();

        LineToolGizmos.Draw(this);
        foreach (var child in LinesBelow()) child.Rebuild(pass);
        foreach (var branch in LinesHangingOff()) branch.Rebuild(pass);
    }

    // A parent that has not sampled itself yet would give a length of 0 and clamp the authored distance away.
    private bool IsReadable(LineTool? parent) => parent.IsLive() && parent != this && parent!.builds > 0;

    private static void Anchor(ShapePoint point, LineTool parent, float at, float height)
    {
        point.rot = parent.GetRotationAtDistance(at);
        point.position = parent.GetPointAtDistance(at) + Vector3.Transform(Vector3.UnitY, point.rot) * height;
    }

    private void SamplePath()
    {
        float d = 0f, a = 0f;
        for (int i = 0; i < shapePoints.Count; i++)
        {
            var p = shapePoints[i];
            if (i == shapePoints.Count - 1)
            {
                p.SetPathPoints(null, d, a, SegmentIterations);
                continue;
            }
            a = p.SetPathPoints(shapePoints[i + 1], d, a, SegmentIterations);
            d += p.pathPoints is { Count: > 0 } pp ? pp[^1].distance : 0f;
        }
        foreach (var p in shapePoints) p.normalizedTime = d > 0f ? p.distance / d : 0f;
    }

    // The nearest lines further down the hierarchy; each of them rebuilds its own below it. A line not built
    // yet is left to its own first rebuild, which comes with its loading.
    private List<LineTool> LinesBelow()
    {
        var found = new List<LineTool>();
        var pending = new Queue<Transform>(Transform.Children);
        while (pending.Count > 0)
        {
            var t = pending.Dequeue();
            if (!t.SceneObject.ActiveInHierarchy) continue;
            var line = t.GetComponent<LineTool>();
            if (line != null && line.Enabled)
            {
                if (line.builds > 0) found.Add(line);
                continue;
            }
            foreach (var c in t.Children) pending.Enqueue(c);
        }
        return found;
    }

    // The built lines anywhere in the loaded scenes whose first or last point sits on this one.
    private List<LineTool> LinesHangingOff()
    {
        var found = World.Current?.FindAll<LineTool>() ?? new List<LineTool>();
        found.RemoveAll(l => l == this || !l.Enabled || l.builds == 0 || (l.startParentLineTool != this && l.endParentLineTool != this));
        return found;
    }

    private void PlaceStartMarker()
    {
        var marker = Transform.Find(StartPointName);
        if (marker == null)
        {
            var sphere = new SceneObject(StartPointName);
            sphere.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Sphere(0.5f);
            var renderer = sphere.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material(Material.DefaultShader, "StartPoint") { Color = Color.Red };
            sphere.Transform.SetParent(Transform, keepWorldPose: false);
            marker = sphere.Transform;
        }
        // The path is in the line's own space, as the marker's place under it is.
        marker.LocalPosition = GetPointAtDistance(startPoint);
    }

    // The segment holding distance d along the whole line: the first shape point i >= 1 whose distance reaches
    // d, answered by shape point i - 1; -1 past the end.
    private int SegmentAt(float d)
    {
        for (int i = 1; i < shapePoints.Count; i++)
            if (shapePoints[i].distance >= d) return i - 1;
        return -1;
    }

    // The last sample of the last segment, which answers past the end; null before the first rebuild.
    private ShapePoint.PathPoint? EndSample() =>
        shapePoints.Count >= 2 && shapePoints[^2].pathPoints is { Count: > 0 } pp ? pp[^1] : null;

    public Vector3 GetPointAtDistance(float d)
    {
        if (shapePoints.Count < 2) return Vector3.Zero;
        int s = SegmentAt(d);
        if (s >= 0) return shapePoints[s].GetPointAtDistance(d - shapePoints[s].distance);
        return EndSample()?.point ?? shapePoints[^1].position;
    }

    public Vector3 GetNormalAtDistance(float d)
    {
        int s = SegmentAt(d);
        if (s >= 0) return shapePoints[s].GetNormalAtDistance(d - shapePoints[s].distance);
        return EndSample()?.normal ?? Vector3.UnitY;
    }

    public Quaternion GetRotationAtDistance(float d)
    {
        int s = SegmentAt(d);
        if (s >= 0) return shapePoints[s].GetRotationAtDistance(d - shapePoints[s].distance);
        return EndSample()?.rotation ?? Quaternion.Identity;
    }

    public float GetAngleAtDistance(float d)
    {
        int s = SegmentAt(d);
        if (s >= 0) return shapePoints[s].GetAngleAtDistance(d - shapePoints[s].distance);
        return EndSample()?.angle ?? 0f;
    }

    public Vector3 GetTangentFromDistance(float d)
    {
        int s = SegmentAt(d);
        if (s >= 0) return shapePoints[s].GetTangentFromDistance(d - shapePoints[s].distance);
        return Vector3.Transform(Vector3.UnitZ, EndSample()?.rotation ?? Quaternion.Identity);
    }

    public bool IsOverGap(float d)
    {
        int s = SegmentAt(d);
        return s >= 0 && shapePoints[s].isGap;
    }

    public Vector3 GetPointAtNormalizedDistance(float nd) => GetPointAtDistance(nd * totalShapeDistance);
    public Vector3 GetNormalAtNormalizedDistance(float nd) => GetNormalAtDistance(nd * totalShapeDistance);
    public bool IsOverGapNormalized(float nd) => IsOverGap(nd * totalShapeDistance);

    private int ClampSegment(int shapePointIdx) => Math.Clamp(shapePointIdx, 0, Math.Max(0, shapePoints.Count - 2));

    public Vector3 GetPointAtNormalizedDistance(int shapePointIdx, float nd) =>
        shapePoints.Count == 0 ? Vector3.Zero : shapePoints[ClampSegment(shapePointIdx)].GetPointFromNormalizedTime(nd);

    public Vector3 GetNormalAtNormalizedDistance(int shapePointIdx, float nd) =>
        shapePoints.Count == 0 ? Vector3.Zero : shapePoints[ClampSegment(shapePointIdx)].GetNormalFromNormalizedTime(nd);

    public Vector3 GetPointAtDistance(int shapePointIdx, float distance)
    {
        if (shapePoints.Count == 0) return Vector3.Zero;
        var p = shapePoints[ClampSegment(shapePointIdx)];
        return p.GetPointAtDistance(distance - p.distance);
    }

    public Vector3 GetNormalAtDistance(int shapePointIdx, float distance)
    {
        if (shapePoints.Count == 0) return Vector3.Zero;
        var p = shapePoints[ClampSegment(shapePointIdx)];
        return p.GetNormalAtDistance(distance - p.distance);
    }

    public int GetShapePointIdxAtDistance(float dist)
    {
        for (int i = 0; i + 1 < shapePoints.Count; i++)
            if (dist < shapePoints[i + 1].distance) return i;
        return Math.Max(0, shapePoints.Count - 2);
    }

    public float GetNormalizedTime(float distance) => totalShapeDistance > 0f ? distance / totalShapeDistance : 0f;

    public float GetNormalizedTime(int shapePointIdx, float distance)
    {
        if (shapePoints.Count == 0) return 0f;
        var p = shapePoints[Math.Clamp(shapePointIdx, 0, shapePoints.Count - 1)];
        return p.shapeTotalDistance > 0f ? (distance - p.distance) / p.shapeTotalDistance : 0f;
    }

    public float GetNextDistanceNotInGap(float distance, float offset)
    {
        for (int i = 1; i < shapePoints.Count; i++)
        {
            float at = shapePoints[i].distance;
            if (distance <= at && !IsOverGap(at + offset)) return at + offset;
        }
        return totalShapeDistance;
    }

    /// <summary>This line's starting distance plus those of the lines it hangs off; a loop of parents counts each once.</summary>
    public float GetTotalStartingDistance()
    {
        float total = 0f;
        var visited = new HashSet<LineTool>();
        for (var line = this; line.IsLive() && visited.Add(line!); line = line!.startParentLineTool)
            total += line!.startingDistance;
        return total;
    }

    public Vector3 TransformPoint(Vector3 p) => LimitPointOnAxis(Transform.TransformPoint(p));
    public Vector3 TransformDirection(Vector3 p) => LimitPointOnAxis(Transform.TransformDirection(p));
    public Vector3 InverseTransformPoint(Vector3 p) => LimitPointOnAxis(Transform.InverseTransformPoint(p));

    public Vector3 LimitPointOnAxis(Vector3 p) => lineMode switch
    {
        LineMode._2DXY => p with { Z = 0f },
        LineMode._2DXZ => p with { Y = 0f },
        LineMode._2DYZ => p with { X = 0f },
        _ => p,
    };

    /// <summary>The cubic curve through p1, p1 + 2·h1, p2 + 2·h2 and p2, with t held to [0, 1].</summary>
    public static Vector3 GetBezierPoint(Vector3 p1, Vector3 h1, Vector3 p2, Vector3 h2, float t) =>
        BezierUtil.EvaluateBezier(p1, p2, p1 + 2f * h1, p2 + 2f * h2, t);
}
