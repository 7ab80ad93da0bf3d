/*
 * Keeps outlines as arrays of points and turns them into library shapes when the physics world
 * calls BuildShapes. SetPath and SetPathCount report each edit through ShapeChanged, and
 * LocalBounds works from the same points.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Glossworks.Engine;

/// <summary>
/// One or more closed outlines (paths) of points around the offset. Concave outlines are split into convex
/// pieces for the library.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [ContentField] private List<Vector2[]> paths = new();

    public int PathCount => paths.Count;

    /// <summary>
    /// Hands out a copy, because edits to the stored array would bypass ShapeChanged.
    /// </summary>
    public Vector2[] GetPath(int index) => (Vector2[])paths[index].Clone();

    /// <summary>Sets outline <paramref name="index"/>, adding empty paths before it when needed.</summary>
    public void SetPath(int index, IReadOnlyList<Vector2> points)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        while (paths.Count <= index) paths.Add(Array.Empty<Vector2>());
        paths[index] = points.ToArray();
        ShapeChanged();
    }

    /// <summary>Keeps the first <paramref name="count"/> paths (adding empty ones when there are fewer).</summary>
    public void SetPathCount(int count)
    {
        count = Math.Max(0, count);
        while (paths.Count > count) paths.RemoveAt(paths.Count - 1);
        while (paths.Count < count) paths.Add(Array.Empty<Vector2>());
        ShapeChanged();
    }

    public override Bounds LocalBounds
    {
        get
        {
            bool any = false;
            var b = default(Bounds);
            foreach (var path in paths)
                foreach (var p in path)
                {
                    var q = new Vector3(p + Offset, 0f);
                    // The first point starts the box; growing a default one would pull the origin
                    // into it. Without points the default box is returned.
                    if (!any)
                    {
                        b = new Bounds(q, Vector3.Zero);
                        any = true;
                    }
                    else b.Encapsulate(q);
                }
            return b;
        }
    }

    internal override bool BuildShapes(in Matrix4x4 relative, List<Shape> into)
    {
        bool any = false;
        for (int i = 0; i < paths.Count; i++)
        {
            var path = paths[i];
            if (path == null || path.Length == 0) continue;
            var points = new List<Vector2>(path.Length);
            foreach (var p in path)
            {
                if (!AetherMath.IsFinite(p)) continue;
                var q = Apply(relative, p + Offset);
                // Distance is measured after the transform, so scale counts. Points within 1e-5
                // units of the last kept one are dropped, as they would form edges of almost no
                // length.
                if (points.Count == 0 || Vector2.DistanceSquared(points[^1], q) > 1e-10f) points.Add(q);
            }
            // Outlines close by themselves, so a repeated first point is removed: (0,0), (1,0),
            // (1,1), (0,0) becomes a triangle.
            if (points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) <= 1e-10f) points.RemoveAt(points.Count - 1);
            // The compound operator still calls AddPolygon after an earlier path succeeded; one
            // usable path is enough for true.
            any |= AddPolygon(points, into, $"path {i}");
        }
        return any;
    }
}
