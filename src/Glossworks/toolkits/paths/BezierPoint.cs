/*
 * Keeps each handle as a rotation of the Z axis plus a length, and converts it to and from an
 * offset relative to position. handleType picks the fields behind handleOut, so outside Broken,
 * writing handleOut also turns handleIn. GetCurve joins a list of points into one polyline by
 * passing each pair's positions and absolute handles to BezierUtil.GetBezier.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>A 3D Bézier control point whose in and out handles are kept as rotations and lengths.</summary>
public sealed class BezierPoint
{
    public enum BezierHandleType
    {
        Mirror = 0,
        Linear = 1,
        Broken = 2,
    }

    public BezierHandleType handleType;
    public Vector3 position;
    public Quaternion rotationIn = Quaternion.Identity;
    public float distanceIn;
    public Quaternion rotationOut = Quaternion.Identity;
    public float distanceOut;

    public Vector3 handleIn
    {
        get => Vector3.Transform(Vector3.UnitZ, rotationIn) * distanceIn;
        set
        {
            rotationIn = QuaternionUtil.LookRotation(value, Vector3.Transform(Vector3.UnitY, rotationIn));
            distanceIn = value.Length();
        }
    }

    public Vector3 handleOut
    {
        // Linear points opposite the in handle at its own length; Mirror also borrows the length,
        // so a handleIn of (0, 0, 3) gives (0, 0, -3) and distanceOut is ignored.
        get => handleType switch
        {
            BezierHandleType.Broken => Vector3.Transform(Vector3.UnitZ, rotationOut) * distanceOut,
            BezierHandleType.Linear => Vector3.Transform(-Vector3.UnitZ, rotationIn) * distanceOut,
            _ => Vector3.Transform(-Vector3.UnitZ, rotationIn) * distanceIn,
        };
        set
        {
            switch (handleType)
            {
                case BezierHandleType.Broken:
                    rotationOut = QuaternionUtil.LookRotation(value, Vector3.Transform(Vector3.UnitY, rotationOut));
                    distanceOut = value.Length();
                    break;
                case BezierHandleType.Mirror:
                    // Negated because rotationIn faces the in side; the getter flips it back.
                    rotationIn = QuaternionUtil.LookRotation(-value, Vector3.Transform(Vector3.UnitY, rotationIn));
                    distanceIn = value.Length();
                    break;
                default:
                    rotationIn = QuaternionUtil.LookRotation(-value, Vector3.Transform(Vector3.UnitY, rotationIn));
                    distanceOut = value.Length();
                    break;
            }
        }
    }

    /// <summary>
    /// Samples every segment at <paramref name="resolution"/> points (at least 2); a segment leaves its last
    /// point to the next one. A segment's inner control points are its ends' out and in handles.
    /// </summary>
    public static List<Vector3> GetCurve(List<BezierPoint>? points, bool loop, int resolution)
    {
        var curve = new List<Vector3>();
        int n = points?.Count ?? 0;
        if (points == null || n < 2) return curve;
        int res = Math.Max(2, resolution);
        int segments = loop ? n : n - 1;
        for (int a = 0; a < segments; a++)
        {
            var from = points[a];
            // The modulo wraps only when looping, where the last segment returns to point 0.
            var to = points[(a + 1) % n];
            var samples = BezierUtil.GetBezier(from.position, to.position, from.position + from.handleOut, to.position + to.handleIn, res);
            // Neighbours share an end, so only the last segment keeps its own: 3 open points at
            // resolution 5 give 4 + 5 = 9 samples, looped 4 + 4 + 5 = 13.
            int take = a < segments - 1 ? samples.Length - 1 : samples.Length;
            for (int i = 0; i < take; i++) curve.Add(samples[i]);
        }
        return curve;
    }
}
