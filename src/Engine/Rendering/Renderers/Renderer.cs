namespace Glossworks.Engine;

/// <summary>
/// Base of everything a camera draws. A renderer holds a list of materials and, when a camera draws,
/// adds what it shows to the camera's <see cref="DrawList"/> through <see cref="CollectDraws"/>; mesh,
/// sprite, line and particle renderers differ only in what they add.
/// </summary>
/// <remarks>
/// <see cref="SharedMaterials"/> are what was assigned and may be shared with other renderers;
/// <see cref="Material"/> and <see cref="Materials"/> give this renderer its own copies on first use, so
/// changing them leaves every other renderer alone.
/// </remarks>
public abstract class Renderer : Component
{
    [ContentField] private Material?[] materials = Array.Empty<Material?>();
    [ContentField] private int sortingOrder;

    // The list replaced by the last slot added or taken away: an overlay laid and taken off again swaps between
    // two lengths, and the spare saves making the list anew at each swap.
    private Material?[]? spareMaterials;

    internal int registrySlot = -1;

    /// <summary>Among transparent draws of the same render queue, higher orders draw later (on top).</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    public int MaterialCount => materials.Length;

    /// <summary>The first shared material; setting it replaces the first slot.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = new Material?[1];
            materials[0] = value;
        }
    }

    /// <summary>A copy of the material list; assigning replaces the whole list (nothing is copied).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set => materials = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
    }

    /// <summary>
    /// This renderer's own first material: on first use a copy of the shared one (or of the renderer's default
    /// material when there is none) replaces it. Assigning makes the given material this renderer's own.
    /// </summary>
    public Material Material
    {
        get
        {
            if (materials.Length == 0) materials = new Material?[1];
            return OwnAt(0);
        }
        set
        {
            if (materials.Length == 0) materials = new Material?[1];
            materials[0] = value;
            if (value != null) value.InstanceOwner = this;
        }
    }

    /// <summary>This renderer's own copies of every material (made on first use); assigning owns the given ones.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[materials.Length];
            for (int i = 0; i < materials.Length; i++) result[i] = OwnAt(i);
            return result;
        }
        set
        {
            materials = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            foreach (var m in materials)
                if (m != null) m.InstanceOwner = this;
        }
    }

    /// <summary>The material in a slot without copying it (null when the slot is empty or missing).</summary>
    public Material? GetSharedMaterial(int index) => (uint)index < (uint)materials.Length ? materials[index] : null;

    /// <summary>
    /// True when the slot holds the copy this renderer made for itself: whoever replaces it in the slot should
    /// destroy it, as nothing else owns it.
    /// </summary>
    public bool HoldsOwnCopy(int index) => GetSharedMaterial(index) is { IsRendererCopy: true } m && m.InstanceOwner == this;

    /// <summary>Appends a slot holding the material (shared, not copied).</summary>
    public void AddSharedMaterial(Material? material)
    {
        var grown = TakeList(materials.Length + 1);
        Array.Copy(materials, grown, materials.Length);
        grown[^1] = material;
        Replace(grown);
    }

    /// <summary>Takes the slot away, the later slots moving down one; an index outside the list changes nothing.</summary>
    public void RemoveSharedMaterialAt(int index)
    {
        if ((uint)index >= (uint)materials.Length) return;
        var kept = TakeList(materials.Length - 1);
        Array.Copy(materials, kept, index);
        Array.Copy(materials, index + 1, kept, index, materials.Length - index - 1);
        Replace(kept);
    }

    private Material?[] TakeList(int length)
    {
        if (length == 0) return Array.Empty<Material?>();
        return spareMaterials != null && spareMaterials.Length == length ? spareMaterials : new Material?[length];
    }

    private void Replace(Material?[] list)
    {
        var old = materials;
        materials = list;
        // A spare holds no material alive, and the empty list is shared by every renderer.
        if (old.Length > 0)
        {
            Array.Clear(old);
            spareMaterials = old;
        }
    }

    /// <summary>Fills the list with the shared materials without allocating.</summary>
    public void GetSharedMaterials(List<Material?> into)
    {
        into.Clear();
        into.AddRange(materials);
    }

    private Material OwnAt(int i)
    {
        var m = materials[i];
        if (m != null && m.InstanceOwner == this) return m;
        var source = m ?? DefaultMaterial;
        var own = source.Copy();
        own.Name = source.Name + " (Instance)";
        own.InstanceOwner = this;
        own.IsRendererCopy = true;
        materials[i] = own;
        return own;
    }

    // The copies this renderer made for itself go with it; materials handed to it belong to whoever made them.
    protected internal override void OnDestroy()
    {
        foreach (var m in materials)
            if (m != null && m.IsRendererCopy && m.InstanceOwner == this) DestroyNow(m);
    }

    /// <summary>The box in world space that holds everything this renderer draws; cameras skip it when it is out of view.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Adds this renderer's draws for the camera. Called only while enabled, active and in view.</summary>
    protected internal abstract void CollectDraws(DrawList list);

    // Drawing lists renderers while they are enabled and active. Subclasses extend the hooks below instead.
    protected internal sealed override void OnEnable()
    {
        World.Current?.GetSystem<RenderRegistry>().AddRenderer(this);
        OnRendererEnabled();
    }

    protected internal sealed override void OnDisable()
    {
        World.Current?.GetSystem<RenderRegistry>().RemoveRenderer(this);
        OnRendererDisabled();
    }

    protected virtual void OnRendererEnabled() { }

    protected virtual void OnRendererDisabled() { }

    /// <summary>
    /// What an empty slot draws with, and what <see cref="Material"/> copies for it: the standard material,
    /// unless the renderer draws something else by default (sprites and lines unlit and blended).
    /// </summary>
    protected virtual Material DefaultMaterial => Material.Fallback;

    /// <summary>The material to draw a slot with: the assigned one, or the default when it is empty.</summary>
    internal Material MaterialForDrawing(int index)
    {
        var m = (uint)index < (uint)materials.Length ? materials[index] : null;
        return m.IsLive() ? m : DefaultMaterial;
    }
}
