/*
 * Pins down the transform conventions: the order of Euler turns, parent and child poses,
 * reparenting and look-at. Angles are in degrees, forward is +z, right is +x and up is +y. The
 * rotation tests call QuaternionUtil directly, while the others build small hierarchies and
 * compare world and local values through Near, which allows for float rounding.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Columns are the Euler angles, the input vector and the expected result. The single-axis rows
    /// fix the sign of each turn; the last row fixes the order in which they combine.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        { new Vector3(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // z first, then x, then y: z turns +x to +y, x then turns +y to +z, y then turns +z to +x.
        { new Vector3(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAnglesTurnVectorsByTheEngineConvention(Vector3 euler, Vector3 input, Vector3 expected) =>
        Near(expected, Vector3.Transform(input, QuaternionUtil.Euler(euler)));

    /// <summary>
    /// Negative inputs must read back wrapped, such as -10 as 350. The 89 row lies close to an x of
    /// 90, where the y and z turns merge and reading back is least exact.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 180, 359)]
    [InlineData(89, 10, 0)]
    public void EulerReadBackIsIn0To360AndRebuildsTheRotation(float x, float y, float z)
    {
        var q = QuaternionUtil.Euler(x, y, z);
        var e = QuaternionUtil.ToEuler(q);
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        var back = QuaternionUtil.Euler(e);
        // Different angle triples can describe one rotation, so the rotations are compared, not
        // the numbers.
        Assert.True(QuaternionUtil.Angle(q, back) < 0.05f, $"{e} does not rebuild ({x}, {y}, {z})");
    }

    [Fact]
    public void WorldPoseComposesThroughParents()
    {
        var parent = SceneObjectForTest("p");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = QuaternionUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = SceneObjectForTest("c");
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // Scale applies first, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0),
        // turns to (0, 0, -2) and moves by (1, 2, 3) to (1, 2, 1).
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // +x of the parent is world -z, scaled by 2.
        Near(new Vector3(1, 2, 1), child.Transform.Position);
        Near(-Vector3.UnitZ, child.Transform.Right);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(child.Transform.Position, parent.Transform.TransformPoint(new Vector3(1, 0, 0)));
        // TransformVector applies rotation and scale, giving length 2; TransformDirection below
        // applies rotation only and keeps length 1. Neither adds the parent's position.
        Near(new Vector3(0, 0, -2), parent.Transform.TransformVector(Vector3.UnitX));
        Near(-Vector3.UnitZ, parent.Transform.TransformDirection(Vector3.UnitX));
        Near(Vector3.UnitX, parent.Transform.InverseTransformDirection(-Vector3.UnitZ));

        // Moving the parent moves the child.
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(0, 0, -2), child.Transform.Position);
    }

    [Fact]
    public void SetParentKeepsOrDropsTheWorldPose()
    {
        var parent = SceneObjectForTest("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = QuaternionUtil.Euler(0, 45, 0);
        var kept = SceneObjectForTest("kept");
        kept.Transform.Position = new Vector3(1, 1, 1);
        kept.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(1, 1, 1), kept.Transform.Position);

        var moved = SceneObjectForTest("moved");
        moved.Transform.Position = new Vector3(1, 1, 1);
        moved.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // Without keeping the world pose, the old local values stay and are now read relative to
        // the parent.
        Near(new Vector3(1, 1, 1), moved.Transform.LocalPosition);
        // "kept" was attached first and holds index 0, so this child starts at 1.
        Assert.Equal(1, moved.Transform.GetSiblingIndex());
        moved.Transform.SetAsFirstSibling();
        Assert.Same(moved.Transform, parent.Transform.GetChild(0));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var o = SceneObjectForTest("eye");
        o.Transform.Position = new Vector3(0, 0, -10);
        o.Transform.LookAt(new Vector3(10, 0, -10));
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        // Forward turns from +z to +x, a yaw of 90. The tolerance is wider because these are
        // degrees, not unit lengths.
        Near(new Vector3(0, 90, 0), o.Transform.EulerAngles, 1e-2f);
    }

    private static SceneObject SceneObjectForTest(string name) => new(name);
}
