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
