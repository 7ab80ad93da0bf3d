/*
 * Describes a box to the physics library as one convex shape: the box keeps its own size, and the
 * matrix into the body's frame carries turn, scale and offset. A change of only that matrix can
 * therefore go through Refit, once Refittable holds, without building a new shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Glossworks.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in its object's coordinates.</summary>
public sealed class BoxCollider : Collider
{
    [ContentField] private Vector3 center;
    [ContentField] private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    public override Bounds LocalBounds => new(center, Vector3.Abs(size));

    internal override bool BuildShapes(in Matrix4x4 relative, bool dynamicBody, List<RigidBodyShape> into)
    {
        // A negative size counts as its magnitude, as in LocalBounds.
        var s = Vector3.Abs(size);
        if (!IsFinite(s) || !IsFinite(center))
        {
            Log.Error($"BoxCollider on '{Name}': size {size} or centre {center} is not a number; it collides with nothing");
            return false;
        }
        // The library refuses zero sizes; a flat box keeps a hair of thickness.
        s = Vector3.Max(s, new Vector3(1e-4f));
        // Size (2, 0, -3) arrives here as (2, 0.0001, 3).
        var inner = new BoxShape(s.X, s.Y, s.Z);
        into.Add(new ConvexColliderShape(this, inner, Vector3.Transform(center, relative).ToJ(), JitterMath.LinearToJ(relative)));
        return true;
    }

    /// <summary>
    /// The pattern also fails on null, which is what lets Refit dereference the shape unchecked.
    /// </summary>
    internal override bool Refittable => SingleConvexShape is { OriginalShape: BoxShape };

    internal override void Refit(in Matrix4x4 relative)
    {
        var shape = SingleConvexShape!;
        // Must place the shape just as BuildShapes does; the size isn't reread here.
        shape.Transformation = JitterMath.LinearToJ(relative);
        shape.Translation = Vector3.Transform(center, relative).ToJ();
    }
}
