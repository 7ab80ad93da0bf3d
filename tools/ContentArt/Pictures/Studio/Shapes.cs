using System.Numerics;
using Glossworks.Tools.ContentArt.Drawing;

namespace Glossworks.Tools.ContentArt.Pictures.Studio;

/// <summary>Shape makers: the kit's own and a few more (stars, hearts, sampled fields).</summary>
public static class Shapes
{
    public static Shape Circle(Vector2 c, float r) => Shape.Circle(c, r);
    public static Shape Circle(float x, float y, float r) => Shape.Circle(new Vector2(x, y), r);
    public static Shape Ellipse(Vector2 c, float rx, float ry) => Shape.Ellipse(c, rx, ry);
    public static Shape RoundRect(Vector2 c, Vector2 half, float radius) => Shape.RoundRect(c, half, radius);

    /// <summary>A rounded rectangle given by its top-left corner and size.</summary>
    public static Shape RoundRect(float x, float y, float w, float h, float radius) =>
        Shape.RoundRect(new Vector2(x + w * 0.5f, y + h * 0.5f), new Vector2(w * 0.5f, h * 0.5f), radius);

    public static Shape Capsule(Vector2 a, Vector2 b, float r) => Shape.Capsule(a, b, r);
    public static Shape Polygon(params Vector2[] v) => Shape.Polygon(v);
    public static Shape Ring(Vector2 c, float r, float thickness) => Shape.Ring(c, r, thickness);
    public static Shape HalfPlane(Vector2 a, Vector2 b, Vector2 min, Vector2 max) => Shape.HalfPlane(a, b, min, max);
    public static Shape Union(IEnumerable<Shape> shapes) => Shape.Union(shapes);

    /// <summary>A star of <paramref name="points"/> points, the first pointing up, its corners rounded.</summary>
    public static Shape Star(Vector2 c, float outer, float inner, int points = 5, float round = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = MathF.PI * i / points - MathF.PI / 2;
            float r = (i % 2 == 0 ? outer : inner) - round;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Shape.Polygon(v).Grow(round);
    }

    /// <summary>A heart about 2 × size wide, centred on c, its point down.</summary>
    public static Shape Heart(Vector2 c, float size)
    {
        // The exact heart of two round lobes over a square turned 45 degrees, in its own units (tip at the
        // origin, lobes up, 1.2 wide), scaled to the picture.
        float k = size / 0.6036f;
        return new(p =>
        {
            float x = MathF.Abs(p.X - c.X) / k, y = (c.Y - p.Y) / k + 0.55f;
            float d;
            if (x + y > 1f) d = MathF.Sqrt((x - 0.25f) * (x - 0.25f) + (y - 0.75f) * (y - 0.75f)) - MathF.Sqrt(2f) / 4f;
            else
            {
                float a = x * x + (y - 1f) * (y - 1f);
                float m = 0.5f * MathF.Max(x + y, 0f);
                float b = (x - m) * (x - m) + (y - m) * (y - m);
                d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(x - y);
            }
            return d * k;
        }, c - new Vector2(size, size), c + new Vector2(size, size * 0.95f));
    }

    /// <summary>A field sampled on a grid (one value per pixel of a box starting at <paramref name="origin"/>).</summary>
    public static Shape Field(float[] values, int width, int height, Vector2 origin) =>
        new(p =>
        {
            float fx = p.X - origin.X - 0.5f, fy = p.Y - origin.Y - 0.5f;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = fx - x0, ty = fy - y0;
            float V(int x, int y) => values[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];
            float top = V(x0, y0) + (V(x0 + 1, y0) - V(x0, y0)) * tx;
            float bottom = V(x0, y0 + 1) + (V(x0 + 1, y0 + 1) - V(x0, y0 + 1)) * tx;
            var clamped = Vector2.Clamp(p, origin, origin + new Vector2(width, height));
            return top + (bottom - top) * ty + Vector2.Distance(p, clamped);
        }, origin, origin + new Vector2(width, height));
}
