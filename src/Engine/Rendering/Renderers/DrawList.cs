using System.Numerics;

namespace Glossworks.Engine;

/// <summary>One mesh part drawn with one material at one pose.</summary>
public readonly struct DrawItem
{
    public DrawItem(Renderer renderer, Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld, float depth, int order)
    {
        Renderer = renderer;
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        LocalToWorld = localToWorld;
        Depth = depth;
        Order = order;
    }

    public Renderer Renderer { get; }
    public Mesh Mesh { get; }
    public int SubMesh { get; }
    public Material Material { get; }
    public Matrix4x4 LocalToWorld { get; }

    /// <summary>Distance in front of the camera, along its forward axis, of the drawn part's centre.</summary>
    public float Depth { get; }

    /// <summary>The order in which the draw was added; keeps sorting stable.</summary>
    public int Order { get; }

    public bool IsTransparent => Material.IsTransparent;
}

/// <summary>
/// What one camera draws in one frame, in drawing order: opaque draws first by render queue (then grouped by
/// shader and front to back), then transparent draws by render queue, sorting order and back to front. It is
/// reused from frame to frame, so building it allocates nothing once it has grown.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[64];
    private int count;
    private Vector3 cameraPosition, cameraForward;

    internal DrawList(Camera camera) { Camera = camera; }

    public Camera Camera { get; }

    public int Count => count;

    public ref readonly DrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    public ReadOnlySpan<DrawItem> Items => new(items, 0, count);

    /// <summary>
    /// Adds a mesh with the renderer's materials: material i draws sub-mesh i; materials beyond the last
    /// sub-mesh draw that last sub-mesh again, over it (how flash and blink overlays show). A renderer without
    /// materials draws every sub-mesh with the default material.
    /// </summary>
    public void AddMesh(Renderer renderer, Mesh mesh, in Matrix4x4 localToWorld)
    {
        if (mesh.VertexCount == 0) return;
        int subMeshes = mesh.SubMeshCount;
        int materialCount = renderer.MaterialCount;
        float depth = DepthOf(mesh.Bounds.Transformed(localToWorld).Center);
        if (materialCount == 0)
        {
            for (int s = 0; s < subMeshes; s++) Add(renderer, mesh, s, Material.Fallback, localToWorld, depth);
            return;
        }
        for (int i = 0; i < materialCount; i++)
            Add(renderer, mesh, Math.Min(i, subMeshes - 1), renderer.MaterialForDrawing(i), localToWorld, depth);
    }

    /// <summary>Adds one sub-mesh drawn with one material.</summary>
    public void Add(Renderer renderer, Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld, float? depth = null)
    {
        if ((uint)subMesh >= (uint)mesh.SubMeshCount || mesh.GetTriangles(subMesh).Length < 3) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        float d = depth ?? DepthOf(mesh.Bounds.Transformed(localToWorld).Center);
        items[count] = new DrawItem(renderer, mesh, subMesh, material, localToWorld, d, count);
        count++;
    }

    /// <summary>Distance of a world point in front of the camera.</summary>
    public float DepthOf(Vector3 worldPoint) => Vector3.Dot(worldPoint - cameraPosition, cameraForward);

    /// <summary>Collects the enabled renderers on the camera's layers that lie in its view, then sorts.</summary>
    internal void Build(RenderRegistry registry)
    {
        Array.Clear(items, 0, count);
        count = 0;
        var cam = Camera;
        cameraPosition = cam.Transform.Position;
        cameraForward = cam.Transform.Forward;
        var frustum = new Frustum(cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        int mask = cam.CullingMask;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (!frustum.Intersects(r.Bounds)) continue;
            try
            {
                r.CollectDraws(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{r} collecting its draws");
            }
        }
        // A cached delegate: sorting through an IComparer would wrap it in a new one every frame.
        items.AsSpan(0, count).Sort(DrawOrder);
    }

    private static readonly Comparison<DrawItem> DrawOrder = CompareDraws;

    private static int CompareDraws(DrawItem a, DrawItem b)
    {
        bool ta = a.IsTransparent, tb = b.IsTransparent;
        if (ta != tb) return ta ? 1 : -1;
        int c = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        if (c != 0) return c;
        if (ta)
        {
            c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            if (c != 0) return c;
            c = b.Depth.CompareTo(a.Depth); // far first
            if (c != 0) return c;
        }
        else
        {
            c = string.CompareOrdinal(a.Material.Shader, b.Material.Shader);
            if (c != 0) return c;
            c = a.Depth.CompareTo(b.Depth); // near first: hidden pixels are rejected early
            if (c != 0) return c;
        }
        return a.Order.CompareTo(b.Order);
    }
}
