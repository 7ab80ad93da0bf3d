using System.Numerics;

namespace Glossworks.Tools.ContentArt.Drawing;

/// <summary>
/// A 2D shape as a signed distance in pixels (negative inside) with a box that holds it, so drawing only visits
/// the pixels that can be touched. Picture coordinates run from the top-left corner, y down.
/// </summary>
public sealed class Shape
{
    public Shape(Func<Vector2, float> distance, Vector2 min, Vector2 max)
    {
        Distance = distance;
        Min = min;
        Max = max;
    }

    public Func<Vector2, float> Distance { get; }
    public Vector2 Min { get; }
    public Vector2 Max { get; }

    public static Shape Circle(Vector2 c, float r) =>
        new(p => Vector2.Distance(p, c) - r, c - new Vector2(r), c + new Vector2(r));

    /// <summary>An ellipse; the distance is approximate, which is plenty for edge smoothing.</summary>
    public static Shape Ellipse(Vector2 c, float rx, float ry)
    {
        float k = MathF.Min(rx, ry);
        return new(p =>
        {
            var q = (p - c) / new Vector2(rx, ry);
            return (q.Length() - 1f) * k;
        }, c - new Vector2(rx, ry), c + new Vector2(rx, ry));
    }

    /// <summary>
    /// An ellipse whose distance stays close to the true one all round (the plain one stretches it along the long
    /// axis), for a soft edge that must fade over the same width everywhere.
    /// </summary>
    public static Shape EvenEllipse(Vector2 c, float rx, float ry)
    {
        var r = new Vector2(rx, ry);
        return new(p =>
        {
            var q = (p - c) / r;
            float len = q.Length();
            if (len < 1e-4f) return -MathF.Min(rx, ry);
            var gradient = q / (len * r);
            return (len - 1f) / gradient.Length();
        }, c - r, c + r);
    }

    public static Shape RoundRect(Vector2 c, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return new(p =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }, c - half, c + half);
    }

    /// <summary>A segment from a to b, <paramref name="r"/> thick on each side.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        return new(p =>
        {
            float h = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * h) - r;
        }, Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r));
    }

    public static Shape Polygon(params Vector2[] v)
    {
        var min = v.Aggregate(Vector2.Min);
        var max = v.Aggregate(Vector2.Max);
        return new(p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }, min, max);
    }

    /// <summary>A ring around <paramref name="c"/>.</summary>
    public static Shape Ring(Vector2 c, float r, float thickness) =>
        new(p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness * 0.5f,
            c - new Vector2(r + thickness), c + new Vector2(r + thickness));

    /// <summary>
    /// The side of the line through a and b that lies above it when a→b runs left to right (y down), limited to a
    /// box so it can be drawn.
    /// </summary>
    public static Shape HalfPlane(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        var n = Vector2.Normalize(new Vector2(a.Y - b.Y, b.X - a.X));
        return new(p => Vector2.Dot(p - a, n), min, max);
    }

    public Shape Union(Shape o) => new(p => MathF.Min(Distance(p), o.Distance(p)), Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));

    /// <summary>A union that melts the two together over <paramref name="k"/> pixels.</summary>
    public Shape SmoothUnion(Shape o, float k) => new(p =>
    {
        float a = Distance(p), b = o.Distance(p);
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }, Vector2.Min(Min, o.Min) - new Vector2(k), Vector2.Max(Max, o.Max) + new Vector2(k));

    public Shape Intersect(Shape o) => new(p => MathF.Max(Distance(p), o.Distance(p)), Vector2.Max(Min, o.Min), Vector2.Min(Max, o.Max));

    public Shape Subtract(Shape o) => new(p => MathF.Max(Distance(p), -o.Distance(p)), Min, Max);

    /// <summary>Grown (positive) or shrunk (negative) by that many pixels.</summary>
    public Shape Grow(float by) => new(p => Distance(p) - by, Min - new Vector2(by), Max + new Vector2(by));

    public Shape Move(Vector2 by) => new(p => Distance(p - by), Min + by, Max + by);

    public static Shape Union(IEnumerable<Shape> shapes) => shapes.Aggregate((a, b) => a.Union(b));
}
