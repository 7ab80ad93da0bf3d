namespace Glossworks.Engine;

public enum TextureFormat
{
    Rgba32 = 0,
    RgbaFloat = 1,
}

public enum FilterMode { Point, Bilinear }

public enum WrapMode { Clamp, Repeat }

/// <summary>
/// Pixels kept on the CPU, bottom row first (y up), so the engine reads and writes textures the same way
/// headless and in the window. <see cref="Apply"/> marks changes for the window to upload.
/// </summary>
public class Texture2D : Asset
{
    private Color32[] pixels32;
    private Color[]? pixelsFloat;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba32, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        Format = format;
        pixels32 = format == TextureFormat.Rgba32 ? new Color32[width * height] : Array.Empty<Color32>();
        pixelsFloat = format == TextureFormat.RgbaFloat ? new Color[width * height] : null;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public WrapMode Wrap { get; set; } = WrapMode.Clamp;

    /// <summary>Rises on every <see cref="Apply"/>; the window uploads when it sees a new value.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The 8-bit pixels, row by row from the bottom: the texture's own array for 8-bit textures, a converted
    /// copy for float textures.
    /// </summary>
    public Color32[] Pixels32
    {
        get
        {
            EnsureCpuPixels();
            return Format == TextureFormat.Rgba32 ? pixels32 : ToColor32(pixelsFloat!);
        }
    }

    /// <summary>Direct access to the float pixels of a float texture.</summary>
    public Color[]? FloatPixels
    {
        get
        {
            EnsureCpuPixels();
            return pixelsFloat;
        }
    }

    /// <summary>Direct access to the 8-bit pixels of an 8-bit texture.</summary>
    public Span<Color32> RawPixels32
    {
        get
        {
            EnsureCpuPixels();
            return Format == TextureFormat.Rgba32 ? pixels32 : Span<Color32>.Empty;
        }
    }

    /// <summary>What the window uploaded for this asset; only the window reads it.</summary>
    internal object? GpuTag { get; set; }

    /// <summary>True while a camera's drawing on the GPU is newer than the CPU pixels (render textures only).</summary>
    internal bool GpuAhead { get; set; }

    /// <summary>Brings the CPU pixels up to date with what the GPU drew, before they are read or edited.</summary>
    private protected void EnsureCpuPixels()
    {
        if (!GpuAhead || this is not RenderTexture rt) return;
        GpuAhead = false;
        Graphics.ReadBack(rt);
    }

    /// <summary>The 8-bit array for a writer that replaces every pixel: no read-back first.</summary>
    internal Color32[] WritablePixels32()
    {
        GpuAhead = false;
        return pixels32;
    }

    internal Color[] WritableFloatPixels()
    {
        GpuAhead = false;
        return pixelsFloat!;
    }

    /// <summary>The arrays as they are, for the window's upload and read-back (no syncing).</summary>
    internal Color32[] StoredPixels32 => pixels32;
    internal Color[]? StoredFloatPixels => pixelsFloat;

    public Color GetPixel(int x, int y)
    {
        EnsureCpuPixels();
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = y * Width + x;
        return Format == TextureFormat.Rgba32 ? pixels32[i].ToColor() : pixelsFloat![i];
    }

    public void SetPixel(int x, int y, Color c)
    {
        EnsureCpuPixels();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = y * Width + x;
        if (Format == TextureFormat.Rgba32) pixels32[i] = c.ToColor32();
        else pixelsFloat![i] = c;
    }

