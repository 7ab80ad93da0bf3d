/*
 * Turns a centre and radius into a single convex sphere for the 3D physics. BuildShapes creates
 * that shape in the frame given by the relative matrix, while Refit alters the existing one in
 * place and relies on Refittable having been true. Both get the size from ScaledRadius, and both
 * setters report their change through ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Glossworks.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [ContentField] private Vector3 center;
    [ContentField] private float radius = 0.5f;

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

    public override Bounds LocalBounds => new(center, new Vector3(MathF.Abs(radius) * 2f));

    internal override bool BuildShapes(in Matrix4x4 relative, bool dynamicBody, List<RigidBodyShape> into)
    {
        if (!float.IsFinite(radius) || !IsFinite(center))
        {
            Log.Error($"SphereCollider on '{Name}': radius {radius} or centre {center} is not a number; it collides with nothing");
            return false;
        }
        into.Add(new ConvexColliderShape(this, new SphereShape(ScaledRadius(relative)), Vector3.Transform(center, relative).ToJ(),
            Jitter2.LinearMath.JMatrix.Identity));
        return true;
    }

    /// <summary>
    /// Refit does no checks of its own, so the type and finiteness tests here keep its cast valid
    /// and NaN out of the existing shape.
    /// </summary>
    internal override bool Refittable =>
        SingleConvexShape is { OriginalShape: SphereShape } && float.IsFinite(radius) && IsFinite(center);

    internal override void Refit(in Matrix4x4 relative)
    {
        var shape = SingleConvexShape!;
        ((SphereShape)shape.OriginalShape).Radius = ScaledRadius(relative);
        shape.Translation = Vector3.Transform(center, relative).ToJ();
    }

    // A sphere stays round under uneven scale: the largest axis wins.
    private float ScaledRadius(in Matrix4x4 m)
    {
        // Each matrix row is where one local axis lands, so its length is that axis's scale:
        // scales 1, 2 and 3 with radius 0.5 give 1.5.
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        // The floor keeps the radius positive when the radius or the scale is zero.
        return MathF.Max(MathF.Abs(radius) * scale, 1e-4f);
    }
}
