using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Sweeps the collider section along the road's line into one mesh collider per piece between gaps, each on a child "RoadColliderObject".</summary>
public sealed class ColliderMeshMaker : Component
{
    public const string PieceName = "RoadColliderObject";

    /// <summary>The collider's cross-section, also its end caps.</summary>
    public static List<RoadMeshMaker.MeshData> meshData = new();

    public List<MeshCollider> colliders = new();
    public LineTool? lineTool;

    protected override void OnEnable() => SetMesh();

    public void SetMesh()
    {
        if (!lineTool.IsLive()) lineTool = GetComponent<LineTool>();
        if (lineTool == null || lineTool.shapePoints == null || lineTool.shapePoints.Count < 2) return;
        RoadProfiles.EnsureLoaded();
        var pieces = RoadGapSplitter.Of(lineTool);
        if (meshData == null || meshData.Count < RoadMeshMaker.CapPoints)
        {
            if (pieces.Count > 0) Log.Warning($"Road '{SceneObject.Name}': the collider section needs {RoadMeshMaker.CapPoints} points; no collider is built");
            pieces.Clear();
        }
        Reconcile(pieces.Count);
        for (int i = 0; i < pieces.Count; i++)
        {
            var col = colliders[i];
            col.SceneObject.Tag = RoadMeshMaker.PieceTag;
            if (col.GetComponent<Unselect>() == null) col.AddComponent<Unselect>();
            var mesh = new Mesh(PieceName);
            SetMesh(mesh, pieces[i], false);
            col.Mesh = mesh;
        }
    }

    private void Reconcile(int count)
    {
        colliders ??= new List<MeshCollider>();
        colliders.RemoveAll(c => !c.IsLive());
        foreach (var child in Transform.Children)
        {
            var held = child.GetComponent<MeshCollider>();
            if (held != null && !colliders.Contains(held)) colliders.Add(held);
        }
        while (colliders.Count > count)
        {
            var surplus = colliders[0];
            surplus.Transform.SetParent(null, keepWorldPose: false);
            EditorActions.DestroyImmidiate(surplus.SceneObject);
            colliders.RemoveAt(0);
        }
        while (colliders.Count < count)
        {
            var piece = new SceneObject(PieceName);
            piece.Transform.SetParent(Transform, keepWorldPose: false);
            piece.Transform.LocalPosition = Vector3.Zero;
            colliders.Add(piece.AddComponent<MeshCollider>());
        }
    }

    public static void SetMesh(Mesh mesh, List<ShapePoint.PathPoint>? points, bool isShortcut)
    {
        mesh.Clear();
        int ring = meshData?.Count ?? 0;
        if (points == null || points.Count == 0 || ring < RoadMeshMaker.CapPoints) return;
        var verts = new List<Vector3>(points.Count * ring + 2 * ring);
        var uvs = new List<Vector2>(verts.Capacity);
        var tris = new List<int>();
        for (int k = 0; k < points.Count; k++)
        {
            var pp = points[k];
            foreach (var d in meshData!)
            {
                verts.Add(Vector3.Transform(d.point, pp.rotation) + pp.point);
                uvs.Add(new Vector2(k * d.uv.X, d.uv.Y));
            }
            if (k > 0) RoadMeshMaker.CloseBand(tris, verts.Count - 1, ring, ring);
        }
        int m = points.Count;
        RoadMeshMaker.AddCap(verts, uvs, tris, points[0], meshData!, d => new Vector2(0f, d.uv.Y));
        RoadMeshMaker.AddCap(verts, uvs, tris, points[^1], meshData!, d => new Vector2(d.uv.X * (m - 1), d.uv.Y));
        RoadMeshMaker.Finish(mesh, verts, uvs, tris);
    }
}
