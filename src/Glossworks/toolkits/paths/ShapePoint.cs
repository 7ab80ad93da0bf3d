/*
 * Turns a control point and its successor into a sampled segment that can be queried by distance.
 * SetPathPoints does the work: it takes this point's out-handle and the next point's in-handle,
 * builds a curve from length fraction to Bézier parameter, then walks it to fill pathPoints and
 * the raw lists. The queries interpolate pathPoints through SpanAt and End, so they reflect the
 * last SetPathPoints call, and moving a point or handle shows only after it runs again. Sample
 * distances restart at zero in each segment, while the angle carries on from the value passed in.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A control point of a 3D path. It samples the Bézier segment to the next point into evenly spaced path
/// points, each with a position, an orientation, a normal that may twist about the path, and the pitch angle
/// accumulated since the path began; queries answer within this point's own segment.
/// </summary>
public sealed class ShapePoint
{
    public enum PointType
    {
        LinearBezier = 0,
        MirrorBezier = 1,
    }

    public sealed class PathPoint
    {
        public Vector3 point;
        public Quaternion rotation = Quaternion.Identity;
        public Vector3 normal;
        public float distance;
        public float normalizedTime;
        public float angle;
    }

    // The arc-length table has at least this many entries; samples past the curve's end repeat it.
    private const int ArcLengthSamples = 50;
    public const float MinHandleDistance = 0.5f;
    public const float MaxHandleDistance = 1000f;

    public Vector3 position;
    public PointType pointType;
    public float rotation;
    public Quaternion rot = Quaternion.Identity;
    public int twists;
    public bool isGap;
    public float startingAngle;
    public List<PathPoint>? pathPoints;
    /// <summary>
    /// The currentDistance given to SetPathPoints; the samples' own distances do not include it.
    /// </summary>
    public float distance;
    public float normalizedTime;
    public List<Vector3>? rawPathPoints;
    public List<Vector3>? rawPathNormals;
    public List<Quaternion>? rawPathRotations;
    [NonSerialized] public AnimationCurve? reparameterizationCurve;
    public float[]? _handleDistances;

    public float[] handleDistances
    {
        // Hands out the stored array itself, so writes such as those in NormalizeHandles stick; a
        // null array or one whose length is not 2 is first replaced by { 1, 1 }.
        get
        {
            if (_handleDistances == null || _handleDistances.Length != 2) _handleDistances = new[] { 1f, 1f };
            return _handleDistances;
        }
    }

    /// <summary>Entry 0 the in-handle (backwards), entry 1 the out-handle (forwards), as offsets from the position.</summary>
    public Vector3[] handles
    {
        // Built afresh from rot and the distances on each read, so writing to the returned array
        // does not move a handle.
        get
        {
            var d = handleDistances;
            return new[]
            {
                Vector3.Transform(-Vector3.UnitZ, rot) * d[0],
                Vector3.Transform(Vector3.UnitZ, rot) * d[1],
            };
        }
    }

    public float shapeTotalDistance => pathPoints is { Count: > 0 } p ? p[^1].distance : 0f;

    public void NormalizeHandles()
    {
        var d = handleDistances;
        d[0] = Math.Clamp(d[0], MinHandleDistance, MaxHandleDistance);
        d[1] = Math.Clamp(d[1], MinHandleDistance, MaxHandleDistance);
    }

    public void HandleValidate(int main)
    {
        if (pointType == PointType.MirrorBezier) MirrorHandleValidate(main);
        else LinearHandleValidate();
    }

    /// <summary>
    /// Copies the driving side's length to the other before clamping, so both end equal: { 3, 0.2 }
    /// with main 1 becomes { 0.2, 0.2 }, then { 0.5, 0.5 }. A main other than 1 counts as 0.
    /// </summary>
    public void MirrorHandleValidate(int main)
    {
        var d = handleDistances;
        int m = main == 1 ? 1 : 0;
        d[1 - m] = d[m];
        NormalizeHandles();
    }

    public void LinearHandleValidate() => NormalizeHandles();

    /// <summary>
    /// Lengthens a short offset without turning it and sets no upper limit. A zero offset has no
    /// direction, so it takes the (1, 1, 1) diagonal, about 0.289 on each axis.
    /// </summary>
    public static Vector3 NormalizeHandle(Vector3 p)
    {
        float len = p.Length();
        if (len >= MinHandleDistance) return p;
        var dir = len > 0f ? p / len : Vector3.Normalize(Vector3.One);
        return dir * MinHandleDistance;
    }

    /// <summary>Samples the segment to <paramref name="nextPoint"/>; returns the pitch angle reached at its end.</summary>
    public float SetPathPoints(ShapePoint? nextPoint, float currentDistance, float currentAngle, int iterations)
    {
        startingAngle = currentAngle;
        pathPoints ??= new List<PathPoint>();
        rawPathPoints ??= new List<Vector3>();
        distance = currentDistance;
        // Without a next point there is no segment: the samples are emptied and the angle passes
        // through unchanged.
        if (nextPoint == null)
        {
            pathPoints.Clear();
            rawPathPoints.Clear();
            rawPathNormals?.Clear();
            rawPathRotations?.Clear();
            return currentAngle;
        }

        var p1 = position;
        var h1 = handles[1];
        var p2 = nextPoint.position;
        var h2 = nextPoint.handles[0];
        pathPoints.Clear();
        // At least 2, because the table divides by iterations - 1.
        reparameterizationCurve = ArcLengthCurve(p1, h1, p2, h2, Math.Max(2, iterations), out float length);

        var easing = CurveManager.GetCurve("EaseInOut") ?? AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // The count includes both ends, and the minimum of 2 keeps count - 1 above zero and
        // pathPoints[^2] valid below. A length of 10 at 2 parts per unit gives 20 samples over 19
        // spans.
        int count = Math.Max(2, (int)MathF.Round(length * LineTool.partsPrUnit, MidpointRounding.ToEven));
        var startUp = VectorUtil.SafeNormalize(Vector3.Transform(Vector3.UnitY, rot));
        var lastNormal = startUp == Vector3.Zero ? Vector3.UnitY : startUp;
        var lastDir = VectorUtil.SafeNormalize(Vector3.Transform(Vector3.UnitZ, rot));
        float a = currentAngle;
        for (int i = 0; i < count; i++)
        {
            float s = i / (float)(count - 1);
            // Here s is the fraction of length and v the matching Bézier parameter; the last
            // sample takes exactly 1, so it meets the next point whatever the curve's rounding.
            float v = i == count - 1 ? 1f : reparameterizationCurve.Evaluate(s);
            var q = LineTool.GetBezierPoint(p1, h1, p2, h2, v);
            var r = QuaternionUtil.Lerp(rot, nextPoint.rot, s);
            var pp = new PathPoint { point = q, normalizedTime = s, rotation = r };
            if (i == 0)
            {
                // No sample lies before the first, so it faces along this point's own rot and its
                // distance stays 0.
                pp.rotation = QuaternionUtil.LookRotation(Vector3.Transform(Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitY, rot));
            }
            else
            {
                var prev = pathPoints[i - 1];
                pp.distance = prev.distance + Vector3.Distance(q, prev.point);
                var dir = VectorUtil.SafeNormalize(q - prev.point);
                // Coinciding samples give no direction, so the last usable one stands in and
                // LookRotation is not handed a zero forward.
                if (dir == Vector3.Zero) dir = lastDir == Vector3.Zero ? Vector3.UnitZ : lastDir;
                lastDir = dir;
                var up = VectorUtil.SafeNormalize(Vector3.Transform(Vector3.UnitY, r));
                var perpendicular = VectorUtil.SafeNormalize(up - dir * Vector3.Dot(up, dir));
                // Where the path runs along its up axis there is no perpendicular: keep the normal it had.
                if (perpendicular == Vector3.Zero) perpendicular = lastNormal;
                lastNormal = perpendicular;
                // The twist is eased over the segment: with twists = 1, an eased value of 0.5
                // turns the normal 180 degrees about dir.
                var twist = QuaternionUtil.AngleAxis(easing.Evaluate(v) * twists * 360f, dir);
                // The normal goes on the previous sample, because the direction out of it is known
                // only now; this sample's rotation then uses it as its up.
                prev.normal = Vector3.Transform(perpendicular, twist);
                pp.rotation = QuaternionUtil.LookRotation(dir, prev.normal);
                var prevRight = Vector3.Transform(Vector3.UnitX, prev.rotation);
                // Adds the pitch change between the two forwards, measured about the previous
                // right axis. The sum is not wrapped, so turns in the same sense keep adding up.
                a += VectorUtil.SignedAngle(Vector3.Transform(Vector3.UnitZ, prev.rotation), Vector3.Transform(Vector3.UnitZ, pp.rotation), prevRight);
            }
            pp.angle = a;
            pathPoints.Add(pp);
        }
        // The last sample has no direction out of it, so it borrows its neighbour's normal.
        pathPoints[^1].normal = pathPoints[^2].normal;

        rawPathPoints = pathPoints.Select(p => p.point).ToList();
        rawPathNormals = pathPoints.Select(p => p.normal).ToList();
        rawPathRotations = pathPoints.Select(p => p.rotation).ToList();
        return a;
    }

    /// <summary>
    /// Maps the fraction of the segment's length to the curve parameter. A segment of no length maps straight
    /// through, and the last key always reaches the next point.
    /// </summary>
    private static AnimationCurve ArcLengthCurve(Vector3 p1, Vector3 h1, Vector3 p2, Vector3 h2, int iterations, out float length)
    {
        int samples = Math.Max(ArcLengthSamples, iterations);
        var lengths = new float[samples];
        var previous = LineTool.GetBezierPoint(p1, h1, p2, h2, 0f);
        for (int j = 1; j < samples; j++)
        {
            // The parameter reaches 1 at j = iterations - 1; with 10 iterations, entries 9 to 49
            // all sit on the end point and add no length.
            var q = LineTool.GetBezierPoint(p1, h1, p2, h2, MathF.Min(1f, j / (float)(iterations - 1)));
            lengths[j] = lengths[j - 1] + Vector3.Distance(q, previous);
            previous = q;
        }
        length = lengths[^1];
        var curve = new AnimationCurve();
        if (length <= 0f)
        {
            curve.AddKey(new Keyframe(0f, 0f));
            curve.AddKey(new Keyframe(1f, 1f));
            curve.SetTangents(CurveTangents.Linear);
            return curve;
        }
        float lastTime = -1f;
        for (int k = 0; k < samples; k++)
        {
            float time = lengths[k] / length;
            // Keeps key times strictly rising, so the repeated entries at the end add no keys;
            // starting lastTime at -1 lets the key at 0 in.
            if (time <= lastTime) continue;
            curve.AddKey(new Keyframe(time, MathF.Min(1f, k / (float)(iterations - 1))));
            lastTime = time;
        }
        curve.SetTangents(CurveTangents.Smooth);
        return curve;
    }

    public Vector3 GetPointAtDistance(float d)
    {
        if (pathPoints is not { Count: > 0 } p) return Vector3.Zero;
        int i = SpanAt(p, d, out float f);
        return i < 0 ? p[End(p, d)].point : VectorUtil.Lerp(p[i - 1].point, p[i].point, f);
    }

    public Quaternion GetRotationAtDistance(float d)
    {
        if (pathPoints is not { Count: > 0 } p) return Quaternion.Identity;
        int i = SpanAt(p, d, out float f);
        return i < 0 ? p[End(p, d)].rotation : QuaternionUtil.Lerp(p[i - 1].rotation, p[i].rotation, f);
    }

    public float GetAngleAtDistance(float d)
    {
        if (pathPoints is not { Count: > 0 } p) return startingAngle;
        int i = SpanAt(p, d, out float f);
        return i < 0 ? p[End(p, d)].angle : MathUtil.Lerp(p[i - 1].angle, p[i].angle, f);
    }

    /// <summary>
    /// The up axis of the interpolated rotation, not a blend of the stored PathPoint.normal values.
    /// </summary>
    public Vector3 GetNormalAtDistance(float d) => Vector3.Transform(Vector3.UnitY, GetRotationAtDistance(d));

    public Vector3 GetTangentFromDistance(float d) => Vector3.Transform(Vector3.UnitZ, GetRotationAtDistance(d));

    public Vector3 GetPointFromNormalizedTime(float t) =>
        pathPoints is { Count: > 0 } ? GetPointAtDistance(t * shapeTotalDistance) : Vector3.Zero;

    public Vector3 GetNormalFromNormalizedTime(float t) =>
        pathPoints is { Count: > 0 } ? GetNormalAtDistance(t * shapeTotalDistance) : Vector3.Zero;

    // The first sample i >= 1 whose distance lies beyond d, with d's fraction of the way from i - 1; -1 past the end.
    private static int SpanAt(List<PathPoint> p, float d, out float fraction)
    {
        // With samples at 0, 2 and 4, a d of 3 returns 2 with fraction 0.5, a d of exactly 2
        // returns 2 with fraction 0, and a d of 4 returns -1. A negative d returns 1 with the
        // fraction clamped to 0, which is the first sample.
        for (int i = 1; i < p.Count; i++)
        {
            if (d >= p[i].distance) continue;
            float span = p[i].distance - p[i - 1].distance;
            fraction = span > 0f ? MathUtil.Clamp01((d - p[i - 1].distance) / span) : 0f;
            return i;
        }
        fraction = 0f;
        return -1;
    }

    // Past the end the answer is the last sample; only a distance of zero or less gives the first.
    private static int End(List<PathPoint> p, float d) => d <= 0f ? 0 : p.Count - 1;
}
