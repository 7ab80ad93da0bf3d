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

    /// <summary>Cuts and hands the two pieces to <paramref name="onResult"/>; a cut that would leave a side empty builds nothing and calls nothing.</summary>
    public static void AsyncSlice(Plane plane, SceneObject objectToCut, Action<SceneObject[]>? onResult)
    {
        var sliceable = RequireSliceable(objectToCut);
        var mesh = ReadableMesh(objectToCut);
        if (mesh == null) return;
        bool failed = true;
        var slice = new SlicesMetadata(plane, mesh, sliceable.IsSolid, sliceable.ReverseWireTriangles, sliceable.ShareVertices,
            sliceable.SmoothVertices, f => failed = f);
        if (failed) return;
        var pieces = BuildPieces(objectToCut, sliceable, slice);
        onResult?.Invoke(pieces);
    }

    /// <summary>Cuts and returns both pieces, even when one is empty; an unreadable mesh gives no pieces.</summary>
    public static SceneObject[] Slice(Plane plane, SceneObject objectToCut)
    {
        var sliceable = RequireSliceable(objectToCut);
        var mesh = ReadableMesh(objectToCut);
        if (mesh == null) return Array.Empty<SceneObject>();
        var slice = new SlicesMetadata(plane, mesh, sliceable.IsSolid, sliceable.ReverseWireTriangles, sliceable.ShareVertices,
            sliceable.SmoothVertices);
        return BuildPieces(objectToCut, sliceable, slice);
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
        var from = source.GetComponent<Sliceable>();
        var sliceable = piece.AddComponent<Sliceable>();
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
        return piece;
    }

    /// <summary>A convex collider on the piece's mesh (a box of its bounds when the mesh has no volume), then an interpolated body.</summary>
    public static void SetupCollidersAndRigidBodys(SceneObject piece, Mesh mesh, bool useGravity)
    {
        var hull = piece.AddComponent<MeshCollider>();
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
        var body = piece.AddComponent<RigidBody>();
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
        var mesh = filter.Mesh;
        var problem = SlicesMetadata.FindProblem(mesh);
        if (problem == null) return mesh;
        Log.Error($"Slicer: '{objectToCut.Name}' is not cut: {problem}");
        return null;
    }

    private static SceneObject[] BuildPieces(SceneObject source, Sliceable sliceable, SlicesMetadata slice)
    {
        var positive = CreateMeshObject(source);
        positive.Name = source.Name + "_positive";
        var negative = CreateMeshObject(source);
        negative.Name = source.Name + "_negative";
        var positiveMesh = slice.PositiveSideMesh;
        var negativeMesh = slice.NegativeSideMesh;
        positive.GetComponent<MeshFilter>()!.Mesh = positiveMesh;
        negative.GetComponent<MeshFilter>()!.Mesh = negativeMesh;
        SetupCollidersAndRigidBodys(positive, positiveMesh, sliceable.UseGravity);
        SetupCollidersAndRigidBodys(negative, negativeMesh, sliceable.UseGravity);
        return new[] { positive, negative };
    }
}
