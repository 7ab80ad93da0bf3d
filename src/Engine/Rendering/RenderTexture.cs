namespace Glossworks.Engine;

/// <summary>
/// A texture that cameras and blits draw into. Its pixels live on the CPU side like any texture's; when a
/// camera draws into it on the GPU, the CPU pixels are read back the first time they are used.
/// </summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(int width, int height, TextureFormat format = TextureFormat.Rgba32, string name = "RenderTexture")
        : base(width, height, format, name)
    {
    }

    /// <summary>A render texture with a depth buffer of that many bits (0 for none) for cameras drawing into it.</summary>
    public RenderTexture(int width, int height, int depthBits, TextureFormat format = TextureFormat.Rgba32, string name = "RenderTexture")
        : base(width, height, format, name)
    {
        DepthBits = depthBits;
    }

    /// <summary>A new render texture of the same size, format and depth buffer.</summary>
    public static RenderTexture CreateLike(RenderTexture other, string? name = null) =>
        new(other.Width, other.Height, other.DepthBits, other.Format, name ?? other.Name);

    /// <summary>Bits of the depth buffer a camera draws with; cameras always get one, this is the asked-for size.</summary>
    public int DepthBits { get; } = 24;

    /// <summary>The render texture that <see cref="Texture2D.ReadPixels"/> reads from; null reads the screen.</summary>
    public static RenderTexture? Active
    {
        get => active.OrNull();
        set => active = value;
    }

    private static RenderTexture? active;

    /// <summary>Frees what the window holds for this texture; the CPU pixels stay and upload again if used.</summary>
    public void Release()
    {
        if (GpuAhead) EnsureCpuPixels();
        NotifyReleased();
    }

    /// <summary>A camera drew into the GPU copy: the pixels changed, and the CPU copy is stale until read back.</summary>
    internal void MarkDrawnOnGpu()
    {
        Apply();
        GpuAhead = true;
    }

    protected internal override void OnDestroyed()
    {
        if (active == this) active = null;
        GpuAhead = false;
        base.OnDestroyed();
    }
}
