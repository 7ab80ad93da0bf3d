using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Cuts a scene object's mesh by a plane in the object's own space into two new objects, the positive piece
/// first. The cut object itself is left as it was; the whole cut runs inside the call.
/// </summary>
public static class Slicer
{
    public const string NotSliceableMessage =
        "Cannot slice non sliceable object, add the sliceable script to the object or inherit from sliceable to support slicing";

    /// <summary>Makes the cuts' working room ahead for an object of this mesh and its pieces.</summary>
    public static void Prepare(Mesh mesh)
    {
        // A piece cut again may hold more vertices than the whole (split corners are not shared).
        var (vertices, indices) = SliceHalfPool.PieceRoom(mesh);
        SliceBuffers.Shared.Reserve(vertices, indices);
        SlicesMetadata.PrepareReused();
    }

    /// <summary>Cuts and hands the two pieces to <paramref name="onResult"/>; a cut that would leave a side empty builds nothing and calls nothing.</summary>
    public static void AsyncSlice(Plane plane, SceneObject objectToCut, Action<SceneObject[]>? onResult)
    {
        if (TrySlice(plane, objectToCut, null, out var positive, out var negative)) onResult?.Invoke(new[] { positive, negative });
    }

    /// <summary>
    /// The same cut, its pieces handed back (taken from <paramref name="pieces"/> while it has some): false,
    /// with nothing built, when a side would be empty.
    /// </summary>
    public static bool TrySlice(Plane plane, SceneObject objectToCut, SliceHalfPool? pieces, out SceneObject positive,
        out SceneObject negative)
    {
        positive = negative = null!;
        var sliceable = RequireSliceable(objectToCut);
        var mesh = ReadableMesh(objectToCut);
        if (mesh == null) return false;
        var slice = SlicesMetadata.CutReused(plane, mesh, sliceable.IsSolid, sliceable.ReverseWireTriangles, sliceable.ShareVertices,
            sliceable.SmoothVertices);
        if (slice.Failed) return false;
        (positive, negative) = BuildPieces(objectToCut, sliceable, slice, pieces);
        return true;
    }

    /// <summary>Cuts and returns both pieces, even when one is empty; an unreadable mesh gives no pieces.</summary>
    public static SceneObject[] Slice(Plane plane, SceneObject objectToCut)
    {
        var sliceable = RequireSliceable(objectToCut);
        var mesh = ReadableMesh(objectToCut);
        if (mesh == null) return Array.Empty<SceneObject>();
        var slice = new SlicesMetadata(plane, mesh, sliceable.IsSolid, sliceable.ReverseWireTriangles, sliceable.ShareVertices,
            sliceable.SmoothVertices);
        var (positive, negative) = BuildPieces(objectToCut, sliceable, slice, null);
        return new[] { positive, negative };
    }

    /// <summary>
    /// A new, unparented object to receive one half: a mesh holder, the cut object's materials, a sliceable
    /// with its flags (no sharing), its world scale, pose and tag. Layer and parent are the caller's.
    /// </summary>
    public static SceneObject CreateMeshObject(SceneObject source)
    {
        var piece = new SceneObject(source.Name);
        piece.AddComponent<MeshFilter>();
        var renderer = piece.AddComponent<MeshRenderer>();
        var sourceRenderer = source.GetComponent<MeshRenderer>();
        if (sourceRenderer != null) renderer.SharedMaterials = sourceRenderer.SharedMaterials;
        piece.AddComponent<Sliceable>();
        TakeOn(piece, source);
        return piece;
    }

    /// <summary>A piece takes the cut object's sliceable flags (no sharing), world scale, pose and tag; it has no parent.</summary>
    internal static void TakeOn(SceneObject piece, SceneObject source)
    {
        var from = source.GetComponent<Sliceable>();
        var sliceable = piece.GetComponent<Sliceable>()!;
        if (from != null)
        {
            sliceable.SmoothVertices = from.SmoothVertices;
            sliceable.IsSolid = from.IsSolid;
            sliceable.ReverseWireTriangles = from.ReverseWireTriangles;
            sliceable.UseGravity = from.UseGravity;
        }
        var t = source.Transform;
        piece.Transform.LocalScale = t.LossyScale;
        piece.Transform.SetPositionAndRotation(t.Position, t.Rotation);
        piece.Tag = source.Tag;
    }

    /// <summary>
    /// A convex collider on the piece's mesh (a box of its bounds when the mesh has no volume), then an interpolated
    /// body; a piece made ahead already has both.
    /// </summary>
    public static void SetupCollidersAndRigidBodys(SceneObject piece, Mesh mesh, bool useGravity)
    {
        var hull = piece.GetComponent<MeshCollider>() ?? piece.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.Mesh = mesh;
        if (!hull.TryBuildHull(out var problem))
        {
            EngineObject.DestroyNow(hull);
            var box = piece.AddComponent<BoxCollider>();
            var b = mesh.Bounds;
            box.Center = b.Center;
            box.Size = Vector3.Max(b.Size, new Vector3(1e-3f));
            Log.Warning($"Slicer: piece '{piece.Name}' gets a box collider: its mesh '{mesh.Name}' {problem}");
        }
        var body = piece.GetComponent<RigidBody>() ?? piece.AddComponent<RigidBody>();
        body.Interpolate = true;
        body.UseGravity = useGravity;
    }

    private static Sliceable RequireSliceable(SceneObject objectToCut) =>
        objectToCut.GetComponent<Sliceable>() ?? throw new NotSupportedException(NotSliceableMessage);

    private static Mesh? ReadableMesh(SceneObject objectToCut)
    {
        var filter = objectToCut.GetComponent<MeshFilter>();
        if (filter == null || filter.SharedMesh == null)
        {
            Log.Error($"Slicer: '{objectToCut.Name}' has no mesh to cut");
            return null;
        }
        // Read only: the filter's own copy (its Mesh) would copy a shared mesh just to be read.
        var mesh = filter.SharedMesh;
        var problem = SlicesMetadata.FindProblem(mesh);
        if (problem == null) return mesh;
        Log.Error($"Slicer: '{objectToCut.Name}' is not cut: {problem}");
        return null;
    }

    private static (SceneObject, SceneObject) BuildPieces(SceneObject source, Sliceable sliceable, SlicesMetadata slice,
        SliceHalfPool? pool)
    {
        var positive = pool?.Take(source) ?? CreateMeshObject(source);
        var names = pool?.Names;
        positive.Name = names?.Of(source.Name, MeshSide.Positive) ?? source.Name + SliceNames.PositiveSuffix;
        var negative = pool?.Take(source) ?? CreateMeshObject(source);
        negative.Name = names?.Of(source.Name, MeshSide.Negative) ?? source.Name + SliceNames.NegativeSuffix;
        var positiveFilter = positive.GetComponent<MeshFilter>()!;
        var negativeFilter = negative.GetComponent<MeshFilter>()!;
        // A kept piece holds its own mesh to fill; a new one has none and gets the slice's.
        var positiveMesh = slice.WriteHalf(MeshSide.Positive, positiveFilter.SharedMesh, names);
        var negativeMesh = slice.WriteHalf(MeshSide.Negative, negativeFilter.SharedMesh, names);
        positiveFilter.Mesh = positiveMesh;
        negativeFilter.Mesh = negativeMesh;
        SetupCollidersAndRigidBodys(positive, positiveMesh, sliceable.UseGravity);
        SetupCollidersAndRigidBodys(negative, negativeMesh, sliceable.UseGravity);
        return (positive, negative);
    }
}
