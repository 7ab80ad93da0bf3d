using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Sweeps the road's cross-section profiles along its line into one visual mesh per piece between gaps,
/// each on a child "RoadMeshObject", with caps at both ends. The profiles are shared by every road.
/// </summary>
public sealed class RoadMeshMaker : Component
{
    public sealed class MeshData
    {
        /// <summary>In the frame of a path point, whose rotation carries it into place.</summary>
        public Vector3 point;
        public Vector2 uv;
    }

    public sealed class MeshDataList
    {
        public List<MeshData> list = new();
    }

    public const string PieceName = "RoadMeshObject";
    public const string PieceTag = "LineTool";
    public const int CapPoints = 4;

    public static Material? meshMaterial;
    public static List<MeshDataList> meshDataList = new();
    public static List<MeshData> meshDataListGlobal = new();

    public LineTool? lineTool;
    public List<MeshObject> meshObjects = new();

    private readonly OwnedMeshes made = new();
    // The line build the pieces were swept from (-1: none yet).
    private int sweptBuild = -1;

    protected override void OnEnable() => CatchUp();

    protected override void OnDestroy()
    {
        // Pieces that outlive the maker let go of its meshes rather than hold released ones.
        foreach (var holder in meshObjects)
            if (holder.IsLive() && holder.GetComponent<MeshFilter>() is { } filter && made.Owns(filter.SharedMesh)) filter.SharedMesh = null;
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
        if (!CanBuild(out string why))
        {
            if (pieces.Count > 0) Log.Warning($"Road '{SceneObject.Name}': {why}; no road mesh is built");
            pieces.Clear();
        }
        RoadSweep.ReconcilePieces(Transform, ref meshObjects, pieces.Count, PieceName, surplus =>
        {
            if (surplus.mf == null) return;
            var worn = surplus.mf.SharedMesh;
            surplus.mf.SharedMesh = null;
            made.Release(worn);
        });
        for (int i = 0; i < pieces.Count; i++)
        {
            var holder = meshObjects[i];
            RoadSweep.MarkPiece(holder.SceneObject);
            var replaced = holder.mf?.SharedMesh;
            var mesh = made.Make(PieceName);
            SetMesh(mesh, pieces[i], false);
            holder.SetMesh(mesh);
            holder.SetMaterial(meshMaterial);
            made.Release(replaced);
        }
    }

    private static bool CanBuild(out string why)
    {
        why = "";
        if (meshMaterial == null) why = "no road material";
        else if (meshDataList == null || meshDataList.Sum(p => p?.list?.Count ?? 0) == 0) why = "no road profile";
        else if (meshDataListGlobal == null || meshDataListGlobal.Count < CapPoints) why = $"the cap outline needs {CapPoints} points";
        return why.Length == 0;
    }

    /// <summary>Fills one road mesh from one piece; a piece or profile it cannot build from leaves the mesh empty.</summary>
    public static void SetMesh(Mesh mesh, List<ShapePoint.PathPoint>? points, bool isShortcut)
    {
        mesh.Clear();
        int ring = meshDataList?.Sum(p => p?.list?.Count ?? 0) ?? 0;
        if (points == null || points.Count == 0 || ring == 0 || meshDataListGlobal == null || meshDataListGlobal.Count < CapPoints) return;
        var profiles = new List<List<MeshData>>(meshDataList!.Count);
        foreach (var profile in meshDataList)
            if (profile?.list is { Count: > 0 }) profiles.Add(profile.list);
        RoadSweep.Fill(mesh, points, profiles, meshDataListGlobal, d => new Vector2(d.uv.X * 10f, d.uv.Y), d => new Vector2(d.uv.X * 10f, d.uv.Y));
    }
}
