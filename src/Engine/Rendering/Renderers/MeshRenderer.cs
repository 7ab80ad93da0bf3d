/*
 * Finds the MeshFilter on the same object lazily, keeps it, and asks it for its shared mesh on
 * every call, so a mesh swapped on the filter shows in both bounds and draws.
 */
namespace Glossworks.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials, one per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    private Mesh? CurrentMesh
    {
        get
        {
            if (!filter.IsLive()) filter = GetComponent<MeshFilter>();
            return filter?.SharedMesh;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = CurrentMesh;
            // Without a mesh the bounds shrink to the object's position.
            if (mesh == null) return new Bounds(Transform.Position, default);
            return mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    protected internal override void CollectDraws(DrawList list)
    {
        var mesh = CurrentMesh;
        if (mesh != null) list.AddMesh(this, mesh, Transform.LocalToWorldMatrix);
    }
}
