using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Glossworks.Engine;

/// <summary>Makes a convex shape from a mesh's distinct vertices, refusing point sets without volume.</summary>
internal static class ConvexHullBuilder
{
    /// <summary>Above this many points the hull is sampled down: support look-ups scan every point.</summary>
    private const int MaxPoints = 96;

    /// <summary>The hull, or null with the reason in <paramref name="problem"/>.</summary>
    public static PointCloudShape? Build(Vector3[] vertices, out string? problem)
    {
        problem = null;
        var distinct = Distinct(vertices);
        if (distinct.Count < 4)
        {
            problem = $"has {distinct.Count} distinct vertices; a convex shape needs at least 4 that are not in one plane";
            return null;
        }
        if (IsFlat(distinct, out float thickness, out float extent))
        {
            problem = $"is flat or degenerate (its {distinct.Count} distinct vertices span {extent:0.####} but only {thickness:0.######} across)";
            return null;
        }
        var points = new JVector[distinct.Count];
        for (int i = 0; i < points.Length; i++) points[i] = distinct[i].ToJ();
        try
        {
            if (points.Length > MaxPoints)
            {
                var sampled = ShapeHelper.SampleHull(points, 3);
                if (sampled.Count >= 4) points = sampled.ToArray();
            }
            return new PointCloudShape(points);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            problem = $"cannot make a convex shape ({e.Message})";
            return null;
        }
    }

    private static List<Vector3> Distinct(Vector3[] vertices)
    {
        var seen = new HashSet<Vector3>();
        var list = new List<Vector3>();
        foreach (var v in vertices)
            if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && seen.Add(v))
                list.Add(v);
        return list;
    }

    /// <summary>True when the points lie (nearly) on a line or in a plane, relative to their spread.</summary>
    internal static bool IsFlat(List<Vector3> p, out float thickness, out float extent)
    {
        // Farthest pair from the first point, then the point farthest from that line, then from that plane.
        var a = p[0];
        var b = Farthest(p, q => Vector3.DistanceSquared(q, a));
        extent = Vector3.Distance(a, b);
        thickness = 0f;
        if (extent < 1e-6f) return true;
        var ab = (b - a) / extent;
        var c = Farthest(p, q => (q - a - Vector3.Dot(q - a, ab) * ab).LengthSquared());
        var n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (nl < 1e-6f * extent * extent) return true;
        n /= nl;
        var d = Farthest(p, q => MathF.Abs(Vector3.Dot(q - a, n)));
        thickness = MathF.Abs(Vector3.Dot(d - a, n));
        return thickness < 1e-5f * extent || thickness < 1e-7f;
    }

    private static Vector3 Farthest(List<Vector3> p, Func<Vector3, float> measure)
    {
        var best = p[0];
        float bestValue = -1f;
        foreach (var q in p)
        {
            float m = measure(q);
            if (m > bestValue)
            {
                bestValue = m;
                best = q;
            }
        }
        return best;
    }
}
