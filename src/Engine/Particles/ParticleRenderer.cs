using System.Numerics;

namespace Glossworks.Engine;

public enum ParticleRenderMode
{
    /// <summary>Square quads facing the camera, turned by each particle's rotation.</summary>
    Billboard = 0,
    /// <summary>The mesh at each particle, scaled by its size, turned with the system and by the particle's rotation about z.</summary>
    Mesh = 1,
}

/// <summary>
/// Draws the particle system on the same object through the cameras: each frame one mesh in world space holds
/// every live particle (at its position through <see cref="ParticleSystem.SimulationToWorld"/>, its size times
/// <see cref="ParticleSystem.SizeScale"/>, its rotation and colour), farthest first. The material's colour and
/// texture tint each particle's colour; without a material particles are soft round dots
/// (<see cref="BuiltinMaterials.Particle"/>). Billboards always blend (a material below the transparent queue
/// draws through a transparent copy); meshes keep their material's queue. Disabled, the particles still
/// simulate but are not drawn.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    [ContentField] private ParticleRenderMode mode = ParticleRenderMode.Billboard;
    [ContentField] private Mesh? mesh;

    private readonly ParticleMeshBuilder builder = new();
    private ParticleSystem? system;
    private bool warnedNoMesh;
    private Material? blendedCopy;
    private Material? blendedSource;
    private int blendedVersion = -1;

    public ParticleRenderMode Mode
    {
        get => mode;
        set => mode = value;
    }

    /// <summary>The mesh drawn at each particle in <see cref="ParticleRenderMode.Mesh"/> mode.</summary>
    public Mesh? Mesh
    {
        get => mesh.OrNull();
        set => mesh = value;
    }

    /// <summary>The system drawn: the one on the same object.</summary>
    public ParticleSystem? ParticleSystem
    {
        get
        {
            if (!system.IsLive()) system = GetComponent<ParticleSystem>();
            return system;
        }
    }

    /// <summary>The mesh as last built for a camera (world space), for checks.</summary>
    public Mesh BuiltMesh => builder.Mesh;

    protected override Material DefaultMaterial => BuiltinMaterials.Particle;

    public override Bounds Bounds
    {
        get
        {
            var ps = ParticleSystem;
            if (ps == null || !ps.IsActiveAndEnabled) return new Bounds(Transform.Position, default);
            return ParticleMeshBuilder.WorldBounds(ps, Shape);
        }
    }

    private Mesh? Shape
    {
        get
        {
            if (mode != ParticleRenderMode.Mesh) return null;
            var m = Mesh;
            if (m == null && !warnedNoMesh)
            {
                warnedNoMesh = true;
                Log.Warning($"The particle renderer on '{SceneObject.Name}' draws meshes but has no mesh; it draws billboards");
            }
            return m;
        }
    }

    protected internal override void CollectDraws(DrawList list)
    {
        var ps = ParticleSystem;
        if (ps == null || !ps.IsActiveAndEnabled || ps.ParticleCount == 0) return;
        var shape = Shape;
        var built = builder.Build(ps, shape, list.Camera.Transform);
        int slots = Math.Max(1, MaterialCount);
        for (int i = 0; i < slots; i++)
        {
            var material = MaterialForDrawing(i);
            if (shape == null && !material.IsTransparent) material = Blended(material);
            list.Add(this, built, 0, material, Matrix4x4.Identity);
        }
    }

    // The particle mesh and the blended copy were made for this renderer alone.
    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        DestroyNow(builder.Mesh);
        if (blendedCopy != null) DestroyNow(blendedCopy);
        blendedCopy = null;
    }

    /// <summary>A transparent copy of an opaque material, kept while the source does not change.</summary>
    private Material Blended(Material source)
    {
        if (blendedCopy != null && blendedSource == source && blendedVersion == source.Version) return blendedCopy;
        blendedCopy ??= new Material(source.Shader, source.Name);
        blendedCopy.Shader = source.Shader;
        blendedCopy.Name = source.Name;
        blendedCopy.CopyPropertiesFrom(source);
        blendedCopy.RenderQueue = Material.TransparentQueue;
        blendedSource = source;
        blendedVersion = source.Version;
        return blendedCopy;
    }
}
