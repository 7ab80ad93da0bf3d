using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Glossworks.Engine;

/// <summary>
/// The convex hull of a set of points, measured as the library's point cloud measures one (mass, centre and
/// inertia of the hull, its box from the points' box), but over points it keeps in its own room: a collider
/// whose mesh changes (a cut piece taken from a pool) fills it again instead of making a shape.
/// </summary>
internal sealed class HullShape : RigidBodyShape
{
    private JVector[] points;
    private int count;
    private JVector centre;
    private JVector boxCentre, boxExtents;
    private JSymmetricMatrix inertia;
    private float mass;

    public HullShape(int capacity) => points = new JVector[Math.Max(4, capacity)];

    public int Count => count;

    public ReadOnlySpan<JVector> Points => points.AsSpan(0, count);

    /// <summary>Takes the points (copied) and measures the hull; the library may throw on points without volume.</summary>
    public void Set(List<Vector3> kept)
    {
        if (points.Length < kept.Count) points = new JVector[kept.Count];
        count = kept.Count;
        var min = new JVector(float.PositiveInfinity);
        var max = new JVector(float.NegativeInfinity);
        var sum = JVector.Zero;
        for (int i = 0; i < count; i++)
        {
            var p = kept[i].ToJ();
            points[i] = p;
            min = JVector.Min(min, p);
            max = JVector.Max(max, p);
            sum += p;
        }
        boxCentre = (min + max) * 0.5f;
        boxExtents = (max - min) * 0.5f;
        // The tessellation starts from a point inside: the points' average, as the library's support map has it.
        centre = sum * (1f / Math.Max(1, count));
        ShapeHelper.CalculateMassInertia(this, out inertia, out var com, out mass);
        centre = com;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        int best = 0;
        float most = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            float d = JVector.Dot(points[i], direction);
            if (d > most)
            {
                most = d;
                best = i;
            }
        }
        result = points[best];
    }

    public override void GetCenter(out JVector point) => point = centre;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = this.inertia;
        com = centre;
        mass = this.mass;
    }

    /// <summary>The points' box turned and placed: its centre turned, its half-extents through the turn's absolute matrix.</summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var q = new Quaternion(orientation.X, orientation.Y, orientation.Z, orientation.W);
        var m = Matrix4x4.CreateFromQuaternion(q);
        var c = Vector3.Transform(boxCentre.ToNumerics(), q) + position.ToNumerics();
        var e = boxExtents.ToNumerics();
        var half = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        box = new JBoundingBox((c - half).ToJ(), (c + half).ToJ());
    }
}
