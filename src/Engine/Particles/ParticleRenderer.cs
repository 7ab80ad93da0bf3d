namespace Glossworks.Engine;

public enum ParticleRenderMode
{
    /// <summary>Square quads facing the camera, turned by each particle's rotation.</summary>
    Billboard = 0,
    /// <summary>The mesh at each particle, scaled by its size.</summary>
    Mesh = 1,
}

/// <summary>
/// How the window draws the particle system on the same object: a material (its texture and colour tint
/// each particle's colour) as billboards or small meshes. Disabled, the particles still simulate but are not
/// drawn.
/// </summary>
public sealed class ParticleRenderer : Component
{
    public Material? material;
    public ParticleRenderMode mode = ParticleRenderMode.Billboard;
    public Mesh? mesh;
    /// <summary>Among transparent things at the same distance, higher draws later (on top).</summary>
    public int sortingOrder;
}
