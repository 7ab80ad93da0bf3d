using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Triangle geometry: per-vertex positions, normals, texture coordinates and colours, and one or more
/// sub-meshes of 32-bit indices (one per material). <see cref="Version"/> rises on every change so the
/// window re-uploads only what changed.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Color[] colors = Array.Empty<Color>();
    private readonly List<int[]> subMeshes = new() { Array.Empty<int>() };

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

    public int VertexCount => vertices.Length;

    /// <summary>Copies of the arrays are not made: treat what you read as read-only and assign new arrays to change.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? Array.Empty<Vector3>();
            boundsStale = true;
            Touch();
        }
    }

    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? Array.Empty<Vector3>(); Touch(); }
    }

    public Vector2[] UV
    {
        get => uv;
        set { uv = value ?? Array.Empty<Vector2>(); Touch(); }
    }

    public Color[] Colors
    {
        get => colors;
        set { colors = value ?? Array.Empty<Color>(); Touch(); }
    }

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (subMeshes.Count < value) subMeshes.Add(Array.Empty<int>());
            while (subMeshes.Count > value) subMeshes.RemoveAt(subMeshes.Count - 1);
            Touch();
        }
    }

    /// <summary>All indices of the first sub-mesh (the whole mesh when there is one).</summary>
    public int[] Triangles
    {
        get => subMeshes.Count == 1 ? subMeshes[0] : subMeshes.SelectMany(s => s).ToArray();
        set
        {
            subMeshes.Clear();
            subMeshes.Add(value ?? Array.Empty<int>());
            Touch();
        }
    }

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    public void SetTriangles(int[] indices, int subMesh)
    {
        if (subMesh >= subMeshes.Count) SubMeshCount = subMesh + 1;
        subMeshes[subMesh] = indices ?? Array.Empty<int>();
        Touch();
    }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in subMeshes) n += s.Length / 3;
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
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors = Array.Empty<Color>();
        subMeshes.Clear();
        subMeshes.Add(Array.Empty<int>());
        bounds = default;
        boundsStale = false;
        Touch();
    }

    /// <summary>Fits the bounds to the vertices. Bounds are not drawn, so the version does not change.</summary>
    public void RecalculateBounds()
    {
        boundsStale = false;
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Area-weighted vertex normals. Triangles are front-facing when clockwise seen from the front, so in
    /// this left-handed world the face normal is cross(b − a, c − a).
    /// </summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = VectorUtil.SafeNormalize(n[i]);
        normals = n;
        Touch();
    }

    public Mesh Copy()
    {
        var m = new Mesh(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            colors = (Color[])colors.Clone(),
            bounds = bounds,
            boundsStale = boundsStale,
        };
        m.subMeshes.Clear();
        foreach (var s in subMeshes) m.subMeshes.Add((int[])s.Clone());
        return m;
    }

    private void Touch() => Version++;

    /// <summary>Raised when a mesh is destroyed, so the window can free what it uploaded.</summary>
    public static event Action<Mesh>? Released;

    protected internal override void OnDestroyed() => Released?.Invoke(this);
}
