/*
 * Checks HullShape and the hull a MeshCollider reserves ahead, for results and for allocations.
 * The first test fills one HullShape twice and compares its mass data, support points and bounds
 * with Jitter's PointCloudShape over the same points. The second swaps meshes on a collider,
 * measures the bytes each hull build takes, then casts a ray to see that the last mesh is the one
 * in use.
 */
using System.Numerics;
using Glossworks.Engine.Testing;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Xunit;

namespace Glossworks.Engine.Tests.Physics;

public class HullShapeTests
{
    /// <summary>
    /// The same seed gives the same points. X spans -1 to 1, Y 0 to 3 and Z -0.5 to 0.5, so the
    /// cloud lies off the origin and its centre of mass is a real result to compare.
    /// </summary>
    private static List<Vector3> Cloud(int seed, int count)
    {
        var random = new Random(seed);
        var points = new List<Vector3>();
        for (int i = 0; i < count; i++)
            points.Add(new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 3f, (float)random.NextDouble() - 0.5f));
        return points;
    }

    private static void Near(JVector expected, JVector actual, float tolerance)
    {
        Assert.Equal(expected.X, actual.X, tolerance);
        Assert.Equal(expected.Y, actual.Y, tolerance);
        Assert.Equal(expected.Z, actual.Z, tolerance);
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 40)]
    [InlineData(3, 160)]
    public void A_hull_filled_again_measures_and_supports_as_the_librarys_point_cloud_does(int seed, int count)
    {
        var shape = new HullShape(4);
        shape.Set(Cloud(seed + 100, 200)); // a larger hull first: what it kept must not show in the next
        var points = Cloud(seed, count);
        shape.Set(points);
        var reference = new PointCloudShape(points.Select(p => p.ToJ()).ToArray());

        reference.CalculateMassInertia(out var inertia, out var com, out float mass);
        shape.CalculateMassInertia(out var ownInertia, out var ownCom, out float ownMass);
        Assert.Equal(mass, ownMass, 4);
        Near(com, ownCom, 1e-4f);
        // An inertia tensor is symmetric, so the three diagonal and three upper entries cover all
        // nine.
        Assert.Equal(inertia.M11, ownInertia.M11, 4);
        Assert.Equal(inertia.M22, ownInertia.M22, 4);
        Assert.Equal(inertia.M33, ownInertia.M33, 4);
        Assert.Equal(inertia.M12, ownInertia.M12, 4);
        Assert.Equal(inertia.M13, ownInertia.M13, 4);
        Assert.Equal(inertia.M23, ownInertia.M23, 4);
        reference.GetCenter(out var centre);
        shape.GetCenter(out var ownCentre);
        Near(centre, ownCentre, 1e-4f);

        var random = new Random(seed);
        for (int i = 0; i < 50; i++)
        {
            var d = new JVector((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
            reference.SupportMap(d, out var expected);
            shape.SupportMap(d, out var actual);
            // Exact, unlike the measures above: a support point is one of the input points, so
            // both shapes must pick the same one.
            Assert.Equal(expected, actual);
        }

        // A turned and moved pose makes the box depend on the rotated points, not only on the
        // stored ones.
        var turn = Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.2f, 0.8f)).ToJ();
        var at = new JVector(1f, -2f, 3f);
        reference.CalculateBoundingBox(turn, at, out var box);
        shape.CalculateBoundingBox(turn, at, out var ownBox);
        Near(box.Min, ownBox.Min, 1e-4f);
        Near(box.Max, ownBox.Max, 1e-4f);
    }

    [Fact]
    public void A_collider_with_its_hull_made_ahead_builds_it_for_a_new_mesh_making_nothing()
    {
        using var content = new TestContent();
        using var run = new HeadlessRunner(content.Root);
        var piece = new SceneObject("Piece");
        var collider = piece.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.ReserveHull();
        var meshes = new[] { MeshGenerators.Sphere(0.5f, 12, 8), MeshGenerators.Box(new Vector3(1f, 2f, 3f)) };
        foreach (var m in meshes)
        {
            collider.Mesh = m;
            Assert.True(collider.TryBuildHull(out _)); // the builder's working sets grow at the first builds
        }
        int next = 0;
        // Each call switches to the other mesh, so the measured work is a build for a changed
        // mesh, not a repeat of the last one.
        long bytes = AllocationMeter.Steady(() =>
        {
            collider.Mesh = meshes[next++ % 2];
            collider.TryBuildHull(out _);
        });
        Assert.Equal(0, bytes);
        collider.Mesh = meshes[1];
        Assert.True(collider.TryBuildHull(out _));
        run.Frames(2, 0.02f);
        Assert.True(Physics3D.RayCast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var hit, 100f));
        // The box is 2 high about the origin, so its top is at 1; a hull left from the sphere
        // would give 0.5.
        Assert.Equal(1f, hit.Point.Y, 3);
    }
}
