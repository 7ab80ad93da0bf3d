using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Glossworks.Engine;

/// <summary>
/// A 2D solid or trigger shape in its object's x–y plane. It belongs to the nearest enabled
/// <see cref="RigidBody2D"/> on its object or above it; without one it is static.
/// </summary>
public abstract class Collider2D : Component
{
    [ContentField] private bool isTrigger;
    [ContentField] private Vector2 offset;

    // Engine-side state, rebuilt whenever the collider is enabled.
    internal PhysicsWorld2D? world;
    internal int slot = -1;
    internal RigidBody2D? attached;
    internal ABody? staticBody;
    internal readonly List<AFixture> fixtures = new();
    internal Matrix4x4 builtRelative;
    internal int syncedVersion = int.MinValue;
    internal bool shapeDirty = true;
    internal bool builtTrigger;
    internal int builtLayer = -1;

    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Where the shape's centre sits in the object's x–y plane.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; ShapeChanged(); }
    }

    public RigidBody2D? AttachedBody => attached;

    /// <summary>World-space box around the collider (flat in z).</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    public abstract Bounds LocalBounds { get; }

    protected void ShapeChanged() => shapeDirty = true;

    /// <summary>Builds the library shapes in the body's frame (x–y of <paramref name="relative"/>); false, logged, when it cannot.</summary>
    internal abstract bool BuildShapes(in Matrix4x4 relative, List<Shape> into);

    protected internal override void OnEnable() => World.Current?.GetSystem<PhysicsWorld2D>().Add(this);

    protected internal override void OnDisable() => world?.Remove(this);

    internal static Vector2 Apply(in Matrix4x4 m, Vector2 p)
    {
        var v = Vector3.Transform(new Vector3(p, 0f), m);
        return new Vector2(v.X, v.Y);
    }

    internal static float PlaneScale(in Matrix4x4 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    /// <summary>A convex polygon from points in the body's frame, wound as the library wants.</summary>
    internal bool AddPolygon(List<Vector2> points, List<Shape> into, string what)
    {
        var v = new Vertices(points.Count);
        foreach (var p in points) v.Add(p.ToA());
        if (v.Count < 3 || !(MathF.Abs(v.GetArea()) > 1e-8f))
        {
            Log.Error($"{GetType().Name} on '{Name}': {what} has no area; it collides with nothing");
            return false;
        }
        v.ForceCounterClockWise();
        try
        {
            if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
            {
                into.Add(new PolygonShape(v, 1f));
                return true;
            }
            // Concave or with many corners: the library takes convex pieces of up to eight corners.
            var parts = nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(v,
                nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm.Earclip, true, 0.001f, false);
            int added = 0;
            foreach (var part in parts)
            {
                if (part.Count < 3 || !(MathF.Abs(part.GetArea()) > 1e-10f)) continue;
                part.ForceCounterClockWise();
                into.Add(new PolygonShape(part, 1f));
                added++;
            }
            if (added == 0) Log.Error($"{GetType().Name} on '{Name}': {what} could not be split into convex pieces; it collides with nothing");
            return added > 0;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Error($"{GetType().Name} on '{Name}': {what} cannot be used ({e.Message}); it collides with nothing");
            return false;
        }
    }
}

/// <summary>A rectangle of <see cref="Size"/> around the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [ContentField] private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    public override Bounds LocalBounds => new(new Vector3(Offset, 0f), new Vector3(Vector2.Abs(size), 0f));

    internal override bool BuildShapes(in Matrix4x4 relative, List<Shape> into)
    {
        var h = Vector2.Abs(size) / 2f;
        if (!AetherMath.IsFinite(h) || !AetherMath.IsFinite(Offset) || h.X <= 0f || h.Y <= 0f)
        {
            Log.Error($"BoxCollider2D on '{Name}': size {size} must be positive numbers; it collides with nothing");
            return false;
        }
        var o = Offset;
        var corners = new List<Vector2>(4)
        {
            Apply(relative, o + new Vector2(-h.X, -h.Y)),
            Apply(relative, o + new Vector2(h.X, -h.Y)),
            Apply(relative, o + new Vector2(h.X, h.Y)),
            Apply(relative, o + new Vector2(-h.X, h.Y)),
        };
        return AddPolygon(corners, into, "the box");
    }
}

/// <summary>A circle of <see cref="Radius"/> around the offset; scaled by the larger of its object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [ContentField] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public override Bounds LocalBounds => new(new Vector3(Offset, 0f), new Vector3(2f * MathF.Abs(radius), 2f * MathF.Abs(radius), 0f));

    internal override bool BuildShapes(in Matrix4x4 relative, List<Shape> into)
    {
        float r = MathF.Abs(radius) * PlaneScale(relative);
        if (!(r > 0f) || !float.IsFinite(r) || !AetherMath.IsFinite(Offset))
        {
            Log.Error($"CircleCollider2D on '{Name}': radius {radius} must be a positive number; it collides with nothing");
            return false;
        }
        into.Add(new CircleShape(r, 1f) { Position = Apply(relative, Offset).ToA() });
        return true;
    }
}

/// <summary>
/// One or more closed outlines (paths) of points around the offset. Concave outlines are split into convex
/// pieces for the library.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [ContentField] private List<Vector2[]> paths = new();

    public int PathCount => paths.Count;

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
                if (points.Count == 0 || Vector2.DistanceSquared(points[^1], q) > 1e-10f) points.Add(q);
            }
            if (points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) <= 1e-10f) points.RemoveAt(points.Count - 1);
            any |= AddPolygon(points, into, $"path {i}");
        }
        return any;
    }
}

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
