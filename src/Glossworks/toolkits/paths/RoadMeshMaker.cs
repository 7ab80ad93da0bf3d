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

    protected override void OnEnable() => SetMesh();

    public void SetMesh()
    {
        if (!lineTool.IsLive()) lineTool = GetComponent<LineTool>();
        if (lineTool == null || lineTool.shapePoints == null || lineTool.shapePoints.Count < 2) return;
        RoadProfiles.EnsureLoaded();
        var pieces = RoadGapSplitter.Of(lineTool);
        if (!CanBuild(out string why))
        {
            if (pieces.Count > 0) Log.Warning($"Road '{SceneObject.Name}': {why}; no road mesh is built");
            pieces.Clear();
        }
        Reconcile(pieces.Count);
        for (int i = 0; i < pieces.Count; i++)
        {
            var holder = meshObjects[i];
            holder.SceneObject.Tag = PieceTag;
            if (holder.GetComponent<Unselect>() == null) holder.AddComponent<Unselect>();
            var mesh = new Mesh(PieceName);
            SetMesh(mesh, pieces[i], false);
            holder.SetMesh(mesh);
            holder.SetMaterial(meshMaterial);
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

    private void Reconcile(int count)
    {
        meshObjects ??= new List<MeshObject>();
        meshObjects.RemoveAll(m => !m.IsLive());
        foreach (var child in Transform.Children)
        {
            var held = child.GetComponent<MeshObject>();
            if (held != null && !meshObjects.Contains(held)) meshObjects.Add(held);
        }
        while (meshObjects.Count > count)
        {
            var surplus = meshObjects[0];
            if (surplus.mf != null) surplus.mf.SharedMesh = null;
            // Off the maker at once, so a second rebuild in the same frame does not adopt it again.
            surplus.Transform.SetParent(null, keepWorldPose: false);
            EditorActions.DestroyImmidiate(surplus.SceneObject);
            meshObjects.RemoveAt(0);
        }
        while (meshObjects.Count < count)
        {
            var piece = new SceneObject(PieceName);
            piece.Transform.SetParent(Transform, keepWorldPose: false);
            piece.Transform.LocalPosition = Vector3.Zero;
            meshObjects.Add(piece.AddComponent<MeshObject>());
        }
    }

    /// <summary>Fills one road mesh from one piece; a piece or profile it cannot build from leaves the mesh empty.</summary>
    public static void SetMesh(Mesh mesh, List<ShapePoint.PathPoint>? points, bool isShortcut)
    {
        mesh.Clear();
        int ring = meshDataList?.Sum(p => p?.list?.Count ?? 0) ?? 0;
        if (points == null || points.Count == 0 || ring == 0 || meshDataListGlobal == null || meshDataListGlobal.Count < CapPoints) return;
        var verts = new List<Vector3>(points.Count * ring + 2 * meshDataListGlobal.Count);
        var uvs = new List<Vector2>(verts.Capacity);
        var tris = new List<int>();
        for (int k = 0; k < points.Count; k++)
        {
            var pp = points[k];
            foreach (var profile in meshDataList!)
            {
                if (profile?.list == null || profile.list.Count == 0) continue;
                foreach (var d in profile.list)
                {
                    verts.Add(Vector3.Transform(d.point, pp.rotation) + pp.point);
                    uvs.Add(new Vector2(k * d.uv.X, d.uv.Y));
                }
                if (k > 0) CloseBand(tris, verts.Count - 1, profile.list.Count, ring);
            }
        }
        AddCap(verts, uvs, tris, points[0], meshDataListGlobal, d => new Vector2(d.uv.X * 10f, d.uv.Y));
        AddCap(verts, uvs, tris, points[^1], meshDataListGlobal, d => new Vector2(d.uv.X * 10f, d.uv.Y));
        Finish(mesh, verts, uvs, tris);
    }

    /// <summary>Joins a profile's newest ring (ending at vertex <paramref name="last"/>) to the ring before it.</summary>
    internal static void CloseBand(List<int> tris, int last, int profileLength, int ringSize)
    {
        for (int q = 0; q <= profileLength - 2; q++)
        {
            int a = last - q;
            tris.Add(a); tris.Add(a - 1 - ringSize); tris.Add(a - ringSize);
            tris.Add(a); tris.Add(a - 1); tris.Add(a - 1 - ringSize);
        }
    }

    internal static void AddCap(List<Vector3> verts, List<Vector2> uvs, List<int> tris, ShapePoint.PathPoint at, List<MeshData> outline, Func<MeshData, Vector2> uv)
    {
        foreach (var d in outline)
        {
            verts.Add(Vector3.Transform(d.point, at.rotation) + at.point);
            uvs.Add(uv(d));
        }
        int s = verts.Count;
        tris.Add(s - 4); tris.Add(s - 2); tris.Add(s - 3);
        tris.Add(s - 4); tris.Add(s - 1); tris.Add(s - 2);
    }

    internal static void Finish(Mesh mesh, List<Vector3> verts, List<Vector2> uvs, List<int> tris)
    {
        mesh.Clear();
        mesh.Vertices = verts.ToArray();
        mesh.UV = uvs.ToArray();
        mesh.Triangles = tris.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }
}
