namespace Glossworks;

/// <summary>
/// Triangulates a simple polygon of horizontal points by clipping ears. The outline may run either way round
/// and may repeat a point; the triangles come back in the polygon's own indices.
/// </summary>
public static class EarClipper
{
    public static int[] Triangulate(Vector2z[]? points)
    {
        if (points == null || points.Length < 3) return Array.Empty<int>();
        var remaining = DistinctCorners(points);
        if (remaining.Count < 3) return Array.Empty<int>();
        // Clipping finds convex corners of a counter-clockwise outline only.
        if (SignedArea(points, remaining) < 0f) remaining.Reverse();

        var result = new List<int>(3 * (remaining.Count - 2));
        while (remaining.Count > 3)
        {
            int ear = FindEar(points, remaining, requireEmpty: true);
            // A self-crossing outline can leave no clean ear; clipping a convex corner anyway keeps every
            // corner in the fill instead of dropping the rest of the polygon.
            if (ear < 0) ear = FindEar(points, remaining, requireEmpty: false);
            if (ear < 0) ear = 0;
            int n = remaining.Count;
            result.Add(remaining[ear]);
            result.Add(remaining[(ear + 1) % n]);
            result.Add(remaining[(ear + 2) % n]);
            remaining.RemoveAt((ear + 1) % n);
        }
        result.Add(remaining[0]);
        result.Add(remaining[1]);
        result.Add(remaining[2]);
        result.Reverse();
        return result.ToArray();
    }

    private static int FindEar(Vector2z[] points, List<int> remaining, bool requireEmpty)
    {
        int n = remaining.Count;
        for (int i = 0; i < n; i++)
        {
            int ia = remaining[i], ib = remaining[(i + 1) % n], ic = remaining[(i + 2) % n];
            if (!IsConvexCorner(points[ia], points[ib], points[ic])) continue;
            if (!requireEmpty || !AnyInside(points, remaining, ia, ib, ic)) return i;
        }
        return -1;
    }

    private static bool IsConvexCorner(Vector2z a, Vector2z b, Vector2z c)
    {
        float ab = Distance(a, b), bc = Distance(b, c), ac = Distance(a, c);
        float phi = MathF.Acos(Math.Clamp((ac * ac - ab * ab - bc * bc) / (2f * ab * bc), -1f, 1f)) * (180f / MathF.PI);
        float s = Sign(a, b, c) >= 0f ? 1f : -1f;
        // A zero-length side gives NaN here, which is never a candidate.
        return phi * s >= 0f;
    }

    private static bool AnyInside(Vector2z[] points, List<int> remaining, int ia, int ib, int ic)
    {
        foreach (int k in remaining)
        {
            if (k == ia || k == ib || k == ic) continue;
            if (IntersectsTriangle2(points[ia], points[ib], points[ic], points[k])) return true;
        }
        return false;
    }

    private static List<int> DistinctCorners(Vector2z[] points)
    {
        var list = new List<int>(points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            if (points[i] == null) continue;
            if (list.Count > 0 && SamePoint(points[list[^1]], points[i])) continue;
            list.Add(i);
        }
        while (list.Count > 1 && SamePoint(points[list[0]], points[list[^1]])) list.RemoveAt(list.Count - 1);
        return list;
    }

    private static float SignedArea(Vector2z[] points, List<int> ring)
    {
        float area = 0f;
        for (int i = 0; i < ring.Count; i++)
        {
            var p = points[ring[i]];
            var q = points[ring[(i + 1) % ring.Count]];
            area += p.x * q.z - q.x * p.z;
        }
        return area * 0.5f;
    }

    private static bool SamePoint(Vector2z a, Vector2z b) => a.x == b.x && a.z == b.z;

    private static float Distance(Vector2z a, Vector2z b) => MathF.Sqrt((a.x - b.x) * (a.x - b.x) + (a.z - b.z) * (a.z - b.z));

    public static float Sign(Vector2z p1, Vector2z p2, Vector2z p3) =>
        (p1.x - p3.x) * (p2.z - p3.z) - (p2.x - p3.x) * (p1.z - p3.z);

    public static int Sign(float f) => f > 0f ? 1 : f < 0f ? -1 : 0;

    private static float Cross(float ux, float uz, float vx, float vz) => ux * vz - uz * vx;

    /// <summary>Strictly inside: a point on an edge is not.</summary>
    public static bool IntersectsTriangle2(Vector2z a, Vector2z b, Vector2z c, Vector2z p)
    {
        int s1 = Sign(Cross(a.x - p.x, a.z - p.z, b.x - p.x, b.z - p.z));
        int s2 = Sign(Cross(b.x - p.x, b.z - p.z, c.x - p.x, c.z - p.z));
        int s3 = Sign(Cross(c.x - p.x, c.z - p.z, a.x - p.x, a.z - p.z));
        return s1 == s2 && s2 == s3 && s1 != 0;
    }

    /// <summary>Inside or on an edge.</summary>
    public static bool IntersectsTriangle(Vector2z a, Vector2z b, Vector2z c, Vector2z p)
    {
        float d1 = Sign(p, a, b), d2 = Sign(p, b, c), d3 = Sign(p, c, a);
        bool allNegative = d1 < 0f && d2 < 0f && d3 < 0f;
        bool allNonNegative = d1 >= 0f && d2 >= 0f && d3 >= 0f;
        return allNegative || allNonNegative;
    }
}
