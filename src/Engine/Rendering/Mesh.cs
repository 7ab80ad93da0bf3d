using System.Numerics;
using System.Runtime.InteropServices;

namespace Glossworks.Engine;

/// <summary>
/// Triangle geometry: per-vertex positions, normals, texture coordinates and colours, and one or more
/// sub-meshes of 32-bit indices (one per material). <see cref="Version"/> rises on every change so the
/// window re-uploads only what changed.
/// </summary>
public sealed class Mesh : Asset
{
    private MeshStream<Vector3> vertices;
    private MeshStream<Vector3> normals;
    private MeshStream<Vector2> uv;
    private MeshStream<Color> colors;
    private readonly List<MeshStream<int>> subMeshes = new() { default };

    public Mesh() { Name = "Mesh"; }

    public Mesh(string name) { Name = name; }

    /// <summary>What the window uploaded for this asset; only the window reads it.</summary>
    internal object? GpuTag { get; set; }

    /// <summary>The triangles a concave collider last built from this mesh, for the next one of the same pose.</summary>
    internal BakedTriangles? CollisionTriangles { get; set; }

    public int Version { get; private set; }

    private Bounds bounds;
    private bool boundsStale;

    /// <summary>
    /// The box around the vertices in the mesh's own space. It follows the vertices by itself until it is
    /// assigned; assigned bounds stay until the next <see cref="RecalculateBounds"/> or vertex change.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsStale) RecalculateBounds();
            return bounds;
        }
        set
        {
            bounds = value;
            boundsStale = false;
        }
    }

    /// <summary>Content may mark a mesh as readable only by the window; the engine keeps it readable anyway.</summary>
    public bool IsReadable => true;

    public int VertexCount => vertices.Count;

    // The spans read what is in use without copying; frame code reads them. The array properties give arrays of
    // exactly the mesh's size, so a mesh filled from spans cuts its kept arrays to size when they are asked for.

    public ReadOnlySpan<Vector3> VertexSpan => vertices.Span;

    public ReadOnlySpan<Vector3> NormalSpan => normals.Span;

    public ReadOnlySpan<Vector2> UVSpan => uv.Span;

    public ReadOnlySpan<Color> ColorSpan => colors.Span;

    /// <summary>The indices of a sub-mesh, read in place.</summary>
    public ReadOnlySpan<int> TriangleSpan(int subMesh) => subMeshes[subMesh].Span;

    /// <summary>Copies of the arrays are not made: treat what you read as read-only and assign new arrays to change.</summary>
    public Vector3[] Vertices
    {
        get => vertices.Exact();
        set
        {
            vertices.Assign(value);
            boundsStale = true;
            Touch();
        }
    }

    public Vector3[] Normals
    {
        get => normals.Exact();
        set { normals.Assign(value); Touch(); }
    }

    public Vector2[] UV
    {
        get => uv.Exact();
        set { uv.Assign(value); Touch(); }
    }

    public Color[] Colors
    {
        get => colors.Exact();
        set { colors.Assign(value); Touch(); }
    }

    /// <summary>Writes the vertices into the mesh's own array (grown only when too small).</summary>
    public void CopyVertices(ReadOnlySpan<Vector3> source)
    {
        vertices.CopyFrom(source);
        boundsStale = true;
        Touch();
    }

    public void CopyNormals(ReadOnlySpan<Vector3> source)
    {
        normals.CopyFrom(source);
        Touch();
    }

    public void CopyUV(ReadOnlySpan<Vector2> source)
    {
        uv.CopyFrom(source);
        Touch();
    }

    public void CopyColors(ReadOnlySpan<Color> source)
    {
        colors.CopyFrom(source);
        Touch();
    }

    /// <summary>Makes the mesh the one sub-mesh of these indices, written into its own array.</summary>
    public void CopyTriangles(ReadOnlySpan<int> indices)
    {
        if (subMeshes.Count > 1) subMeshes.RemoveRange(1, subMeshes.Count - 1);
        CollectionsMarshal.AsSpan(subMeshes)[0].CopyFrom(indices);
        Touch();
    }

    /// <summary>
    /// Room made ahead for a mesh of up to this many vertices (positions, normals, UVs) and indices in its first
    /// sub-mesh, so later copies into it make nothing. What it holds stays.
    /// </summary>
    public void Reserve(int vertexCount, int indexCount)
    {
        vertices.Reserve(vertexCount);
        normals.Reserve(vertexCount);
        uv.Reserve(vertexCount);
        CollectionsMarshal.AsSpan(subMeshes)[0].Reserve(indexCount);
    }

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (subMeshes.Count < value) subMeshes.Add(default);
            while (subMeshes.Count > value) subMeshes.RemoveAt(subMeshes.Count - 1);
            Touch();
        }
    }

    /// <summary>All indices of the first sub-mesh (the whole mesh when there is one).</summary>
    public int[] Triangles
    {
        get
        {
            if (subMeshes.Count == 1) return CollectionsMarshal.AsSpan(subMeshes)[0].Exact();
            var all = new int[IndexCount];
            int at = 0;
            foreach (var s in subMeshes)
            {
                s.Span.CopyTo(all.AsSpan(at));
                at += s.Count;
            }
            return all;
        }
        set
        {
            subMeshes.Clear();
            var only = default(MeshStream<int>);
            only.Assign(value);
            subMeshes.Add(only);
            Touch();
        }
    }

    public int[] GetTriangles(int subMesh) => CollectionsMarshal.AsSpan(subMeshes)[subMesh].Exact();

    public void SetTriangles(int[] indices, int subMesh)
    {
        if (subMesh >= subMeshes.Count) SubMeshCount = subMesh + 1;
        CollectionsMarshal.AsSpan(subMeshes)[subMesh].Assign(indices);
        Touch();
    }

    /// <summary>Indices of every sub-mesh together.</summary>
    public int IndexCount
    {
        get
        {
            int n = 0;
            foreach (var s in subMeshes) n += s.Count;
            return n;
        }
    }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in subMeshes) n += s.Count / 3;
            return n;
        }
    }

    /// <summary>Marks the mesh changed after editing its arrays in place.</summary>
    public void MarkChanged()
    {
        boundsStale = true;
        Touch();
    }

    public void Clear()
    {
        vertices.Assign(null);
        normals.Assign(null);
        uv.Assign(null);
        colors.Assign(null);
        subMeshes.Clear();
        subMeshes.Add(default);
        bounds = default;
        boundsStale = false;
        Touch();
    }

    /// <summary>Fits the bounds to the vertices. Bounds are not drawn, so the version does not change.</summary>
    public void RecalculateBounds()
    {
        boundsStale = false;
        var v = vertices.Span;
        if (v.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = v[0];
        var max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Area-weighted vertex normals. Triangles are front-facing when clockwise seen from the front, so in
    /// this left-handed world the face normal is cross(b − a, c − a).
    /// </summary>
    public void RecalculateNormals()
    {
        var p = vertices.Span;
        var n = new Vector3[p.Length];
        foreach (var s in subMeshes)
        {
            var tris = s.Span;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
                var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = VectorUtil.SafeNormalize(n[i]);
        normals.Assign(n);
        Touch();
    }

    public Mesh Copy()
    {
        var m = new Mesh(Name)
        {
            bounds = bounds,
            boundsStale = boundsStale,
        };
        m.vertices.Assign(vertices.Span.ToArray());
        m.normals.Assign(normals.Span.ToArray());
        m.uv.Assign(uv.Span.ToArray());
        m.colors.Assign(colors.Span.ToArray());
        m.subMeshes.Clear();
        foreach (var s in subMeshes)
        {
            var copy = default(MeshStream<int>);
            copy.Assign(s.Span.ToArray());
            m.subMeshes.Add(copy);
        }
        return m;
    }

    private void Touch() => Version++;

    /// <summary>Raised when a mesh is destroyed, so the window can free what it uploaded.</summary>
    public static event Action<Mesh>? Released;

    protected internal override void OnDestroyed() => Released?.Invoke(this);
}
