using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Light from far away along the object's forward axis (+z), like the sun. The brightest enabled one
/// shades the scene, together with the ambient colour of <see cref="RenderSettings"/>.
/// </summary>
public sealed class DirectionalLight : Component
{
    [ContentField] private Color color = Color.White;
    [ContentField] private float intensity = 1f;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = MathF.Max(0f, value);
    }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => World.Current?.GetSystem<RenderRegistry>().AddLight(this);

    protected internal override void OnDisable() => World.Current?.GetSystem<RenderRegistry>().RemoveLight(this);
}
