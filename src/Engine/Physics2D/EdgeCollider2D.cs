/*
 * Holds a list of points and builds it into a single open line for the physics body. Points are
 * copied on the way in and out, so edits to an array take effect only when it is assigned back,
 * which marks the shape dirty.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Glossworks.Engine;

/// <summary>An open line through its points (a floor, a wall, a slope): one edge per pair of neighbours.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [ContentField] private Vector2[] points = { new(-0.5f, 0f), new(0.5f, 0f) };

    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set { points = value?.ToArray() ?? Array.Empty<Vector2>(); ShapeChanged(); }
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (points.Length == 0) return default;
            // Starts at the first point so that the box does not take in the origin.
            var b = new Bounds(new Vector3(points[0] + Offset, 0f), Vector3.Zero);
            foreach (var p in points) b.Encapsulate(new Vector3(p + Offset, 0f));
            return b;
        }
    }

    internal override bool BuildShapes(in Matrix4x4 relative, List<Shape> into)
    {
        var line = new Vertices(points.Length);
        foreach (var p in points)
        {
            if (!AetherMath.IsFinite(p)) continue;
            var q = Apply(relative, p + Offset).ToA();
            // Distances are taken in the body's frame, to the last kept point: anything within
            // 0.00001 is dropped, so (0, 0), (0, 0), (1, 0) becomes one edge.
            if (line.Count == 0 || (line[^1] - q).LengthSquared() > 1e-10f) line.Add(q);
        }
        if (line.Count < 2)
        {
            Log.Error($"EdgeCollider2D on '{Name}': needs at least two distinct points; it collides with nothing");
            return false;
        }
        into.Add(line.Count == 2 ? new EdgeShape(line[0], line[1]) : new ChainShape(line, false));
        return true;
    }
}
