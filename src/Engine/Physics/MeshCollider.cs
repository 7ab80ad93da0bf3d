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
    private HullShape? hull;
    private Mesh? hullMesh;

    // A hull and its placed shape made ahead (ReserveHull), filled again while no body holds them.
    private HullShape? keptHull;
    private ConvexColliderShape? keptShape;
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
            if (b.Extents == Vector3.Zero) b = Bounds.FromMinMax(Min(mesh.VertexSpan), Max(mesh.VertexSpan));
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

    // Concave, a moving body gets the hull and a kinematic one the triangles.
    internal override bool SameShapeOnAnyBody => convex;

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
        hull = ConvexHullBuilder.Build(mesh.VertexSpan, KeptHullFree() ? keptHull : null, out problem);
        return hull != null;
    }

    /// <summary>
    /// Makes the hull's shape ahead, with room for any hull the builder keeps, so that building this collider's
    /// hull later (a cut piece taken from a pool, its mesh filled at the cut) makes nothing.
    /// </summary>
    public void ReserveHull()
    {
        if (keptHull != null) return;
        ConvexHullBuilder.Prepare();
        shapes.EnsureCapacity(1);
        keptHull = new HullShape(ConvexHullBuilder.MostPoints);
        keptShape = new ConvexColliderShape(this, keptHull, JVector.Zero, JMatrix.Identity);
    }

    // Free while its placed shape is on no body and kept for none.
    private bool KeptHullFree() =>
        keptHull != null && keptShape!.RigidBody == null && !shapes.Contains(keptShape) && !spareShapes.Contains(keptShape);

    private bool BuildHull(in Matrix4x4 relative, List<RigidBodyShape> into)
    {
        var m = mesh!;
        if (!TryBuildHull(out var problem))
        {
            Report($"mesh '{m.Name}' {problem}; it collides with nothing", warning: false);
            return false;
        }
        var t = new Vector3(relative.M41, relative.M42, relative.M43);
        if (ReferenceEquals(hull, keptHull) && keptShape!.RigidBody == null && !into.Contains(keptShape))
        {
            keptShape.Transformation = JitterMath.LinearToJ(relative);
            keptShape.Translation = t.ToJ();
            into.Add(keptShape);
        }
        else into.Add(new ConvexColliderShape(this, hull!, t.ToJ(), JitterMath.LinearToJ(relative)));
        return true;
    }

    private bool BuildTriangles(in Matrix4x4 relative, List<RigidBodyShape> into)
    {
        var m = mesh!;
        var baked = BakedTriangles.Of(m, relative, out var problem);
        if (baked == null)
        {
            Report($"mesh '{m.Name}' {problem}; it collides with nothing", warning: problem == BakedTriangles.NoUsableTriangles);
            return false;
        }
        var source = baked.Source;
        for (int k = 0; k < source.Length; k++) into.Add(new MeshTriangleShape(this, baked.Triangles, k, source[k]));
        return source.Length > 0;
    }

    /// <summary>Logs a problem once until it changes, so a broken mesh does not flood the log every rebuild.</summary>
    private void Report(string problem, bool warning)
    {
        if (problem == lastProblem) return;
        lastProblem = problem;
        var line = $"MeshCollider on '{Name}': {problem}";
        if (warning) Log.Warning(line);
        else Log.Error(line);
    }

    private static Vector3 Min(ReadOnlySpan<Vector3> v)
    {
        var m = v[0];
        foreach (var p in v) m = Vector3.Min(m, p);
        return m;
    }

    private static Vector3 Max(ReadOnlySpan<Vector3> v)
    {
        var m = v[0];
        foreach (var p in v) m = Vector3.Max(m, p);
        return m;
    }
}
