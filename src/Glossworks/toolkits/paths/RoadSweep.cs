using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// What the road's visual and collider makers share: a child object per piece between gaps, and a
/// cross-section swept along a piece with a cap at each end.
/// </summary>
internal static class RoadSweep
{
    /// <summary>
    /// Keeps exactly <paramref name="count"/> children named <paramref name="name"/> holding a <typeparamref name="T"/>,
    /// adopting those already below the owner and removing the surplus from the front.
    /// </summary>
    public static void ReconcilePieces<T>(Transform owner, ref List<T> pieces, int count, string name, Action<T>? release = null)
        where T : Component, new()
    {
        pieces ??= new List<T>();
        pieces.RemoveAll(p => !p.IsLive());
        foreach (var child in owner.Children)
        {
            var held = child.GetComponent<T>();
            if (held != null && !pieces.Contains(held)) pieces.Add(held);
        }
        while (pieces.Count > count)
        {
            var surplus = pieces[0];
            release?.Invoke(surplus);
            // Off the maker at once, so a second rebuild in the same frame does not adopt it again.
            surplus.Transform.SetParent(null, keepWorldPose: false);
            EditorActions.DestroyImmidiate(surplus.SceneObject);
            pieces.RemoveAt(0);
        }
        while (pieces.Count < count)
        {
            var piece = new SceneObject(name);
            piece.Transform.SetParent(owner, keepWorldPose: false);
            piece.Transform.LocalPosition = Vector3.Zero;
            pieces.Add(piece.AddComponent<T>());
        }
    }

    /// <summary>A piece is generated: tagged as the line tool's and left out of selection.</summary>
    public static void MarkPiece(SceneObject piece)
    {
        piece.Tag = RoadMeshMaker.PieceTag;
        if (piece.GetComponent<Unselect>() == null) piece.AddComponent<Unselect>();
    }

    /// <summary>
    /// Fills the mesh with the profiles, one after another around each ring, swept along the points (each point's
    /// rotation carries them into place; u grows by one per point) and capped at both ends by the outline.
    /// </summary>
    public static void Fill(Mesh mesh, List<ShapePoint.PathPoint> points, IReadOnlyList<List<RoadMeshMaker.MeshData>> profiles,
        List<RoadMeshMaker.MeshData> cap, Func<RoadMeshMaker.MeshData, Vector2> startCapUv, Func<RoadMeshMaker.MeshData, Vector2> endCapUv)
    {
        int ring = 0;
        foreach (var profile in profiles) ring += profile.Count;
        var verts = new List<Vector3>(points.Count * ring + 2 * cap.Count);
        var uvs = new List<Vector2>(verts.Capacity);
        var tris = new List<int>();
        for (int k = 0; k < points.Count; k++)
        {
            var pp = points[k];
            foreach (var profile in profiles)
            {
                if (profile.Count == 0) continue;
                foreach (var d in profile)
                {
                    verts.Add(Vector3.Transform(d.point, pp.rotation) + pp.point);
                    uvs.Add(new Vector2(k * d.uv.X, d.uv.Y));
                }
                if (k > 0) CloseBand(tris, verts.Count - 1, profile.Count, ring);
            }
        }
        AddCap(verts, uvs, tris, points[0], cap, startCapUv);
        AddCap(verts, uvs, tris, points[^1], cap, endCapUv);
        mesh.Clear();
        mesh.Vertices = verts.ToArray();
        mesh.UV = uvs.ToArray();
        mesh.Triangles = tris.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>Joins a profile's newest ring (ending at vertex <paramref name="last"/>) to the ring before it.</summary>
    private static void CloseBand(List<int> tris, int last, int profileLength, int ringSize)
    {
        for (int q = 0; q <= profileLength - 2; q++)
        {
            int a = last - q;
            tris.Add(a); tris.Add(a - 1 - ringSize); tris.Add(a - ringSize);
            tris.Add(a); tris.Add(a - 1); tris.Add(a - 1 - ringSize);
        }
    }

    private static void AddCap(List<Vector3> verts, List<Vector2> uvs, List<int> tris, ShapePoint.PathPoint at, List<RoadMeshMaker.MeshData> outline, Func<RoadMeshMaker.MeshData, Vector2> uv)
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
}
