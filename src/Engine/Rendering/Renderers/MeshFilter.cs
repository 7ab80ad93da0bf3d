namespace Glossworks.Engine;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [ContentField] private Mesh? sharedMesh;
    private bool ownsMesh;

    /// <summary>The assigned mesh, possibly shared with other objects.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh.OrNull();
        set
        {
            sharedMesh = value;
            ownsMesh = false;
        }
    }

    /// <summary>
    /// This object's own mesh: on first use a copy of the shared one (or a new empty mesh) replaces it.
    /// Assigning makes the given mesh this object's own.
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            if (!ownsMesh || !sharedMesh.IsLive())
            {
                var source = SharedMesh;
                sharedMesh = source != null ? source.Copy() : new Mesh(Name);
                ownsMesh = true;
            }
            return sharedMesh!;
        }
        set
        {
            sharedMesh = value;
            ownsMesh = true;
        }
    }

    // A mesh of this object's own dies with it, so the window frees its buffers now rather than when it
    // notices the mesh unused.
    protected internal override void OnDestroy()
    {
        if (ownsMesh && sharedMesh.IsLive()) DestroyNow(sharedMesh);
    }
}
