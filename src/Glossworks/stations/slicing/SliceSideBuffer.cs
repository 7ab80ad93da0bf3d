using System.Numerics;
using System.Runtime.InteropServices;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// One half of a cut while it is built: parallel vertex, normal and UV lists and the triangle list. Kept
/// between cuts so a warm cut allocates nothing until the meshes are made.
/// </summary>
internal sealed class SliceSideBuffer
{
    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Triangles = new();

    private readonly SliceVertexMap map = new();
    private bool mapStale;

    // The half's vertex for each source vertex once a whole triangle has looked it up, else −1.
    private int[] sourceVertex = Array.Empty<int>();

    public void Reset(int sourceVertexCount)
    {
        Vertices.Clear();
        Normals.Clear();
        Uvs.Clear();
        Triangles.Clear();
        map.Clear();
        mapStale = false;
        if (sourceVertex.Length < sourceVertexCount) sourceVertex = new int[Math.Max(sourceVertexCount, sourceVertex.Length * 2)];
        Array.Fill(sourceVertex, -1, 0, sourceVertexCount);
    }

    public void Reserve(int sourceVertexCount, int vertices, int indices)
    {
        if (Vertices.Capacity < vertices) Vertices.Capacity = vertices;
        if (Normals.Capacity < vertices) Normals.Capacity = vertices;
        if (Uvs.Capacity < vertices) Uvs.Capacity = vertices;
        if (Triangles.Capacity < indices) Triangles.Capacity = indices;
        if (map.Reserve(vertices)) mapStale = true;
        if (sourceVertex.Length < sourceVertexCount)
        {
            // A cut spread over frames may be under way: what it mapped is kept and the rest reads unseen.
            var grown = new int[sourceVertexCount];
            sourceVertex.CopyTo(grown, 0);
            Array.Fill(grown, -1, sourceVertex.Length, sourceVertexCount - sourceVertex.Length);
            sourceVertex = grown;
        }
    }

    /// <summary>A corner of a whole triangle: the first vertex with its attributes, added when there is none.</summary>
    public void AddSourceCorner(int source, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs)
    {
        int v = sourceVertex[source];
        if (v < 0) sourceVertex[source] = v = AddShared(new SliceCorner(positions[source], normals[source], uvs[source]));
        Triangles.Add(v);
    }

    /// <summary>A corner of a split triangle.</summary>
    public void AddCorner(in SliceCorner c, bool share) => Triangles.Add(share ? AddShared(c) : Append(c));

    /// <summary>Appends a vertex no later look-up needs to find (caps, back faces).</summary>
    public int AppendUnlisted(in SliceCorner c)
    {
        mapStale = true;
        return Push(c);
    }

    /// <summary>Puts a corner before every other vertex; existing triangles are renumbered.</summary>
    public void InsertFirst(in SliceCorner a, in SliceCorner b, in SliceCorner c)
    {
        var t = CollectionsMarshal.AsSpan(Triangles);
        for (int i = 0; i < t.Length; i++) t[i] += 3;
        Vertices.InsertRange(0, [a.Position, b.Position, c.Position]);
        Normals.InsertRange(0, [a.Normal, b.Normal, c.Normal]);
        Uvs.InsertRange(0, [a.Uv, b.Uv, c.Uv]);
        Triangles.InsertRange(0, [0, 1, 2]);
        mapStale = true;
        Array.Fill(sourceVertex, -1);
    }

    private int AddShared(in SliceCorner c)
    {
        if (mapStale) RebuildMap();
        int found = map.Find(c, Vertices, Normals, Uvs, out int slot);
        if (found >= 0) return found;
        int v = Push(c);
        map.Fill(slot, v);
        return v;
    }

    private int Append(in SliceCorner c)
    {
        if (mapStale) RebuildMap();
        bool first = map.Find(c, Vertices, Normals, Uvs, out int slot) < 0;
        int v = Push(c);
        if (first) map.Fill(slot, v);
        return v;
    }

    private int Push(in SliceCorner c)
    {
        Vertices.Add(c.Position);
        Normals.Add(c.Normal);
        Uvs.Add(c.Uv);
        return Vertices.Count - 1;
    }

    private void RebuildMap()
    {
        map.Clear();
        mapStale = false;
        for (int v = 0; v < Vertices.Count; v++)
        {
            if (map.Find(new SliceCorner(Vertices[v], Normals[v], Uvs[v]), Vertices, Normals, Uvs, out int slot) < 0) map.Fill(slot, v);
        }
    }

    /// <summary>Face-averaged unit normals.</summary>
    public void Smooth()
    {
        var n = CollectionsMarshal.AsSpan(Normals);
        var p = CollectionsMarshal.AsSpan(Vertices);
        var t = CollectionsMarshal.AsSpan(Triangles);
        n.Clear();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = VectorUtil.SafeNormalize(n[i]);
    }

    /// <summary>A copy of every vertex with its normal turned round, and every triangle wound the other way.</summary>
    public void AddBackFaces()
    {
        int v = Vertices.Count, t = Triangles.Count;
        for (int i = 0; i < v; i++)
        {
            Vertices.Add(Vertices[i]);
            Uvs.Add(Uvs[i]);
            Normals.Add(-Normals[i]);
        }
        for (int i = 0; i + 2 < t; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            Triangles.Add(a + v);
            Triangles.Add(c + v);
            Triangles.Add(b + v);
        }
        mapStale = true;
    }

    /// <summary>Loads the half into the mesh's own arrays (grown only when too small): vertices, triangles, normals, UVs.</summary>
    public void WriteTo(Mesh mesh)
    {
        mesh.CopyVertices(CollectionsMarshal.AsSpan(Vertices));
        mesh.CopyTriangles(CollectionsMarshal.AsSpan(Triangles));
        mesh.CopyNormals(CollectionsMarshal.AsSpan(Normals));
        mesh.CopyUV(CollectionsMarshal.AsSpan(Uvs));
    }
}
