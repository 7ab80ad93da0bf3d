using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tools.StudioArt.Drawing;

/// <summary>The colour a fill gives each pixel (picture coordinates: from the top left, y down).</summary>
public delegate Color Paint(Vector2 p);

/// <summary>
/// A picture being painted: straight-alpha float colours, rows kept top first while drawing and flipped to the
/// engine's bottom-first order when saved. Shapes are signed distances (negative inside) whose edges are smoothed
/// over about a pixel, so everything stays crisp at the size it is drawn.
/// </summary>
public sealed class Picture
{
    private readonly Color[] px;

    public Picture(int width, int height)
    {
        Width = width;
        Height = height;
        px = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(Width * 0.5f, Height * 0.5f);

    public Color this[int x, int y]
    {
        get => px[y * Width + x];
        set => px[y * Width + x] = value;
    }

    /// <summary>Covers every pixel with the paint.</summary>
    public Picture Flood(Paint paint)
    {
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++) px[y * Width + x] = paint(new Vector2(x + 0.5f, y + 0.5f));
        });
        return this;
    }

    public Picture Flood(Color c) => Flood(_ => c);

    /// <summary>Lays the shape over the picture; <paramref name="soft"/> widens the edge (shadows, glows).</summary>
    public Picture Fill(Sdf shape, Paint paint, float soft = 1f, float opacity = 1f)
    {
        var (min, max) = shape.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor(min.X - soft - 1)), y0 = Math.Max(0, (int)MathF.Floor(min.Y - soft - 1));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X + soft + 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y + soft + 1));
        if (x1 < x0 || y1 < y0) return this;
        soft = MathF.Max(soft, 1e-3f);
        Parallel.For(y0, y1 + 1, y =>
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape.Distance(p);
                float coverage = Math.Clamp(0.5f - d / soft, 0f, 1f);
                if (coverage <= 0f) continue;
                var c = paint(p);
                Over(ref px[y * Width + x], c, c.A * coverage * opacity);
            }
        });
        return this;
    }

    public Picture Fill(Sdf shape, Color c, float soft = 1f, float opacity = 1f) => Fill(shape, _ => c, soft, opacity);

    public Picture Fill(Sdf shape, string hex, float soft = 1f, float opacity = 1f) => Fill(shape, Paints.Hex(hex), soft, opacity);

    /// <summary>A soft shadow of the shape, moved by the offset.</summary>
    public Picture Shadow(Sdf shape, Vector2 offset, float blur, float opacity, string hex = "#7a4a6a") =>
        Fill(shape.Grow(blur * 0.25f).Move(offset), Paints.Hex(hex), blur, opacity);

    /// <summary>A line around the shape's edge, <paramref name="width"/> pixels wide, centred on the edge.</summary>
    public Picture Stroke(Sdf shape, float width, Color c, float opacity = 1f) => Fill(shape.Outline(width), c, 1f, opacity);

    private static void Over(ref Color dst, Color src, float a)
    {
        if (a <= 0f) return;
        a = MathF.Min(a, 1f);
        float outA = a + dst.A * (1f - a);
        if (outA <= 1e-6f)
        {
            dst = default;
            return;
        }
        dst = new Color(
            (src.R * a + dst.R * dst.A * (1f - a)) / outA,
            (src.G * a + dst.G * dst.A * (1f - a)) / outA,
            (src.B * a + dst.B * dst.A * (1f - a)) / outA,
            outA);
    }

    /// <summary>Lays another picture over this one with its top-left corner at (x, y).</summary>
    public Picture Draw(Picture other, int x, int y, float opacity = 1f)
    {
        for (int j = 0; j < other.Height; j++)
        {
            int ty = y + j;
            if (ty < 0 || ty >= Height) continue;
            for (int i = 0; i < other.Width; i++)
            {
                int tx = x + i;
                if (tx < 0 || tx >= Width) continue;
                var c = other.px[j * other.Width + i];
                Over(ref px[ty * Width + tx], c, c.A * opacity);
            }
        }
        return this;
    }

    /// <summary>A picture of a texture (bottom row first) to draw over another.</summary>
    public static Picture FromTexture(Texture2D t)
    {
        var p = new Picture(t.Width, t.Height);
        var src = t.Pixels32;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = src[(t.Height - 1 - y) * t.Width + x];
                p[x, y] = new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            }
        return p;
    }

    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(Width, Height, TextureFormat.Rgba32, name);
        var pixels = new Color32[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                pixels[(Height - 1 - y) * Width + x] = px[y * Width + x].ToColor32();
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, PngCodec.Encode(ToTexture(Path.GetFileNameWithoutExtension(path))));
    }
}

public static class Paints
{
    public static Color Hex(string hex) => Color.FromHex(hex);

    public static Paint Solid(Color c) => _ => c;

    public static Paint Linear(Vector2 from, Color a, Vector2 to, Color b)
    {
        var d = to - from;
        float len2 = MathF.Max(d.LengthSquared(), 1e-6f);
        return p => Color.Lerp(a, b, Vector2.Dot(p - from, d) / len2);
    }

    /// <summary>From colour a at y = top to colour b at y = bottom.</summary>
    public static Paint Vertical(float top, string a, float bottom, string b) =>
        Linear(new Vector2(0, top), Hex(a), new Vector2(0, bottom), Hex(b));

    public static Paint Vertical(float top, Color a, float bottom, Color b) =>
        Linear(new Vector2(0, top), a, new Vector2(0, bottom), b);

    public static Paint Radial(Vector2 c, float r, Color inner, Color outer) =>
        p => Color.Lerp(inner, outer, Vector2.Distance(p, c) / r);

    public static Color Lighter(this Color c, float t) => Color.Lerp(c, new Color(1, 1, 1, c.A), t);

    public static Color Darker(this Color c, float t) => Color.Lerp(c, new Color(0.42f, 0.22f, 0.38f, c.A), t);

    public static Color Alpha(this Color c, float a) => c.WithAlpha(a);
}
