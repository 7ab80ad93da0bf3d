namespace Glossworks.Engine;

/// <summary>Materials the engine draws with when content gives none.</summary>
public static class BuiltinMaterials
{
    /// <summary>The shader that shows colour × texture × vertex colour without lighting.</summary>
    public const string UnlitShader = "Unlit";

    /// <summary>Unlit and alpha-blended: the default of sprites and lines.</summary>
    public static Material UnlitTransparent { get; } = new(UnlitShader, "Unlit Transparent") { RenderQueue = Material.TransparentQueue };

    /// <summary>Unlit and alpha-blended with a soft round dot: the default of particle renderers.</summary>
    public static Material Particle => ParticleDefault.Material;

    /// <summary>A white dot, opaque in the middle, whose alpha falls smoothly to nothing at the rim.</summary>
    public static Texture2D SoftDot => ParticleDefault.Texture;

    /// <summary>Made on first use, so worlds that draw no particles never build the texture.</summary>
    private static class ParticleDefault
    {
        private const int Size = 64;
        private const float Core = 0.35f;

        public static readonly Texture2D Texture = MakeSoftDot();

        public static readonly Material Material = new(UnlitShader, "Particle")
        {
            RenderQueue = Material.TransparentQueue,
            MainTexture = Texture,
        };

        private static Texture2D MakeSoftDot()
        {
            var tex = new Texture2D(Size, Size, TextureFormat.Rgba32, "Soft Dot");
            float r = Size * 0.5f;
            for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                // A solid core, then a smooth fade that meets zero at the rim without a visible edge.
                float t = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - Core) / (1f - Core), 0f, 1f);
                float a = 1f - t * t * (3f - 2f * t);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
            tex.Apply();
            return tex;
        }
    }
}
