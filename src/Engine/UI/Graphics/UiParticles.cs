using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Draws the particle system on the same object inside its canvas, in the canvas's order and under its masks
/// (coins in a popup, sparkles in a list), instead of through a camera. Each particle is a square of its size
/// in canvas units, turned by its rotation and tinted by its colour times this graphic's colour.
/// </summary>
public sealed class UiParticles : Graphic
{
    [ContentField] private Sprite? sprite;

    private ParticleSystem? system;

    public UiParticles() => RaycastTarget = false;

    /// <summary>The picture of each particle; a plain square without one.</summary>
    public Sprite? Sprite { get => sprite; set => sprite = value; }

    protected internal override void Populate(UiDrawContext context)
    {
        if (!system.IsLive()) system = GetComponent<ParticleSystem>();
        if (system == null || !system.IsActiveAndEnabled) return;
        var particles = system.Particles;
        if (particles.Length == 0) return;
        var toLocal = Transform.WorldToLocalMatrix;
        var toWorld = system.SimulationToWorld;
        var uv = ImageGeometry.SpriteUv(sprite);
        var tex = sprite?.Texture;
        Vector2 uv0 = new(uv.X, uv.Y), uv1 = new(uv.X, uv.YMax), uv2 = new(uv.XMax, uv.YMax), uv3 = new(uv.XMax, uv.Y);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var world = Vector3.Transform(p.position, toWorld);
            var local = Vector3.Transform(world, toLocal);
            // Drawn sizes scale with the object either way, so in its own space a size is the size.
            float half = p.size * 0.5f;
            float rad = p.rotation * (MathF.PI / 180f);
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
            var ay = new Vector2(-ax.Y, ax.X);
            var c = new Vector2(local.X, local.Y);
            context.AddQuad(c - ax - ay, c - ax + ay, c + ax + ay, c + ax - ay, uv0, uv1, uv2, uv3, p.color * Color, tex);
        }
    }
}
