using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Pieces made ahead for a station's cuts: each a hidden object with its mesh holder, its own mesh (room made
/// for a piece of the fruit), a renderer with the fruit's materials, a sliceable, a convex mesh collider and an
/// interpolated body, kept under the station. A cut takes one and sets it up as
/// <see cref="Slicer.CreateMeshObject"/> would a new one; when none is left the slicer makes one.
/// </summary>
public sealed class SliceHalfPool
{
    private readonly Transform holder;
    private readonly Stack<SceneObject> free = new();

    public SliceHalfPool(Transform holder) => this.holder = holder;

    public int Count => free.Count;

    // Pieces' meshes still to get room for a piece of the last fill's fruit, the next taken first.
    private readonly Queue<Mesh> awaitingRoom = new();
    private int roomVertices, roomIndices;

    /// <summary>The pieces' names, made ahead for the fruit each fill is for.</summary>
    public SliceNames Names { get; } = new();

    /// <summary>Whether some piece still waits for its mesh's room (<see cref="MakeRoom"/>).</summary>
    public bool AwaitsRoom => awaitingRoom.Count > 0;

    /// <summary>
    /// Tops the pool up to <paramref name="count"/> pieces dressed like <paramref name="source"/>. With
    /// <paramref name="mesh"/>, every piece kept is to get room for a piece of it, made by <see cref="MakeRoom"/> a
    /// few at a time over the next frames (all at once without a count): twenty pieces' room in one frame is
    /// megabytes.
    /// </summary>
    public void Fill(SceneObject source, int count, Mesh? mesh = null)
    {
        var look = source.GetComponent<MeshRenderer>();
        var dress = look != null ? Authored(look) : Array.Empty<Material?>();
        Names.Prepare(source.Name);
        if (mesh != null) Names.Prepare(mesh.Name);
        while (free.Count < count)
        {
            var piece = new SceneObject("SlicePiece");
            piece.SetActive(false);
            piece.Transform.SetParent(holder, false);
            piece.AddComponent<MeshFilter>().Mesh = new Mesh("SlicePiece");
            var renderer = piece.AddComponent<MeshRenderer>();
            if (look != null) renderer.SharedMaterials = dress;
            piece.AddComponent<Sliceable>();
            // The collider and body a piece needs, made here rather than at the cut; they come on with the piece.
            var hull = piece.AddComponent<MeshCollider>();
            hull.Convex = true;
            hull.ReserveHull();
            piece.AddComponent<RigidBody>().Interpolate = true;
            free.Push(piece);
        }
        RigidBody.ReserveLibraryBodies(count);
        if (mesh == null) return;
        (roomVertices, roomIndices) = PieceRoom(mesh);
        awaitingRoom.Clear();
        foreach (var piece in free)
            if (piece.IsLive() && piece.GetComponent<MeshFilter>()?.SharedMesh is { } pieceMesh) awaitingRoom.Enqueue(pieceMesh);
    }

    /// <summary>Makes the room of up to <paramref name="pieces"/> pieces still waiting for it, those taken next first.</summary>
    public void MakeRoom(int pieces = int.MaxValue)
    {
        for (; pieces > 0 && awaitingRoom.TryDequeue(out var mesh); pieces--)
            if (mesh.IsLive()) mesh.Reserve(roomVertices, roomIndices);
    }

    /// <summary>
    /// Room for one piece of a cut of the mesh: a split triangle's corners are not shared, so a piece may hold
    /// more vertices than the whole (the first cut of a fruit gives up to about 1.75 times); its indices stay
    /// within the whole's with the cap's fan.
    /// </summary>
    internal static (int Vertices, int Indices) PieceRoom(Mesh mesh)
    {
        int indices = SlicesMetadata.Indices(mesh).Length;
        return (2 * mesh.VertexCount, indices + indices / 4);
    }

    /// <summary>A piece set up as a new one for <paramref name="source"/> would be (its own mesh still to fill), or null when none is left.</summary>
    public SceneObject? Take(SceneObject source)
    {
        SceneObject? piece = null;
        while (piece == null && free.Count > 0)
        {
            var next = free.Pop();
            if (next.IsLive()) piece = next;
        }
        if (piece == null) return null;
        piece.Name = source.Name;
        Dress(piece.GetComponent<MeshRenderer>()!, source.GetComponent<MeshRenderer>());
        piece.Transform.SetParent(null, false);
        Slicer.TakeOn(piece, source);
        piece.SetActive(true);
        return piece;
    }

    // What the fruit wears at its cut: the blink that may lie over it now stops at the first cut.
    private static Material?[] Authored(MeshRenderer look)
    {
        var kept = new List<Material?>(look.MaterialCount);
        for (int i = 0; i < look.MaterialCount; i++)
            if (!CollisionFx.IsOverlay(look.GetSharedMaterial(i))) kept.Add(look.GetSharedMaterial(i));
        return kept.ToArray();
    }

    // The pieces of one fruit share its materials; only another look is copied over.
    private static void Dress(MeshRenderer renderer, MeshRenderer? look)
    {
        if (look == null)
        {
            if (renderer.MaterialCount > 0) renderer.SharedMaterials = Array.Empty<Material?>();
            return;
        }
        bool same = look.MaterialCount == renderer.MaterialCount;
        for (int i = 0; same && i < look.MaterialCount; i++) same = ReferenceEquals(look.GetSharedMaterial(i), renderer.GetSharedMaterial(i));
        if (same) return;
        // A fruit of one material (the usual one) takes it in its slot; the list's copy is for the others.
        if (look.MaterialCount == 1 && renderer.MaterialCount == 1) renderer.SharedMaterial = look.GetSharedMaterial(0);
        else renderer.SharedMaterials = look.SharedMaterials;
    }
}
