using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Pieces made ahead for a station's cuts: each a hidden object with its mesh holder, its own mesh, a
/// renderer with the fruit's materials and a sliceable, kept under the station. A cut takes one and sets it
/// up as <see cref="Slicer.CreateMeshObject"/> would a new one; when none is left the slicer makes one.
/// </summary>
public sealed class SliceHalfPool
{
    private readonly Transform holder;
    private readonly Stack<SceneObject> free = new();
    private readonly List<Material?> wanted = new();
    private readonly List<Material?> held = new();

    public SliceHalfPool(Transform holder) => this.holder = holder;

    public int Count => free.Count;

    /// <summary>Tops the pool up to <paramref name="count"/> pieces dressed like <paramref name="source"/>.</summary>
    public void Fill(SceneObject source, int count)
    {
        var look = source.GetComponent<MeshRenderer>();
        while (free.Count < count)
        {
            var piece = new SceneObject("SlicePiece");
            piece.SetActive(false);
            piece.Transform.SetParent(holder, false);
            piece.AddComponent<MeshFilter>().Mesh = new Mesh("SlicePiece");
            var renderer = piece.AddComponent<MeshRenderer>();
            if (look != null) renderer.SharedMaterials = look.SharedMaterials;
            piece.AddComponent<Sliceable>();
            free.Push(piece);
        }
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

    // The pieces of one fruit share its materials; only another look is copied over.
    private void Dress(MeshRenderer renderer, MeshRenderer? look)
    {
        if (look == null)
        {
            if (renderer.MaterialCount > 0) renderer.SharedMaterials = Array.Empty<Material?>();
            return;
        }
        look.GetSharedMaterials(wanted);
        renderer.GetSharedMaterials(held);
        bool same = wanted.Count == held.Count;
        for (int i = 0; same && i < wanted.Count; i++) same = ReferenceEquals(wanted[i], held[i]);
        if (!same) renderer.SharedMaterials = look.SharedMaterials;
    }
}
