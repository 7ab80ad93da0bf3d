/*
 * Computes a plane cut of a mesh in a plain, slow way, so that tests can compare the slicer's
 * halves with it element by element. The constructor does the whole job: it sorts triangles by the
 * side their corners lie on, splits the crossing ones with Edge, stores corners through Add and
 * collects the cut segments in Points. Cap or BackFaces then extends the halves, Smooth may
 * replace their normals, and Failed is set last. The order of the Add calls decides the vertex
 * order, so it is part of the result.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.stations.slicing;

/// <summary>
/// The cut written out step by step with linear scans, the way it reads on paper: what the slicer's
/// indexed pass must reproduce vertex for vertex.
/// </summary>
internal sealed class ReferenceSlice
{
    public sealed class Half
    {
        /// <summary>
        /// V, N and Uv run in parallel, one entry per vertex; T holds indices into them, three to a
        /// triangle.
        /// </summary>
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> T = new();
    }

    public readonly Half Positive = new(), Negative = new();
    /// <summary>
    /// Two entries per cut triangle, p1 then p2, which Cap walks as segments.
    /// </summary>
    public readonly List<Vector3> Points = new();
    public bool Failed;

    /// <summary>
    /// The mesh needs a normal and a UV for each vertex its triangles use. With interpolateNormals
    /// off, the corners of cut triangles get face normals instead of blended ones.
    /// </summary>
    public ReferenceSlice(Plane plane, Mesh mesh, bool solid, bool backFaces, bool share, bool smooth, bool interpolateNormals = true)
    {
        var tris = mesh.Triangles;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.UV;
        bool strictlyPositive = false, strictlyNegative = false;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var c = new (Vector3 p, Vector3 n, Vector2 uv)[3];
            var positive = new bool[3];
            for (int k = 0; k < 3; k++)
            {
                int idx = tris[i + k];
                c[k] = (v[idx], n[idx], uv[idx]);
                float d = Vector3.Dot(plane.Normal, v[idx]) + plane.D;
                // A corner exactly on the plane (d = 0) counts as negative here, but sets neither
                // of the strict flags.
                positive[k] = d > 0;
                strictlyPositive |= d > 0;
                strictlyNegative |= d < 0;
            }
            var (a, b, cc) = (c[0], c[1], c[2]);
            if (positive[0] == positive[1] && positive[1] == positive[2])
            {
                var side = positive[0] ? Positive : Negative;
                // Uncut triangles share vertices whatever the share argument says; it governs cut
                // triangles only.
                Add(side, a, b, cc, true, true);
                continue;
            }
            // The side of corner a. One corner stands alone, so that side gets one triangle and
            // the other two: with only c across, own gets (a, b, p1) and (a, p1, p2), other gets
            // (p1, c, p2), all in the source's winding.
            var own = positive[0] ? Positive : Negative;
            var other = positive[0] ? Negative : Positive;
            (Vector3 p, Vector3 n, Vector2 uv) p1, p2;
            if (positive[0] == positive[1])
            {
                p1 = Edge(plane, b, cc);
                p2 = Edge(plane, cc, a);
                Add(own, a, b, p1, share, interpolateNormals);
                Add(own, a, p1, p2, share, interpolateNormals);
                Add(other, p1, cc, p2, share, interpolateNormals);
            }
            else if (positive[0] == positive[2])
            {
                p1 = Edge(plane, a, b);
                p2 = Edge(plane, b, cc);
                Add(own, a, p1, cc, share, interpolateNormals);
                Add(own, p1, p2, cc, share, interpolateNormals);
                Add(other, p1, b, p2, share, interpolateNormals);
            }
            else
            {
                p1 = Edge(plane, a, b);
                p2 = Edge(plane, a, cc);
                Add(own, a, p1, p2, share, interpolateNormals);
                Add(other, p1, b, cc, share, interpolateNormals);
                Add(other, p1, cc, p2, share, interpolateNormals);
            }
            Points.Add(p1.p);
            Points.Add(p2.p);
        }
        // A solid cut ignores backFaces. Both steps come before smoothing, so the triangles they
        // add take part in it.
        if (solid) Cap(plane);
        else if (backFaces)
        {
            BackFaces(Positive);
            BackFaces(Negative);
        }
        if (smooth)
        {
            Smooth(Positive);
            Smooth(Negative);
        }
        // The strict flags catch a plane that only touches: with a box face on the plane and the
        // rest in front, the negative half holds that face, yet no corner lies behind.
        Failed = Positive.V.Count == 0 || Negative.V.Count == 0 || !strictlyPositive || !strictlyNegative;
    }

    private static (Vector3 p, Vector3 n, Vector2 uv) Edge(Plane plane, (Vector3 p, Vector3 n, Vector2 uv) s, (Vector3 p, Vector3 n, Vector2 uv) e)
    {
        var ray = new Ray(s.p, e.p - s.p);
        PlaneUtil.Raycast(plane, ray, out float d);
        float len = (e.p - s.p).Length();
        // The share of the edge before the crossing: 0.5 along an edge of length 2 gives 0.25. An
        // edge without length takes the start's normal and UV.
        float t = len > 0 ? Math.Clamp(d / len, 0f, 1f) : 0f;
        return (s.p + ray.Direction * d, Vector3.Lerp(s.n, e.n, t), Vector2.Lerp(s.uv, e.uv, t));
    }

    private static void Add(Half h, (Vector3 p, Vector3 n, Vector2 uv) a, (Vector3 p, Vector3 n, Vector2 uv) b,
        (Vector3 p, Vector3 n, Vector2 uv) c, bool share, bool keepNormals)
    {
        var corners = new[] { a, b, c };
        for (int k = 0; k < 3; k++)
        {
            var corner = corners[k];
            // The face normal, left unnormalized, so its length is twice the triangle's area.
            if (!keepNormals)
                corner.n = Vector3.Cross(corners[(k + 1) % 3].p - corner.p, corners[(k + 2) % 3].p - corner.p);
            // The first vertex equal in position, normal and UV wins. The scan covers the whole
            // half, so an uncut triangle can reuse a corner that a cut one stored.
            int found = -1;
            for (int j = 0; j < h.V.Count; j++)
                if (h.V[j].Equals(corner.p) && h.N[j].Equals(corner.n) && h.Uv[j].Equals(corner.uv))
                {
                    found = j;
                    break;
                }
            if (share && found >= 0)
            {
                h.T.Add(found);
                continue;
            }
            h.V.Add(corner.p);
            h.N.Add(corner.n);
            h.Uv.Add(corner.uv);
            h.T.Add(h.V.Count - 1);
        }
    }

    private void Cap(Plane plane)
    {
        // The caps are a fan around the midpoint between the first cut point and the point
        // farthest from it.
        var hp = Vector3.Zero;
        if (Points.Count > 0)
        {
            var far = Vector3.Zero;
            float best = 0;
            foreach (var p in Points)
                if (Vector3.Distance(Points[0], p) > best)
                {
                    best = Vector3.Distance(Points[0], p);
                    far = p;
                }
            hp = Vector3.Lerp(Points[0], far, 0.5f);
        }
        for (int k = 0; k + 1 < Points.Count; k += 2)
        {
            var pa = Points[k];
            var pb = Points[k + 1];
            var n = VectorUtil.SafeNormalize(Vector3.Cross(pb - hp, pa - hp));
            // The positive half's cap must face against the plane's normal and the negative half's
            // along it; the corner order is swapped together with the normal so that winding and
            // normal agree.
            if (Vector3.Dot(n, plane.Normal) > 0)
            {
                Append(Positive, -n, hp, pa, pb);
                Append(Negative, n, hp, pb, pa);
            }
            else
            {
                Append(Positive, n, hp, pb, pa);
                Append(Negative, -n, hp, pa, pb);
            }
        }
    }

    /// <summary>
    /// Adds new vertices without looking for equal ones, so a cap never shares with the surface
    /// around it. Its zero UV is what the tests recognize caps by.
    /// </summary>
    private static void Append(Half h, Vector3 n, params Vector3[] ps)
    {
        foreach (var p in ps)
        {
            h.V.Add(p);
            h.N.Add(n);
            h.Uv.Add(Vector2.Zero);
            h.T.Add(h.V.Count - 1);
        }
    }

    private static void BackFaces(Half h)
    {
        // Both counts are taken before the lists grow. With v = 4, triangle (0, 1, 2) gets the
        // twin (4, 6, 5), which faces the other way.
        int v = h.V.Count, t = h.T.Count;
        h.V.AddRange(h.V.ToArray());
        h.Uv.AddRange(h.Uv.ToArray());
        // ToArray finishes the negated copy before the list changes; the lazy Select would be
        // reading the list it is added to.
        h.N.AddRange(h.N.Select(x => -x).ToArray());
        for (int i = 0; i < t; i += 3)
        {
            h.T.Add(h.T[i] + v);
            h.T.Add(h.T[i + 2] + v);
            h.T.Add(h.T[i + 1] + v);
        }
    }

    /// <summary>
    /// Replaces the normals with the sum of the faces around each vertex. The cross products are
    /// not normalized first, so larger triangles weigh more; vertices stored apart are not blended,
    /// even at the same point.
    /// </summary>
    private static void Smooth(Half h)
    {
        for (int i = 0; i < h.N.Count; i++) h.N[i] = Vector3.Zero;
        for (int i = 0; i < h.T.Count; i += 3)
        {
            int a = h.T[i], b = h.T[i + 1], c = h.T[i + 2];
            var f = Vector3.Cross(h.V[b] - h.V[a], h.V[c] - h.V[a]);
            h.N[a] += f;
            h.N[b] += f;
            h.N[c] += f;
        }
        for (int i = 0; i < h.N.Count; i++) h.N[i] = VectorUtil.SafeNormalize(h.N[i]);
    }
}
