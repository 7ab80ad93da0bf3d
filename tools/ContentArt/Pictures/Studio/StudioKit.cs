using System.Numerics;
using ContentArt.Drawing;
using Glossworks.Engine;

namespace ContentArt.Pictures.Studio;

/// <summary>What the studio's pictures add to the drawing kit: more shapes, turning, outlining, gradients.</summary>
public static class StudioKit
{
    /// <summary>Towards a soft plum, so pastel shades deepen without going grey.</summary>
    public static Color Deeper(this Color c, float t) => Color.Lerp(c, new Color(0.42f, 0.22f, 0.38f, c.A), t);

    public static Paint Vertical(float top, string a, float bottom, string b) => Paints.Vertical(top, a, bottom, b);

    public static Paint Vertical(float top, Color a, float bottom, Color b) => Paints.Linear(new Vector2(0, top), a, new Vector2(0, bottom), b);

    /// <summary>Covers the whole picture with the paint.</summary>
    public static Picture Flood(this Picture c, Paint paint) =>
        c.Fill(Shape.RoundRect(c.Center, c.Center + new Vector2(4), 0), paint, 1f);

    public static Picture Flood(this Picture c, Color colour) => c.Flood(_ => colour);

    /// <summary>A soft shadow of the shape, moved by the offset.</summary>
    public static Picture DropShadow(this Picture c, Shape shape, Vector2 offset, float blur, float opacity, string hex = "#7a4a6a") =>
        c.Fill(shape.Grow(blur * 0.25f).Move(offset), Paints.Hex(hex), blur, opacity);

    public static (Vector2 Min, Vector2 Max) Bounds(this Shape s) => (s.Min, s.Max);

    public static Shape Move(this Shape s, float x, float y) => s.Move(new Vector2(x, y));

    /// <summary>A band <paramref name="width"/> pixels wide centred on the edge.</summary>
    public static Shape Outline(this Shape s, float width) =>
        new(p => MathF.Abs(s.Distance(p)) - width * 0.5f, s.Min - new Vector2(width), s.Max + new Vector2(width));

    /// <summary>Turned by <paramref name="degrees"/> (clockwise on the picture) about c.</summary>
    public static Shape Rotate(this Shape s, Vector2 c, float degrees)
    {
        float a = degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float reach = new[] { s.Min, s.Max, new Vector2(s.Min.X, s.Max.Y), new Vector2(s.Max.X, s.Min.Y) }.Max(q => Vector2.Distance(c, q));
        return new(p =>
        {
            var d = p - c;
            return s.Distance(c + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos));
        }, c - new Vector2(reach), c + new Vector2(reach));
    }
}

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
