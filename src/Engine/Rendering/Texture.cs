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

    /// <summary>The 8-bit pixels (empty for float textures), row by row from the bottom.</summary>
    public Color32[] Pixels32 => Format == TextureFormat.Rgba32 ? pixels32 : ToColor32(pixelsFloat!);

    /// <summary>Direct access to the float pixels of a float texture.</summary>
    public Color[]? FloatPixels => pixelsFloat;

    /// <summary>Direct access to the 8-bit pixels of an 8-bit texture.</summary>
    public Span<Color32> RawPixels32 => Format == TextureFormat.Rgba32 ? pixels32 : Span<Color32>.Empty;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = y * Width + x;
        return Format == TextureFormat.Rgba32 ? pixels32[i].ToColor() : pixelsFloat![i];
    }

    public void SetPixel(int x, int y, Color c)
    {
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
        var result = new Color[Width * Height];
        if (Format == TextureFormat.Rgba32)
            for (int i = 0; i < result.Length; i++) result[i] = pixels32[i].ToColor();
        else Array.Copy(pixelsFloat!, result, result.Length);
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"expected {Width * Height} pixels, got {colors.Length}");
        if (Format == TextureFormat.Rgba32)
            for (int i = 0; i < colors.Length; i++) pixels32[i] = colors[i].ToColor32();
        else Array.Copy(colors, pixelsFloat!, colors.Length);
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"expected {Width * Height} pixels, got {colors.Length}");
        if (Format == TextureFormat.Rgba32) Array.Copy(colors, pixels32, colors.Length);
        else
            for (int i = 0; i < colors.Length; i++) pixelsFloat![i] = colors[i].ToColor();
    }

    public void Fill(Color c)
    {
        if (Format == TextureFormat.Rgba32) Array.Fill(pixels32, c.ToColor32());
        else Array.Fill(pixelsFloat!, c);
    }

    /// <summary>Changes the size; the pixels are cleared.</summary>
    public void Reinitialize(int width, int height)
    {
        Width = width;
        Height = height;
        if (Format == TextureFormat.Rgba32) pixels32 = new Color32[width * height];
        else pixelsFloat = new Color[width * height];
        Apply();
    }

    /// <summary>Marks the pixels changed, for the window to upload.</summary>
    public void Apply() => Version++;

    private static Color32[] ToColor32(Color[] src)
    {
        var dst = new Color32[src.Length];
        for (int i = 0; i < src.Length; i++) dst[i] = src[i].ToColor32();
        return dst;
    }

    /// <summary>Raised when a texture is destroyed, so the window can free what it uploaded.</summary>
    public static event Action<Texture2D>? Released;

    protected internal override void OnDestroyed() => Released?.Invoke(this);
}

/// <summary>A texture that cameras and blits draw into. Its pixels live on the CPU side like any texture.</summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(int width, int height, TextureFormat format = TextureFormat.Rgba32, string name = "RenderTexture")
        : base(width, height, format, name)
    {
    }
}

/// <summary>A rectangle of a texture with a pivot, drawn by sprite renderers and UI images.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, Rect rect, System.Numerics.Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Create(Texture2D texture, System.Numerics.Vector2 pivot, float pixelsPerUnit = 100f, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit, name);

    public Texture2D Texture { get; }

    /// <summary>Pixels of the texture, from its lower-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>0..1 within the rectangle.</summary>
    public System.Numerics.Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top insets in pixels for nine-slicing.</summary>
    public System.Numerics.Vector4 Border { get; set; }
}
