using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// A shader name and named shader properties. Property names are the shaders' own ("_BaseColor",
/// "_ResultColor", "_Level", "_GreyScale"). Renderers share a material until one asks for its own copy.
/// </summary>
public sealed class Material : Asset
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Vector2 offset, Vector2 scale)> textureTransforms = new(StringComparer.Ordinal);

    public const string DefaultShader = "Standard";
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    public Material(string shader = DefaultShader, string name = "Material")
    {
        Shader = shader;
        Name = name;
    }

    public Material(Material source) : this(source.Shader, source.Name)
    {
        CopyPropertiesFrom(source);
        RenderQueue = source.RenderQueue;
    }

    public string Shader { get; set; }

    /// <summary>Drawn where a renderer has no material: the standard shader in white.</summary>
    public static Material Fallback { get; } = new(DefaultShader, "Default");

    /// <summary>The renderer that made this material as its own copy; it copies no further.</summary>
    internal Renderer? InstanceOwner { get; set; }

    /// <summary>Made by a renderer as its own copy (not handed to it): released with that renderer.</summary>
    internal bool IsRendererCopy { get; set; }

    /// <summary>Draw order: below 2500 opaque, from 2500 on transparent (drawn back to front).</summary>
    public int RenderQueue { get; set; } = OpaqueQueue;

    public bool IsTransparent => RenderQueue >= 2500;

    /// <summary>Rises on every change; drawing code may cache per version.</summary>
    public int Version { get; private set; }

    /// <summary>"_BaseColor", the colour most shaders tint with.</summary>
    public Color Color
    {
        get => GetColor("_BaseColor");
        set => SetColor("_BaseColor", value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture("_BaseMap");
        set => SetTexture("_BaseMap", value);
    }

    public bool HasProperty(string name) =>
        colors.ContainsKey(name) || floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public int GetInt(string name) => (int)GetFloat(name);
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public Vector2 GetTextureOffset(string name) => textureTransforms.TryGetValue(name, out var t) ? t.offset : Vector2.Zero;
    public Vector2 GetTextureScale(string name) => textureTransforms.TryGetValue(name, out var t) ? t.scale : Vector2.One;

    public void SetColor(string name, Color value) { colors[name] = value; Version++; }
    public void SetFloat(string name, float value) { floats[name] = value; Version++; }
    public void SetInt(string name, int value) { floats[name] = value; Version++; }
    public void SetVector(string name, Vector4 value) { vectors[name] = value; Version++; }
    public void SetTexture(string name, Texture2D? value) { textures[name] = value; Version++; }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        textureTransforms[name] = (offset, GetTextureScale(name));
        Version++;
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        textureTransforms[name] = (GetTextureOffset(name), scale);
        Version++;
    }

    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, Texture2D?> Textures => textures;

    public void CopyPropertiesFrom(Material other)
    {
        foreach (var (k, v) in other.colors) colors[k] = v;
        foreach (var (k, v) in other.floats) floats[k] = v;
        foreach (var (k, v) in other.vectors) vectors[k] = v;
        foreach (var (k, v) in other.textures) textures[k] = v;
        foreach (var (k, v) in other.textureTransforms) textureTransforms[k] = v;
        Version++;
    }

    /// <summary>Becomes again what <see cref="Copy"/> of <paramref name="source"/> would be, in place: a kept copy reused.</summary>
    public void ResetTo(Material source)
    {
        colors.Clear();
        floats.Clear();
        vectors.Clear();
        textures.Clear();
        textureTransforms.Clear();
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        CopyPropertiesFrom(source);
    }

    /// <summary>A copy that can be changed without touching this material.</summary>
    public Material Copy() => new(this);
}
