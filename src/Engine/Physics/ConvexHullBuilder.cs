using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Glossworks.Engine;

/// <summary>Makes a convex shape from a mesh's distinct vertices, refusing point sets without volume.</summary>
internal static class ConvexHullBuilder
{
    /// <summary>Above this many points the hull is sampled down: support look-ups scan every point.</summary>
    private const int MaxPoints = 96;

    /// <summary>The most points a hull it builds keeps: the finer set of directions' extremes, or the distinct points of a small mesh.</summary>
    public static int MostPoints => Math.Max(MaxPoints, FineDirections.Length);

    /// <summary>Up to this many point-direction products (about 400 points) the finer set of directions is used: the shape's cost grows with the points kept.</summary>
    private const int FineBudget = 65_000;

    // Unit directions spread evenly over the sphere; a flat face keeps its rim because every direction
    // on the face's side picks a rim point.
    private static readonly Vector3[] CoarseDirections = SphereDirections(1);
    private static readonly Vector3[] FineDirections = SphereDirections(2);

    // Working sets kept between builds (each thread its own: worlds may step on several threads at once).
    [ThreadStatic] private static List<Vector3>? keptPoints;
    [ThreadStatic] private static HashSet<Vector3>? seenPoints;

    /// <summary>Makes this thread's working sets ahead, with room for a mesh of up to the points a hull keeps.</summary>
    public static void Prepare()
    {
        keptPoints ??= new List<Vector3>(MostPoints);
        seenPoints ??= new HashSet<Vector3>(MaxPoints + 1);
    }

    /// <summary>
    /// The hull, or null with the reason in <paramref name="problem"/>. It fills <paramref name="into"/> when given
    /// (a shape no body holds), else makes a shape.
    /// </summary>
    public static HullShape? Build(ReadOnlySpan<Vector3> vertices, HullShape? into, out string? problem)
    {
        problem = null;
        var kept = keptPoints ??= new List<Vector3>(MostPoints);
        // Many points: the extremes along fixed directions, taken straight from the vertices (repeats do
        // not change an extreme). Only a set whose extremes lie in one plane gets the full checks.
        if (vertices.Length > MaxPoints)
        {
            ExtremePoints(vertices, kept);
            if (kept.Count >= 4 && !IsFlat(kept, out _, out _)) return Shape(kept, into, out problem);
        }
        Distinct(vertices, kept);
        if (kept.Count < 4)
        {
            problem = $"has {kept.Count} distinct vertices; a convex shape needs at least 4 that are not in one plane";
            return null;
        }
        if (IsFlat(kept, out float thickness, out float extent))
        {
            problem = $"is flat or degenerate (its {kept.Count} distinct vertices span {extent:0.####} but only {thickness:0.######} across)";
            return null;
        }
        return Shape(kept, into, out problem);
    }

    private static HullShape? Shape(List<Vector3> kept, HullShape? into, out string? problem)
    {
        problem = null;
        var shape = into ?? new HullShape(kept.Count);
        try
        {
            shape.Set(kept);
            // A sliver can pass the flatness test yet give the library no usable mass: it would turn to NaN.
            shape.CalculateMassInertia(out var inertia, out var centre, out float mass);
            if (!(mass > 0f) || !float.IsFinite(mass) || !Finite(centre) || !(inertia.M11 > 0f && inertia.M22 > 0f && inertia.M33 > 0f)
                || !float.IsFinite(inertia.M11 + inertia.M22 + inertia.M33 + inertia.M12 + inertia.M13 + inertia.M23))
            {
                problem = $"has no usable volume (mass {mass})";
                return null;
            }
            return shape;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            problem = $"cannot make a convex shape ({e.Message})";
            return null;
        }
    }

    private static bool Finite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The distinct farthest points along each of a fixed set of directions, found in one pass; points that are not finite are skipped.</summary>
    internal static void ExtremePoints(ReadOnlySpan<Vector3> points, List<Vector3> kept)
    {
        var dirs = points.Length * FineDirections.Length <= FineBudget ? FineDirections : CoarseDirections;
        Span<float> best = stackalloc float[dirs.Length];
        Span<int> which = stackalloc int[dirs.Length];
        best.Fill(float.NegativeInfinity);
        which.Fill(-1);
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) continue;
            for (int d = 0; d < dirs.Length; d++)
            {
                float v = p.X * dirs[d].X + p.Y * dirs[d].Y + p.Z * dirs[d].Z;
                if (v > best[d])
                {
                    best[d] = v;
                    which[d] = i;
                }
            }
        }
        kept.Clear();
        foreach (int i in which)
            if (i >= 0 && !kept.Contains(points[i])) kept.Add(points[i]);
    }

    private static void Distinct(ReadOnlySpan<Vector3> vertices, List<Vector3> kept)
    {
        var seen = seenPoints ??= new HashSet<Vector3>();
        seen.Clear();
        kept.Clear();
        foreach (var v in vertices)
            if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && seen.Add(v))
                kept.Add(v);
    }

    /// <summary>True when the points lie (nearly) on a line or in a plane, relative to their spread.</summary>
    internal static bool IsFlat(List<Vector3> p, out float thickness, out float extent)
    {
        // Farthest pair from the first point, then the point farthest from that line, then from that plane.
        var a = p[0];
        var b = a;
        float most = -1f;
        foreach (var q in p)
        {
            float m = Vector3.DistanceSquared(q, a);
            if (m > most) (most, b) = (m, q);
        }
        extent = Vector3.Distance(a, b);
        thickness = 0f;
        if (extent < 1e-6f) return true;
        var ab = (b - a) / extent;
        var c = a;
        most = -1f;
        foreach (var q in p)
        {
            float m = (q - a - Vector3.Dot(q - a, ab) * ab).LengthSquared();
            if (m > most) (most, c) = (m, q);
        }
        var n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (nl < 1e-6f * extent * extent) return true;
        n /= nl;
        var d = a;
        most = -1f;
        foreach (var q in p)
        {
            float m = MathF.Abs(Vector3.Dot(q - a, n));
            if (m > most) (most, d) = (m, q);
        }
        thickness = MathF.Abs(Vector3.Dot(d - a, n));
        return thickness < 1e-5f * extent || thickness < 1e-7f;
    }

    /// <summary>The vertices of an icosahedron with each edge split <paramref name="levels"/> times, on the unit sphere.</summary>
    private static Vector3[] SphereDirections(int levels)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6),
            (7, 1, 8), (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10),
            (8, 6, 7), (9, 8, 1),
        };
        for (int level = 0; level < levels; level++)
        {
            var midpoints = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (midpoints.TryGetValue(key, out int m)) return m;
                verts.Add(Vector3.Normalize(verts[a] + verts[b]));
                midpoints[key] = verts.Count - 1;
                return verts.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        return verts.ToArray();
    }
}
