using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Glossworks.Engine;

/// <summary>The axis a capsule's length runs along, in its object's coordinates.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule of total <see cref="Height"/> (end caps included) and <see cref="Radius"/> along
/// <see cref="Direction"/>, around <see cref="Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [ContentField] private Vector3 center;
    [ContentField] private float radius = 0.5f;
    [ContentField] private float height = 2f;
    [ContentField] private CapsuleAxis direction = CapsuleAxis.Y;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    public CapsuleAxis Direction
    {
        get => direction;
        set { direction = value; ShapeChanged(); }
    }

    public override Bounds LocalBounds
    {
        get
        {
            float r = MathF.Abs(radius), h = MathF.Max(MathF.Abs(height), 2f * r);
            var s = direction switch
            {
                CapsuleAxis.X => new Vector3(h, 2f * r, 2f * r),
                CapsuleAxis.Z => new Vector3(2f * r, 2f * r, h),
                _ => new Vector3(2f * r, h, 2f * r),
            };
            return new Bounds(center, s);
        }
    }

    internal override bool BuildShapes(in Matrix4x4 relative, bool dynamicBody, List<RigidBodyShape> into)
    {
        if (!float.IsFinite(radius) || !float.IsFinite(height) || !IsFinite(center))
        {
            Log.Error($"CapsuleCollider on '{Name}': radius {radius}, height {height} or centre {center} is not a number; it collides with nothing");
            return false;
        }
        var m = relative;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        // The length follows the scale of its own axis, the radius the larger of the other two.
        Vector3 along, side1, side2;
        switch (direction)
        {
            case CapsuleAxis.X: along = ax; side1 = ay; side2 = az; break;
            case CapsuleAxis.Z: along = az; side1 = ax; side2 = ay; break;
            default: along = ay; side1 = ax; side2 = az; break;
        }
        float lengthScale = along.Length();
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(side1.Length(), side2.Length()), 1e-4f);
        float total = MathF.Abs(height) * lengthScale;
        float cylinder = MathF.Max(total - 2f * r, 0f);
        // The library's capsule runs along its y axis: turn that onto the chosen axis of the object.
        var turn = direction switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // Keep the object's own turn (without its scale) for the capsule's orientation in the body frame.
        var rotation = Matrix4x4.CreateFromQuaternion(turn) * Orthonormal(ax, ay, az);
        into.Add(new ConvexColliderShape(this, new CapsuleShape(r, cylinder), Vector3.Transform(center, relative).ToJ(),
            JitterMath.LinearToJ(rotation)));
        return true;
    }

    private static Matrix4x4 Orthonormal(Vector3 ax, Vector3 ay, Vector3 az)
    {
        var x = VectorUtil.SafeNormalize(ax);
        var y = VectorUtil.SafeNormalize(ay - Vector3.Dot(ay, x) * x);
        if (x == Vector3.Zero || y == Vector3.Zero) return Matrix4x4.Identity;
        // Keep handedness of the source frame so a mirrored object does not flip the capsule's turn.
        var z = Vector3.Cross(x, y);
        if (Vector3.Dot(z, az) < 0) z = -z;
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
    }
}
