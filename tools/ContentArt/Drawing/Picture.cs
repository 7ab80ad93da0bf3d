using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tools.ContentArt.Drawing;

/// <summary>
/// A picture being drawn: straight-alpha colours, shapes laid over each other with smoothed edges. Rows are
/// kept top first while drawing and flipped to the engine's bottom-first order when saved.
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

    public Vector2 Center => new(Width * 0.5f, Height * 0.5f);

    /// <summary>Lays the shape over the picture; <paramref name="soft"/> widens the edge (shadows, glows).</summary>
    public Picture Fill(Shape shape, Paint paint, float soft = 1f, float opacity = 1f)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(shape.Min.X - soft - 1)), y0 = Math.Max(0, (int)MathF.Floor(shape.Min.Y - soft - 1));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(shape.Max.X + soft + 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(shape.Max.Y + soft + 1));
        for (int y = y0; y <= y1; y++)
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
        }
        return this;
    }

    /// <summary>Writes the colour as it is (alpha included, no blending) inside the shape: for data maps.</summary>
    public Picture Replace(Shape shape, Color c)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(shape.Min.X)), y0 = Math.Max(0, (int)MathF.Floor(shape.Min.Y));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(shape.Max.X)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(shape.Max.Y));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (shape.Distance(new Vector2(x + 0.5f, y + 0.5f)) < 0) px[y * Width + x] = c;
        return this;
    }

    public Picture Fill(Shape shape, string hex, float soft = 1f, float opacity = 1f) => Fill(shape, Paints.Solid(hex), soft, opacity);

    public Picture Fill(Shape shape, Color c, float soft = 1f, float opacity = 1f) => Fill(shape, Paints.Solid(c), soft, opacity);

    /// <summary>A soft shadow of the shape, a little below it.</summary>
    public Picture Shadow(Shape shape, float offset = 4f, float blur = 6f, float opacity = 0.22f) =>
        Fill(shape.Move(new Vector2(0, offset)), new Color(0.35f, 0.2f, 0.35f, 1f), blur, opacity);

    /// <summary>A soft white sheen over part of a shape.</summary>
    public Picture Sheen(Shape shape, float opacity = 0.45f) => Fill(shape, new Color(1, 1, 1, 1), 3f, opacity);

    private static void Over(ref Color dst, Color src, float a)
    {
        if (a <= 0f) return;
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

    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(Width, Height, TextureFormat.Rgba32, name);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                tex.SetPixel(x, Height - 1 - y, px[y * Width + x]);
        tex.Apply();
        return tex;
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, PngCodec.Encode(ToTexture(Path.GetFileNameWithoutExtension(path))));
    }
}
