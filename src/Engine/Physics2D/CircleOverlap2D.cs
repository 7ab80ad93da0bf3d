/*
 * Tests a circle against a library shape by comparing squared distances with squared radius sums,
 * so no square root is taken. Overlaps picks the test by shape type, and polygons, edges and
 * chains rely on SegmentDistanceSquared. The caller must first bring the centre into body
 * coordinates, and exact touching counts as overlap.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Glossworks.Engine;

/// <summary>
/// Whether a circle overlaps a shape, in the shape's body coordinates. Our own test: the library's general
/// overlap test builds a point list per call, and queries must not allocate.
/// </summary>
internal static class CircleOverlap2D
{
    public static bool Overlaps(Shape shape, AVector2 center, float radius)
    {
        switch (shape)
        {
            case CircleShape c:
            {
                float r = radius + c.Radius;
                return (center - c.Position).LengthSquared() <= r * r;
            }
            case PolygonShape p:
                return PolygonOverlaps(p, center, radius + p.Radius);
            case EdgeShape e:
                return SegmentDistanceSquared(center, e.Vertex1, e.Vertex2) <= Square(radius + e.Radius);
            case ChainShape chain:
            {
                var v = chain.Vertices;
                float r2 = Square(radius + chain.Radius);
                for (int i = 0; i + 1 < v.Count; i++)
                    if (SegmentDistanceSquared(center, v[i], v[i + 1]) <= r2) return true;
                return false;
            }
            default:
                return false;
        }
    }

    private static bool PolygonOverlaps(PolygonShape p, AVector2 center, float radius)
    {
        var v = p.Vertices;
        var n = p.Normals;
        // Inside every edge's half-plane (the polygon is convex): the centre lies within.
        bool inside = true;
        for (int i = 0; i < v.Count; i++)
        {
            var d = center - v[i];
            if (d.X * n[i].X + d.Y * n[i].Y > 0f)
            {
                inside = false;
                break;
            }
        }
        if (inside) return true;
        // The centre is outside, so only an edge within reach can make an overlap; the modulo
        // joins the last vertex to the first.
        float r2 = radius * radius;
        for (int i = 0; i < v.Count; i++)
            if (SegmentDistanceSquared(center, v[i], v[(i + 1) % v.Count]) <= r2) return true;
        return false;
    }

    private static float SegmentDistanceSquared(AVector2 p, AVector2 a, AVector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of no length gives t = 0, so the distance is taken to a and nothing divides by
        // zero.
        float t = len2 > 0f ? ((p.X - a.X) * ab.X + (p.Y - a.Y) * ab.Y) / len2 : 0f;
        // Clamping keeps the closest point on the segment. For p (3, 1), a (0, 0), b (2, 0), t is
        // 6 / 4 = 1.5, cut to 1, so the result is 2.
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        var closest = new AVector2(a.X + ab.X * t, a.Y + ab.Y * t);
        return (p - closest).LengthSquared();
    }

    private static float Square(float x) => x * x;
}
