/*
 * Builds a rectangle as a four-cornered polygon for the 2D physics. BuildShapes checks the size
 * and offset, carries each corner through Apply and returns what AddPolygon answers; bad input is
 * logged and adds no shape.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Glossworks.Engine;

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
        // Negative sizes count by their absolute value, but a zero side is refused.
        var h = Vector2.Abs(size) / 2f;
        if (!AetherMath.IsFinite(h) || !AetherMath.IsFinite(Offset) || h.X <= 0f || h.Y <= 0f)
        {
            Log.Error($"BoxCollider2D on '{Name}': size {size} must be positive numbers; it collides with nothing");
            return false;
        }
        var o = Offset;
        // The corners run in order around the rectangle: size (2, 1) gives (-1, -0.5), (1, -0.5),
        // (1, 0.5), (-1, 0.5) before offset and transform.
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
