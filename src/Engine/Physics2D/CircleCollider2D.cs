/*
 * Builds one circle for the 2D physics. BuildShapes sizes it with PlaneScale and places its centre
 * with Apply, both from the same relative matrix; a bad radius or offset is logged and adds no
 * shape.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Glossworks.Engine;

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
        // The test is on the scaled radius, so a zero scale is refused too, and the negated
        // comparison also catches NaN, for which r <= 0f would be false.
        if (!(r > 0f) || !float.IsFinite(r) || !AetherMath.IsFinite(Offset))
        {
            Log.Error($"CircleCollider2D on '{Name}': radius {radius} must be a positive number; it collides with nothing");
            return false;
        }
        into.Add(new CircleShape(r, 1f) { Position = Apply(relative, Offset).ToA() });
        return true;
    }
}
