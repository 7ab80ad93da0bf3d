using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The meshes a generator made for itself. Nothing else holds them, so each is released when its replacement
/// comes and the rest with the generator; a mesh it did not make (content's, another owner's) is left alone.
/// </summary>
internal sealed class OwnedMeshes
{
    private readonly List<Mesh> meshes = new();

    public bool Owns(Mesh? mesh) => mesh != null && meshes.Contains(mesh);

    public Mesh Make(string name)
    {
        var mesh = new Mesh(name);
        meshes.Add(mesh);
        return mesh;
    }

    public void Release(Mesh? mesh)
    {
        if (mesh != null && meshes.Remove(mesh)) EngineObject.DestroyNow(mesh);
    }

    public void ReleaseAll()
    {
        foreach (var mesh in meshes) EngineObject.DestroyNow(mesh);
        meshes.Clear();
    }
}
