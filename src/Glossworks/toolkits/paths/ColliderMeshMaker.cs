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

    private readonly OwnedMeshes made = new();
    // The line build the pieces were swept from (-1: none yet).
    private int sweptBuild = -1;

    protected override void OnEnable() => CatchUp();

    protected override void OnDestroy()
    {
        // Colliders that outlive the maker let go of its meshes rather than hold released ones.
        foreach (var col in colliders)
            if (col.IsLive() && made.Owns(col.Mesh)) col.Mesh = null;
        made.ReleaseAll();
    }

    /// <summary>Sweeps the line's latest build unless the pieces come from it already; a line never built waits for its build.</summary>
    public void CatchUp()
    {
        if (!lineTool.IsLive()) lineTool = GetComponent<LineTool>();
        if (lineTool != null && lineTool.Builds > 0 && sweptBuild != lineTool.Builds) SetMesh();
    }

    public void SetMesh()
    {
        if (!lineTool.IsLive()) lineTool = GetComponent<LineTool>();
        if (lineTool == null || lineTool.shapePoints == null || lineTool.shapePoints.Count < 2) return;
        sweptBuild = lineTool.Builds;
        RoadProfiles.EnsureLoaded();
        var pieces = RoadGapSplitter.Of(lineTool);
        if (meshData == null || meshData.Count < RoadMeshMaker.CapPoints)
        {
            if (pieces.Count > 0) Log.Warning($"Road '{SceneObject.Name}': the collider section needs {RoadMeshMaker.CapPoints} points; no collider is built");
            pieces.Clear();
        }
        RoadSweep.ReconcilePieces(Transform, ref colliders, pieces.Count, PieceName, surplus =>
        {
            var worn = surplus.Mesh;
            surplus.Mesh = null;
            made.Release(worn);
        });
        for (int i = 0; i < pieces.Count; i++)
        {
            var col = colliders[i];
            RoadSweep.MarkPiece(col.SceneObject);
            var replaced = col.Mesh;
            var mesh = made.Make(PieceName);
            SetMesh(mesh, pieces[i], false);
            col.Mesh = mesh;
            made.Release(replaced);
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