    /// <summary>Bilinear sample at texture coordinates (0..1, y up), clamped or repeated per <see cref="Wrap"/>.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        if (Wrap == WrapMode.Repeat)
        {
            u -= MathF.Floor(u);
            v -= MathF.Floor(v);
        }
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var b = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.LerpUnclamped(a, b, fy);
    }

    public Color[] GetPixels()
    {
        EnsureCpuPixels();
        var result = new Color[Width * Height];
        if (Format == TextureFormat.Rgba32)
            for (int i = 0; i < result.Length; i++) result[i] = pixels32[i].ToColor();
        else Array.Copy(pixelsFloat!, result, result.Length);
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"expected {Width * Height} pixels, got {colors.Length}");
        GpuAhead = false;
        if (Format == TextureFormat.Rgba32)
            for (int i = 0; i < colors.Length; i++) pixels32[i] = colors[i].ToColor32();
        else Array.Copy(colors, pixelsFloat!, colors.Length);
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"expected {Width * Height} pixels, got {colors.Length}");
        GpuAhead = false;
        if (Format == TextureFormat.Rgba32) Array.Copy(colors, pixels32, colors.Length);
        else
            for (int i = 0; i < colors.Length; i++) pixelsFloat![i] = colors[i].ToColor();
    }

    public void Fill(Color c)
    {
        GpuAhead = false;
        if (Format == TextureFormat.Rgba32) Array.Fill(pixels32, c.ToColor32());
        else Array.Fill(pixelsFloat!, c);
    }

    /// <summary>Changes the size; the pixels are cleared.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        GpuAhead = false;
        Width = width;
        Height = height;
        if (Format == TextureFormat.Rgba32) pixels32 = new Color32[width * height];
        else pixelsFloat = new Color[width * height];
        Apply();
    }

    /// <summary>Marks the pixels changed, for the window to upload.</summary>
    public void Apply()
    {
        Version++;
        uploadBase = -1;
    }

    /// <summary>
    /// Marks only a rectangle (pixels from the lower left) changed: the window then re-sends that part
    /// alone, so a small edit of a large texture costs what it covers.
    /// </summary>
    public void Apply(int x, int y, int width, int height)
    {
        int x1 = Math.Min(Width, x + width), y1 = Math.Min(Height, y + height);
        x = Math.Max(0, x);
        y = Math.Max(0, y);
        if (x1 <= x || y1 <= y) return;
        Version++;
        if (uploadBase < 0) return;
        if (changedX1 <= changedX0)
        {
            (changedX0, changedY0, changedX1, changedY1) = (x, y, x1, y1);
            return;
        }
        changedX0 = Math.Min(changedX0, x);
        changedY0 = Math.Min(changedY0, y);
        changedX1 = Math.Max(changedX1, x1);
        changedY1 = Math.Max(changedY1, y1);
    }

    // What changed since the version the window last took: everything (uploadBase −1) or one rectangle.
    private int uploadBase = -1;
    private int changedX0, changedY0, changedX1, changedY1;

    /// <summary>
    /// The rectangle that changed since the GPU copy of version <paramref name="gpuVersion"/>; false when the
    /// whole texture must go (that copy is older than the rectangle's start, or a whole change is pending).
    /// </summary>
    internal bool TryGetChangedRect(int gpuVersion, out int x, out int y, out int width, out int height)
    {
        x = changedX0;
        y = changedY0;
        width = changedX1 - changedX0;
        height = changedY1 - changedY0;
        return uploadBase >= 0 && gpuVersion == uploadBase;
    }

    /// <summary>The window holds the current pixels: later rectangles build on this version.</summary>
    internal void MarkUploaded()
    {
        uploadBase = Version;
        changedX0 = changedY0 = changedX1 = changedY1 = 0;
    }

    /// <summary>
    /// Copies a rectangle (pixels from the lower left) of the active render texture, or of the screen when
    /// none is active, into this texture at destX, destY. Parts outside either texture are skipped. Call
    /// <see cref="Apply"/> afterwards to show the change.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        Texture2D? from = RenderTexture.Active;
        if (from == null)
        {
            var screen = World.Current?.Screen;
            from = Graphics.Backend.CaptureScreen(screen?.Width ?? Screen.Width, screen?.Height ?? Screen.Height);
        }
        CopyRegion(from, (int)MathF.Round(source.X), (int)MathF.Round(source.Y),
            (int)MathF.Round(source.Width), (int)MathF.Round(source.Height), destX, destY);
    }

    /// <summary>Copies a rectangle of another texture into this one; parts outside either are skipped.</summary>
    public void CopyRegion(Texture2D from, int srcX, int srcY, int width, int height, int destX, int destY)
    {
        if (srcX < 0) { destX -= srcX; width += srcX; srcX = 0; }
        if (srcY < 0) { destY -= srcY; height += srcY; srcY = 0; }
        if (destX < 0) { srcX -= destX; width += destX; destX = 0; }
        if (destY < 0) { srcY -= destY; height += destY; destY = 0; }
        width = Math.Min(width, Math.Min(from.Width - srcX, Width - destX));
        height = Math.Min(height, Math.Min(from.Height - srcY, Height - destY));
        if (width <= 0 || height <= 0) return;
        EnsureCpuPixels();
        bool sameFormat = from.Format == Format;
        if (sameFormat && Format == TextureFormat.Rgba32)
        {
            var src = from.Pixels32;
            for (int y = 0; y < height; y++)
                Array.Copy(src, (srcY + y) * from.Width + srcX, pixels32, (destY + y) * Width + destX, width);
            return;
        }
        if (sameFormat)
        {
            var src = from.FloatPixels!;
            for (int y = 0; y < height; y++)
                Array.Copy(src, (srcY + y) * from.Width + srcX, pixelsFloat!, (destY + y) * Width + destX, width);
            return;
        }
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                SetPixel(destX + x, destY + y, from.GetPixel(srcX + x, srcY + y));
    }

    private static Color32[] ToColor32(Color[] src)
    {
        var dst = new Color32[src.Length];
        for (int i = 0; i < src.Length; i++) dst[i] = src[i].ToColor32();
        return dst;
    }

    /// <summary>Raised when a texture is destroyed (or a render texture released), so the window can free what it uploaded.</summary>
    public static event Action<Texture2D>? Released;

    private protected void NotifyReleased() => Released?.Invoke(this);

    protected internal override void OnDestroyed() => Released?.Invoke(this);
}
