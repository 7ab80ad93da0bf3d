/*
 * Turns 2D outlines into triangles by putting a pair of vertices on opposite sides of the line and
 * joining each pair to the next. The builders share no state: each empties the mesh it is given,
 * or makes one when given null, fills it and returns that same instance. Except in an open band,
 * the points are read as a ring, so the first point need not be repeated at the end. Colours go on
 * after the vertices, because MeshUtil.AddColorToMesh sizes its array by the mesh's vertex count.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Flat band meshes of a given thickness around 2D outlines, in the plane z = 0: a joined band with mitred
/// corners, the same with sharp corners bevelled, or one strip per edge. Outlines with fewer than two points
/// give an empty mesh.
/// </summary>
public static class OutlinerTool
{
    // Below this the corner is treated as straight (or folded back), where a mitre has no direction.
    private const float MinHalfAngleSine = 1e-4f;

    /// <summary>
    /// JoinedOffset gives each point's offset, and neighbouring segments share the resulting pair,
    /// so the band has no gaps at corners. With closeEnd false the segment from the last point back
    /// to the first is left out.
    /// </summary>
    public static Mesh GetOutlineMesh(List<Vector2>? shape, float thickness, Mesh? mesh, bool addUvs, bool closeEnd)
    {
        mesh ??= new Mesh("Outline");
        mesh.Clear();
        int n = shape?.Count ?? 0;
        if (shape == null || n < 2) return mesh;

        float perimeter = 0f;
        if (addUvs)
            for (int i = 0; i < n; i++) perimeter += Vector2.Distance(shape[i], shape[(i + 1) % n]);
        // Whole repeats let the texture meet itself at the seam: a perimeter of 7.6 gives 7 loops,
        // and a point 3.8 along gets u = 7 × 3.8 / 7.6 = 3.5. Below a perimeter of 1, u stays 0
        // throughout.
        float loops = MathF.Floor(perimeter);

        var verts = new Vector3[2 * n + 2];
        var uvs = new Vector2[2 * n + 2];
        var tris = new int[closeEnd ? 6 * n : 6 * (n - 1)];
        float half = thickness / 2f;
        float walked = 0f;
        int t = 0;
        for (int d = 0; d < n; d++)
        {
            if (d > 0) walked += Vector2.Distance(shape[d - 1], shape[d]);
            var o = JoinedOffset(shape, d, half, closeEnd);
            verts[2 * d] = new Vector3(shape[d] + o, 0f);
            verts[2 * d + 1] = new Vector3(shape[d] - o, 0f);
            // The perimeter is 0 when addUvs is false or the points coincide; the test avoids 0 /
            // 0.
            float u = perimeter > 0f ? loops * walked / perimeter : 0f;
            uvs[2 * d] = new Vector2(u, 1f);
            uvs[2 * d + 1] = new Vector2(u, 0f);
            if (!closeEnd && d == n - 1) continue;
            tris[t++] = 2 * d;
            tris[t++] = 2 * d + 1;
            tris[t++] = 2 * d + 2;
            tris[t++] = 2 * d + 2;
            tris[t++] = 2 * d + 1;
            tris[t++] = 2 * d + 3;
        }
        // The closing segment ends on this copy of the first pair, not on the pair itself, because
        // the same place needs u = 0 at the start and u = loops at the end.
        verts[2 * n] = verts[0];
        verts[2 * n + 1] = verts[1];
        uvs[2 * n] = new Vector2(loops, 1f);
        uvs[2 * n + 1] = new Vector2(loops, 0f);

        mesh.Vertices = verts;
        if (addUvs) mesh.UV = uvs;
        mesh.Triangles = tris;
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The closed joined band in one colour; texture coordinates only when <paramref name="closeEnd"/>.</summary>
    public static Mesh GetOutlineMesh(List<Vector2>? shape, float thickness, Mesh? mesh, Color color, bool addUvs, bool closeEnd)
    {
        mesh = GetOutlineMesh(shape, thickness, mesh, closeEnd, true);
        MeshUtil.AddColorToMesh(mesh, color);
        return mesh;
    }

    /// <summary>
    /// Each edge, the closing one included, gets four vertices of its own, so its texture starts
    /// again at 0 and strips are not joined at corners.
    /// </summary>
    public static Mesh GetSplitOutlineMesh(List<Vector2>? shape, float thickness, Mesh? mesh, Color color, float unitsPrLoop)
    {
        mesh ??= new Mesh("Outline");
        mesh.Clear();
        int n = shape?.Count ?? 0;
        if (shape == null || n < 2) return mesh;
        float unit = unitsPrLoop > 0f ? unitsPrLoop : 1f;
        var verts = new Vector3[4 * n];
        var uvs = new Vector2[4 * n];
        var tris = new int[6 * n];
        for (int b = 0; b < n; b++)
        {
            var from = shape[b];
            var to = shape[(b + 1) % n];
            var d = to - from;
            var o = VectorUtil.SafeNormalize(Perp(d)) * (thickness / 2f);
            // At least one repeat per edge, otherwise whole ones: with a unit of 1, a length of
            // 3.7 gives 3 and a length of 0.4 gives 1.
            float v = MathF.Max(1f, MathF.Floor(d.Length() / unit));
            verts[4 * b] = new Vector3(from + o, 0f);
            verts[4 * b + 1] = new Vector3(from - o, 0f);
            verts[4 * b + 2] = new Vector3(to + o, 0f);
            verts[4 * b + 3] = new Vector3(to - o, 0f);
            uvs[4 * b] = new Vector2(0f, 1f);
            uvs[4 * b + 1] = new Vector2(0f, 0f);
            uvs[4 * b + 2] = new Vector2(v, 1f);
            uvs[4 * b + 3] = new Vector2(v, 0f);
            int t = 6 * b;
            tris[t] = 4 * b;
            tris[t + 1] = 4 * b + 2;
            tris[t + 2] = 4 * b + 1;
            tris[t + 3] = 4 * b + 1;
            tris[t + 4] = 4 * b + 2;
            tris[t + 5] = 4 * b + 3;
        }
        mesh.Vertices = verts;
        mesh.UV = uvs;
        mesh.Triangles = tris;
        MeshUtil.AddColorToMesh(mesh, color);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The closed joined band, with corners sharper than 60 degrees cut off by a bevel.</summary>
    public static Mesh NewOulineMeshAlgo(List<Vector2>? shape, float thickness, Mesh? mesh, Color color)
    {
        mesh ??= new Mesh("Outline");
        mesh.Clear();
        int n = shape?.Count ?? 0;
        if (shape == null || n < 2) return mesh;
        // Lists, not arrays, because a bevelled corner adds three pairs where others add one.
        var verts = new List<Vector3>(2 * n);
        var tris = new List<int>(6 * n);
        float h = thickness / 2f;
        for (int b = 0; b < n; b++)
        {
            var p = shape[b];
            var u = VectorUtil.SafeNormalize(p - shape[LoopIdx(b - 1, n)]);
            var w = VectorUtil.SafeNormalize(p - shape[LoopIdx(b + 1, n)]);
            bool isLast = b == n - 1;
            float theta = VectorUtil.SignedAngle(u, w) * MathUtil.Deg2Rad;
            float sine = MathF.Sin(theta / 2f);
            var bisector = VectorUtil.SafeNormalize(u + w);
            if (MathF.Abs(sine) < MinHalfAngleSine || bisector == Vector2.Zero)
            {
                // If the point coincides with its predecessor, u has no direction, so the reversed
                // w, which runs along the outgoing edge, stands in for it.
                var side = Perp(u == Vector2.Zero ? -w : u) * h;
                AddQuad(new Vector3(p + side, 0f), new Vector3(p - side, 0f), verts, tris, isLast);
                continue;
            }
            float m = h / sine;
            // The mitre h / sine exceeds the thickness when |sine| is below 0.5, that is, under 60
            // degrees. At thickness 0.2, a 40 degree corner would reach 0.1 / 0.342 = 0.29, so its
            // tip is held at 0.2 between the square ends of the two edges.
            if (MathF.Abs(m) > thickness)
            {
                var first = Perp(u) * h;
                var tip = bisector * (m >= 0f ? 1f : -1f) * thickness;
                var last = -Perp(w) * h;
                AddQuad(new Vector3(p + first, 0f), new Vector3(p - first, 0f), verts, tris, false);
                AddQuad(new Vector3(p + tip, 0f), new Vector3(p - tip, 0f), verts, tris, false);
                // Only the third pair may carry isLast; the first two must connect to the pair
                // that follows them.
                AddQuad(new Vector3(p + last, 0f), new Vector3(p - last, 0f), verts, tris, isLast);
            }
            else
            {
                var o = bisector * m;
                AddQuad(new Vector3(p + o, 0f), new Vector3(p - o, 0f), verts, tris, isLast);
            }
        }
        mesh.Vertices = verts.ToArray();
        mesh.Triangles = tris.ToArray();
        MeshUtil.AddColorToMesh(mesh, color);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Unless isLast is set, the triangles point at vertices k + 2 and k + 3, which the next call
    /// has to add. The last call joins back to vertices 0 and 1, so the list must start empty and
    /// exactly the final pair must set isLast.
    /// </summary>
    public static void AddQuad(Vector3 p1, Vector3 p2, List<Vector3> verts, List<int> tris, bool isLast)
    {
        int k = verts.Count;
        verts.Add(p1);
        verts.Add(p2);
        if (isLast)
        {
            tris.Add(k); tris.Add(0); tris.Add(k + 1);
            tris.Add(k + 1); tris.Add(0); tris.Add(1);
        }
        else
        {
            tris.Add(k); tris.Add(k + 2); tris.Add(k + 1);
            tris.Add(k + 1); tris.Add(k + 2); tris.Add(k + 3);
        }
    }

    /// <summary>
    /// Wraps an index into 0 to count - 1. The remainder keeps the sign of i in C#, so -1 with a
    /// count of 4 gives -1 and is raised to 3.
    /// </summary>
    public static int LoopIdx(int i, int count)
    {
        if (count <= 0) return i;
        int r = i % count;
        return r < 0 ? r + count : r;
    }

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    /// <summary>
    /// Offset from point d to its first vertex; the second lies opposite. The ends of an open band
    /// have one neighbour, so they are cut square to their only edge.
    /// </summary>
    private static Vector2 JoinedOffset(List<Vector2> shape, int d, float half, bool closed)
    {
        int n = shape.Count;
        if (!closed && d == 0) return Perp(VectorUtil.SafeNormalize(shape[0] - shape[1])) * half;
        if (!closed && d == n - 1) return Perp(VectorUtil.SafeNormalize(shape[n - 2] - shape[n - 1])) * half;
        var a = VectorUtil.SafeNormalize(shape[d] - shape[LoopIdx(d + 1, n)]);
        var b = VectorUtil.SafeNormalize(shape[d] - shape[LoopIdx(d - 1, n)]);
        float theta = VectorUtil.SignedAngle(a, b) * MathUtil.Deg2Rad;
        float sine = MathF.Sin(theta / 2f);
        var bisector = VectorUtil.SafeNormalize(a + b);
        // Collinear neighbours have no bisector: the band keeps its width across the edge instead.
        if (MathF.Abs(sine) < MinHalfAngleSine || bisector == Vector2.Zero)
            return Perp(a == Vector2.Zero ? -b : a) * half;
        // The signed sine flips with the direction of the turn, which keeps the first vertex on
        // the same side of the line. A right angle with half = 0.1 gives a length of 0.1 / 0.707 =
        // 0.141; the length grows without a cap as the corner sharpens.
        return bisector * half / sine;
    }
}
