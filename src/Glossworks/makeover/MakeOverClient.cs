using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// What a makeover can change on a character: a hair, top and bottom object per item (named as the catalogue's
/// items name them), the jewels (switched all together) and the head that receives the makeup.
/// </summary>
public sealed class MakeOverClient : Component
{
    public SceneObject[] hairMeshes = Array.Empty<SceneObject>();
    public SceneObject[] topClothesMeshes = Array.Empty<SceneObject>();
    public SceneObject[] bottomClothesMeshes = Array.Empty<SceneObject>();
    public SceneObject[] jewels = Array.Empty<SceneObject>();
    public MeshRenderer? headMr;
}
