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
        RoadSweep.ReconcilePieces(Transform, ref colliders, pieces.Count, PieceName);
        for (int i = 0; i < pieces.Count; i++)
        {
            var col = colliders[i];
            RoadSweep.MarkPiece(col.SceneObject);
            var mesh = new Mesh(PieceName);
            SetMesh(mesh, pieces[i], false);
            col.Mesh = mesh;
        }
    }

    public static void SetMesh(Mesh mesh, List<ShapePoint.PathPoint>? points, bool isShortcut)
    {
        mesh.Clear();
        int ring = meshData?.Count ?? 0;
        if (points == null || points.Count == 0 || ring < RoadMeshMaker.CapPoints) return;
        int m = points.Count;
        RoadSweep.Fill(mesh, points, new[] { meshData! }, meshData!, d => new Vector2(0f, d.uv.Y), d => new Vector2(d.uv.X * (m - 1), d.uv.Y));
    }
}
