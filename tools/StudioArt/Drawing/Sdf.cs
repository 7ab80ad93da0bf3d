using System.Numerics;

namespace Glossworks.Tools.StudioArt.Drawing;

/// <summary>
/// A 2D shape as a signed distance in pixels (negative inside) with a box that holds it, so a fill only visits
/// the pixels it can touch. Picture coordinates: from the top-left corner, y down.
/// </summary>
public sealed class Sdf
{
    public Sdf(Func<Vector2, float> distance, Vector2 min, Vector2 max)
    {
        Distance = distance;
        Bounds = (min, max);
    }

    public Func<Vector2, float> Distance { get; }
    public (Vector2 Min, Vector2 Max) Bounds { get; }

    public static Sdf Circle(Vector2 c, float r) =>
        new(p => Vector2.Distance(p, c) - r, c - new Vector2(r), c + new Vector2(r));

    public static Sdf Circle(float x, float y, float r) => Circle(new Vector2(x, y), r);

    /// <summary>An ellipse; the distance is approximate, plenty for smoothing edges.</summary>
    public static Sdf Ellipse(Vector2 c, float rx, float ry)
    {
        float k = MathF.Min(rx, ry);
        return new(p =>
        {
            var q = (p - c) / new Vector2(rx, ry);
            return (q.Length() - 1f) * k;
        }, c - new Vector2(rx, ry), c + new Vector2(rx, ry));
    }

    public static Sdf RoundRect(Vector2 c, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return new(p =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }, c - half, c + half);
    }

    /// <summary>A rounded rectangle given by its top-left corner and size.</summary>
    public static Sdf RoundRect(float x, float y, float w, float h, float radius) =>
        RoundRect(new Vector2(x + w * 0.5f, y + h * 0.5f), new Vector2(w * 0.5f, h * 0.5f), radius);

    /// <summary>A segment from a to b, <paramref name="r"/> thick on each side.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        return new(p =>
        {
            float h = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * h) - r;
        }, Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r));
    }

    /// <summary>A closed polygon (even-odd inside).</summary>
    public static Sdf Polygon(params Vector2[] v)
    {
        var min = v.Aggregate(Vector2.Min);
        var max = v.Aggregate(Vector2.Max);
        return new(p => PolygonDistance(v, p), min, max);
    }

    private static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-9f), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A ring around c: radius r, the band <paramref name="thickness"/> wide.</summary>
    public static Sdf Ring(Vector2 c, float r, float thickness) =>
        new(p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness * 0.5f,
            c - new Vector2(r + thickness), c + new Vector2(r + thickness));

    /// <summary>A star of <paramref name="points"/> points, the first pointing up, its corners rounded.</summary>
    public static Sdf Star(Vector2 c, float outer, float inner, int points = 5, float round = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = MathF.PI * i / points - MathF.PI / 2;
            float r = (i % 2 == 0 ? outer : inner) - round;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(v).Grow(round);
    }

    /// <summary>A heart about 2 × size wide, centred on c, its point down.</summary>
    public static Sdf Heart(Vector2 c, float size)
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
        }, c - new Vector2(size, size * 1.0f), c + new Vector2(size, size * 0.95f));
    }

    /// <summary>The upper or lower side of the line through a and b (the side to the left when walking a to b, y down).</summary>
    public static Sdf HalfPlane(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        var n = Vector2.Normalize(new Vector2(a.Y - b.Y, b.X - a.X));
        return new(p => Vector2.Dot(p - a, n), min, max);
    }

    /// <summary>A field sampled on a grid (one value per pixel of a box starting at <paramref name="origin"/>).</summary>
    public static Sdf Field(float[] values, int width, int height, Vector2 origin)
    {
        return new(p =>
        {
            float fx = p.X - origin.X - 0.5f, fy = p.Y - origin.Y - 0.5f;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = fx - x0, ty = fy - y0;
            float V(int x, int y) => values[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];
            float top = V(x0, y0) + (V(x0 + 1, y0) - V(x0, y0)) * tx;
            float bottom = V(x0, y0 + 1) + (V(x0 + 1, y0 + 1) - V(x0, y0 + 1)) * tx;
            float inside = top + (bottom - top) * ty;
            // Outside the grid the distance grows with the distance to it.
            var clamped = Vector2.Clamp(p, origin, origin + new Vector2(width, height));
            return inside + Vector2.Distance(p, clamped);
        }, origin, origin + new Vector2(width, height));
    }

    public Sdf Union(Sdf o) => new(p => MathF.Min(Distance(p), o.Distance(p)), Vector2.Min(Bounds.Min, o.Bounds.Min), Vector2.Max(Bounds.Max, o.Bounds.Max));

    /// <summary>A union that melts the two together over <paramref name="k"/> pixels.</summary>
    public Sdf SmoothUnion(Sdf o, float k) => new(p =>
    {
        float a = Distance(p), b = o.Distance(p);
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }, Vector2.Min(Bounds.Min, o.Bounds.Min) - new Vector2(k), Vector2.Max(Bounds.Max, o.Bounds.Max) + new Vector2(k));

    public Sdf Intersect(Sdf o) => new(p => MathF.Max(Distance(p), o.Distance(p)), Vector2.Max(Bounds.Min, o.Bounds.Min), Vector2.Min(Bounds.Max, o.Bounds.Max));

    public Sdf Subtract(Sdf o) => new(p => MathF.Max(Distance(p), -o.Distance(p)), Bounds.Min, Bounds.Max);

    /// <summary>Grown (positive) or shrunk (negative) by that many pixels.</summary>
    public Sdf Grow(float by) => new(p => Distance(p) - by, Bounds.Min - new Vector2(MathF.Max(by, 0)), Bounds.Max + new Vector2(MathF.Max(by, 0)));

    public Sdf Move(Vector2 by) => new(p => Distance(p - by), Bounds.Min + by, Bounds.Max + by);

    public Sdf Move(float x, float y) => Move(new Vector2(x, y));

    /// <summary>A band <paramref name="width"/> pixels wide centred on the edge.</summary>
    public Sdf Outline(float width) =>
        new(p => MathF.Abs(Distance(p)) - width * 0.5f, Bounds.Min - new Vector2(width), Bounds.Max + new Vector2(width));

    /// <summary>Turned by <paramref name="degrees"/> (clockwise on the picture) about c.</summary>
    public Sdf Rotate(Vector2 c, float degrees)
    {
        float a = degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var (min, max) = Bounds;
        float reach = MathF.Max(Vector2.Distance(c, min), Vector2.Distance(c, max));
        reach = MathF.Max(reach, MathF.Max(Vector2.Distance(c, new Vector2(min.X, max.Y)), Vector2.Distance(c, new Vector2(max.X, min.Y))));
        return new(p =>
        {
            var d = p - c;
            // Back into the shape's own frame.
            return Distance(c + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos));
        }, c - new Vector2(reach), c + new Vector2(reach));
    }

    public static Sdf Union(IEnumerable<Sdf> shapes) => shapes.Aggregate((a, b) => a.Union(b));
}
