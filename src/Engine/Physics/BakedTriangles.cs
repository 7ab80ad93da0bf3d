using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Glossworks.Engine;

/// <summary>
/// A mesh's usable triangles placed in a body's frame, as the library takes them, with each kept triangle's
/// index in the mesh. The mesh keeps the last one made: the next level's bowl of the same mesh and scale
/// reuses it instead of building it again, since the library's triangle data is only read once made.
/// </summary>
internal sealed class BakedTriangles
{
    private readonly int version;
    private readonly Matrix4x4 relative;

    private BakedTriangles(int version, in Matrix4x4 relative, TriangleMesh triangles, int[] source)
    {
        this.version = version;
        this.relative = relative;
        Triangles = triangles;
        Source = source;
    }

    public const string NoUsableTriangles = "has no usable triangles";

    public TriangleMesh Triangles { get; }

    /// <summary>For each of <see cref="Triangles"/>' triangles, its index in the mesh (−1 when unknown).</summary>
    public int[] Source { get; }

    /// <summary>The mesh's triangles in the frame <paramref name="relative"/> puts them in; null with the problem when none is usable.</summary>
    public static BakedTriangles? Of(Mesh m, in Matrix4x4 relative, out string? problem)
    {
        problem = null;
        if (m.CollisionTriangles is BakedTriangles kept && kept.version == m.Version && kept.relative.Equals(relative)) return kept;
        var baked = Bake(m, relative, out problem);
        if (baked != null) m.CollisionTriangles = baked;
        return baked;
    }

    private static BakedTriangles? Bake(Mesh m, in Matrix4x4 relative, out string? problem)
    {
        problem = null;
        var src = m.Vertices;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = Vector3.Transform(src[i], relative).ToJ();

        // Keep the triangles the library can use, remembering where each came from in the mesh.
        var indices = new List<int>(m.TriangleCount * 3);
        var source = new List<int>(m.TriangleCount);
        int triangle = 0;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var tris = m.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3, triangle++)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
                var n = Vector3.Cross(verts[b].ToNumerics() - verts[a].ToNumerics(), verts[c].ToNumerics() - verts[a].ToNumerics());
                if (!(n.LengthSquared() > 1e-16f)) continue;
                indices.Add(a);
                indices.Add(b);
                indices.Add(c);
                source.Add(triangle);
            }
        }
        if (source.Count == 0)
        {
            problem = NoUsableTriangles;
            return null;
        }
        TriangleMesh triangles;
        try
        {
            triangles = new TriangleMesh(verts, indices.ToArray(), true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            problem = $"cannot be used ({e.Message})";
            return null;
        }
        // The library may drop triangles it finds degenerate; match the rest to the source by their corners.
        var kept = triangles.Indices;
        var kv = triangles.Vertices;
        var keptSource = new int[kept.Length];
        int j = 0;
        for (int k = 0; k < kept.Length; k++)
        {
            var t = kept[k];
            while (j < source.Count && !SameCorners(kv[t.IndexA], kv[t.IndexB], kv[t.IndexC], verts, indices, j)) j++;
            keptSource[k] = j < source.Count ? source[j] : -1;
            if (j < source.Count) j++;
        }
        return new BakedTriangles(m.Version, relative, triangles, keptSource);
    }

    private static bool SameCorners(JVector a, JVector b, JVector c, JVector[] verts, List<int> indices, int j) =>
        a.Equals(verts[indices[j * 3]]) && b.Equals(verts[indices[j * 3 + 1]]) && c.Equals(verts[indices[j * 3 + 2]]);
}
