namespace Glossworks.Window.Tests;

/// <summary>Pixel checks on captures.</summary>
public static class Pixels
{
    /// <summary>The pixel at x, y counted from the lower left.</summary>
    public static Color32 At(Texture2D t, int x, int y) => t.Pixels32[y * t.Width + x];

    public static bool Near(Color32 a, Color expected, int tolerance = 6)
    {
        var e = expected.ToColor32();
        return Math.Abs(a.R - e.R) <= tolerance && Math.Abs(a.G - e.G) <= tolerance && Math.Abs(a.B - e.B) <= tolerance;
    }

    /// <summary>The mean of the 5 × 5 pixels around a point, so an edge or a dither does not decide a check.</summary>
    public static Color32 Average(Texture2D t, int x, int y)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = At(t, x + dx, y + dy);
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        return new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
    }

    /// <summary>The median hue of the most colourful tenth of a rectangle's bright pixels: a picture's coloured part, not its ground.</summary>
    public static float MedianHue(Texture2D t, Rect r)
    {
        var coloured = new List<(float s, float h)>();
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(t.Height, (int)r.YMax); y++)
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(t.Width, (int)r.XMax); x++)
            {
                var c = At(t, x, y);
                new Color(c.R / 255f, c.G / 255f, c.B / 255f, 1f).ToHsv(out float h, out float sat, out float v);
                if (sat > 0.15f && v > 0.5f) coloured.Add((sat, h));
            }
        Assert.True(coloured.Count >= 20, $"too few coloured pixels in {r} to read a hue");
        var hues = coloured.OrderByDescending(c => c.s).Take(Math.Max(10, coloured.Count / 10)).Select(c => c.h).Order().ToList();
        return hues[hues.Count / 2];
    }

    public static void AssertNear(Color expected, Color32 actual, string where, int tolerance = 6) =>
        Assert.True(Near(actual, expected, tolerance), $"{where}: expected about {expected.ToColor32()}, found {actual}");

    /// <summary>Mean colour difference between two shots over a 7 × 7 grid inside a rectangle.</summary>
    public static float Difference(Texture2D a, Texture2D b, Rect r)
    {
        float sum = 0;
        for (int i = 1; i < 8; i++)
            for (int j = 1; j < 8; j++)
            {
                int x = (int)(r.X + r.Width * i / 8f), y = (int)(r.Y + r.Height * j / 8f);
                var p = At(a, x, y);
                var q = At(b, x, y);
                sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3f;
            }
        return sum / 49f;
    }
}
