using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Glossworks.Engine;

/// <summary>
/// A collider shaped by a mesh. Concave (the default) it is the mesh's triangles and suits static or kinematic
/// objects such as a bowl; <see cref="Convex"/> makes it the hull of the mesh's distinct vertices, which
/// dynamic bodies need. Ray hits on it report the triangle and its texture coordinate.
/// </summary>
public sealed class MeshCollider : Collider
{
    [ContentField] private Mesh? mesh;
    [ContentField] private bool convex;

    // What the current shapes were built from.
    private Mesh? builtMesh;
    private int builtVersion;

    // The hull in the mesh's own coordinates, kept while the mesh does not change (scale changes reuse it).
    private PointCloudShape? hull;
    private Mesh? hullMesh;
    private int hullVersion;
    private string? lastProblem;

    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; ShapeChanged(); }
    }

    public bool Convex
    {
        get => convex;
        set { convex = value; ShapeChanged(); }
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (mesh == null || mesh.VertexCount == 0) return default;
            var b = mesh.Bounds;
            if (b.Extents == Vector3.Zero) b = Bounds.FromMinMax(Min(mesh.Vertices), Max(mesh.Vertices));
            return b;
        }
    }

    internal override bool SourceChanged => mesh != builtMesh || (mesh != null && mesh.Version != builtVersion);

    internal override bool BuildShapes(in Matrix4x4 relative, bool dynamicBody, List<RigidBodyShape> into)
    {
        builtMesh = mesh;
        builtVersion = mesh?.Version ?? 0;
        if (mesh == null)
        {
            Report("has no mesh; it collides with nothing", warning: true);
            return false;
        }
        bool useHull = convex;
        if (!convex && dynamicBody)
        {
            Report($"is concave on a dynamic body; it uses the convex hull of mesh '{mesh.Name}' (mark it convex or make the body kinematic)", warning: true);
            useHull = true;
        }
        bool built = useHull ? BuildHull(relative, into) : BuildTriangles(relative, into);
        if (built && !(!convex && dynamicBody)) lastProblem = null;
        return built;
    }

    // Only a hull: a concave mesh's triangles are placed in its body when they are built.
    internal override bool Refittable => SingleConvexShape is { } shape && hull != null && shape.OriginalShape == hull && !SourceChanged;

    internal override void Refit(in Matrix4x4 relative)
    {
        var shape = SingleConvexShape!;
        shape.Transformation = JitterMath.LinearToJ(relative);
        shape.Translation = new Vector3(relative.M41, relative.M42, relative.M43).ToJ();
    }

    /// <summary>
    /// Builds the hull of the mesh now rather than at the next physics step, so a caller can fall back to
    /// another shape; false with the reason when the mesh has no volume.
    /// </summary>
    public bool TryBuildHull(out string? problem)
    {
        problem = null;
        if (mesh == null)
        {
            problem = "has no mesh";
            return false;
        }
        if (hull != null && hullMesh == mesh && hullVersion == mesh.Version) return true;
        hullMesh = mesh;
        hullVersion = mesh.Version;
        hull = ConvexHullBuilder.Build(mesh.Vertices, out problem);
        return hull != null;
    }

    private bool BuildHull(in Matrix4x4 relative, List<RigidBodyShape> into)
    {
        var m = mesh!;
        if (!TryBuildHull(out var problem))
        {
            Report($"mesh '{m.Name}' {problem}; it collides with nothing", warning: false);
            return false;
        }
        var t = new Vector3(relative.M41, relative.M42, relative.M43);
        into.Add(new ConvexColliderShape(this, hull!, t.ToJ(), JitterMath.LinearToJ(relative)));
        return true;
    }

    private bool BuildTriangles(in Matrix4x4 relative, List<RigidBodyShape> into)
    {
        var m = mesh!;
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
            Report($"mesh '{m.Name}' has no usable triangles; it collides with nothing", warning: true);
            return false;
        }
        TriangleMesh triangles;
        try
        {
            triangles = new TriangleMesh(verts, indices.ToArray(), true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Report($"mesh '{m.Name}' cannot be used ({e.Message}); it collides with nothing", warning: false);
            return false;
        }
        // The library may drop triangles it finds degenerate; match the rest to the source by their corners.
        var kept = triangles.Indices;
        var kv = triangles.Vertices;
        int j = 0;
        for (int k = 0; k < kept.Length; k++)
        {
            var t = kept[k];
            while (j < source.Count && !SameCorners(kv[t.IndexA], kv[t.IndexB], kv[t.IndexC], verts, indices, j)) j++;
            int sourceTriangle = j < source.Count ? source[j] : -1;
            into.Add(new MeshTriangleShape(this, triangles, k, sourceTriangle));
            if (j < source.Count) j++;
        }
        return kept.Length > 0;
    }

    private static bool SameCorners(JVector a, JVector b, JVector c, JVector[] verts, List<int> indices, int j) =>
        a.Equals(verts[indices[j * 3]]) && b.Equals(verts[indices[j * 3 + 1]]) && c.Equals(verts[indices[j * 3 + 2]]);

    /// <summary>Logs a problem once until it changes, so a broken mesh does not flood the log every rebuild.</summary>
    private void Report(string problem, bool warning)
    {
        if (problem == lastProblem) return;
        lastProblem = problem;
        var line = $"MeshCollider on '{Name}': {problem}";
        if (warning) Log.Warning(line);
        else Log.Error(line);
    }

    private static Vector3 Min(Vector3[] v)
    {
        var m = v[0];
        foreach (var p in v) m = Vector3.Min(m, p);
        return m;
    }

    private static Vector3 Max(Vector3[] v)
    {
        var m = v[0];
        foreach (var p in v) m = Vector3.Max(m, p);
        return m;
    }
}
