/*
 * Checks how ShapePoint turns a pair of points into a sampled stretch of path and answers queries
 * along it. The flow under test starts with SetPathPoints, which takes the next point plus a
 * starting distance and angle, fills pathPoints with samples and returns the angle reached at the
 * end. The position, rotation, angle and normal queries then read those samples, so without them
 * they have only neutral values to give. Segments are chained by passing one segment's length and
 * returned angle into the next, and handle lengths are checked separately.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.toolkits.paths;

public class ShapePointTests
{
    // Identity orientation: the handles run along z, so a segment along z is straight.
    private static (ShapePoint from, ShapePoint to) Straight(float length, float handle = 1f)
    {
        // The handle length must suit the segment: handles of 1 on a segment of 0.7 would each
        // reach past the opposite point and bend the curve back on itself, so the short cases pass
        // 0.1.
        var from = new ShapePoint { _handleDistances = new[] { handle, handle } };
        var to = new ShapePoint { position = new Vector3(0, 0, length), _handleDistances = new[] { handle, handle } };
        from.SetPathPoints(to, 0f, 0f, 20);
        return (from, to);
    }

    /// <summary>
    /// The count is the length rounded to a whole number, but at least two: 12.4 gives 12, while
    /// 0.7 rounds to 1 and is raised to 2 so that both ends have a sample.
    /// </summary>
    [Theory]
    [InlineData(12.4f, 1f, 12)]
    [InlineData(0.7f, 0.1f, 2)]
    [InlineData(2.5f, 1f, 2)] // halves go to the even neighbour
    public void ASegmentHoldsOneSamplePerUnitOfLengthAndEndsOnTheNextPoint(float length, float handle, int samples)
    {
        var (from, to) = Straight(length, handle);
        Assert.Equal(samples, from.pathPoints!.Count);
        Assert.Equal(0f, from.pathPoints[0].distance);
        Assert.Equal(Vector3.Zero, from.pathPoints[0].point);
        Assert.True(Vector3.Distance(to.position, from.pathPoints[^1].point) < 1e-4f, $"{from.pathPoints[^1].point}");
        Assert.Equal(length, from.shapeTotalDistance, 3);
        // Evenly spaced along the arc.
        float step = length / (samples - 1);
        // Twelve samples leave eleven gaps, so 12.4 units give a step of about 1.127. One decimal
        // is enough here, because distances along a sampled curve are only approximately even.
        for (int i = 1; i < samples; i++) Assert.Equal(step, from.pathPoints[i].distance - from.pathPoints[i - 1].distance, 1);
    }

    /// <summary>
    /// Distances before the start or past the end give the end points rather than extrapolating: -1
    /// reads as 0 and 50 reads as 12.4.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(3.1f, 3.1f)]
    [InlineData(12.4f, 12.4f)]
    [InlineData(50f, 12.4f)]
    public void APointAtADistanceIsClampedToTheSegment(float d, float z)
    {
        var (from, _) = Straight(12.4f);
        Assert.Equal(z, from.GetPointAtDistance(d).Z, 2);
    }

    [Fact]
    public void PastTheEndOfAShortSegmentTheAnswerIsItsLastPoint()
    {
        // A length of 0.3 yields just the two end samples, so 0.4 lies beyond the last one and has
        // no following sample to blend with.
        var (from, to) = Straight(0.3f, 0.1f);
        Assert.Equal(to.position.Z, from.GetPointAtDistance(0.4f).Z, 3);
        Assert.Equal(0f, from.GetPointAtDistance(0f).Z, 3);
    }

    [Fact]
    public void WithoutSamplesTheQueriesGiveTheirNeutralValues()
    {
        var point = new ShapePoint { startingAngle = 12f };
        Assert.Equal(Vector3.Zero, point.GetPointAtDistance(1f));
        Assert.Equal(Quaternion.Identity, point.GetRotationAtDistance(1f));
        Assert.Equal(12f, point.GetAngleAtDistance(1f));
        Assert.Equal(Vector3.Zero, point.GetNormalFromNormalizedTime(0.5f));
        // With no next point the starting angle comes straight back as the end angle, 7 here, and
        // the starting distance is still stored, so a chain of segments can carry on.
        Assert.Equal(7f, point.SetPathPoints(null, 3f, 7f, 20));
        Assert.Equal(3f, point.distance);
    }

    [Fact]
    public void OneTwistTurnsTheNormalOnceAboutThePathEasedAtBothEnds()
    {
        var from = new ShapePoint { twists = 1 };
        var to = new ShapePoint { position = new Vector3(0, 0, 20) };
        from.SetPathPoints(to, 0f, 0f, 20);
        var normals = from.pathPoints!.Select(p => p.normal).ToList();
        Assert.True(Vector3.Dot(normals[0], Vector3.UnitY) > 0.95f, $"start {normals[0]}");
        // The sample whose normal points furthest down marks half a turn. It has to fall in the
        // middle third of the samples, which an easing that is symmetric at both ends produces.
        int down = normals.IndexOf(normals.MinBy(n => n.Y));
        Assert.True(normals[down].Y < -0.95f && down > normals.Count / 3 && down < 2 * normals.Count / 3, $"upside down at {down}: {normals[down]}");
        Assert.True(Vector3.Dot(normals[^1], Vector3.UnitY) > 0.95f, $"end {normals[^1]}");
        // Samples are evenly spaced, so the angle between neighbouring normals measures the
        // twist's speed: small near the start, larger half way along.
        float firstStep = Angle(normals[0], normals[1]);
        float middleStep = Angle(normals[normals.Count / 2], normals[normals.Count / 2 + 1]);
        Assert.True(firstStep < middleStep, $"eased: {firstStep} at the start, {middleStep} in the middle");
    }

    [Fact]
    public void ASegmentOfNoLengthStillGivesTwoFiniteSamplesOnItsPoint()
    {
        // With both points in one place and handles of zero there is no direction to normalise, a
        // division that would otherwise spread NaN into the normal, rotation and angle.
        var from = new ShapePoint { position = new Vector3(1, 2, 3), _handleDistances = new[] { 0f, 0f } };
        var to = new ShapePoint { position = new Vector3(1, 2, 3), _handleDistances = new[] { 0f, 0f } };
        Assert.Equal(0f, from.SetPathPoints(to, 0f, 0f, 20));
        Assert.Equal(2, from.pathPoints!.Count);
        Assert.All(from.pathPoints, p =>
        {
            Assert.Equal(to.position, p.point);
            Assert.True(float.IsFinite(p.normal.X) && float.IsFinite(p.rotation.W) && float.IsFinite(p.angle));
        });
        Assert.Equal(to.position, from.GetPointAtDistance(1f));
    }

    [Fact]
    public void APathAlongItsUpAxisKeepsAUnitNormal()
    {
        // The path runs parallel to the up axis, where a cross product of the two is zero and
        // gives no sideways direction, so the normal must come from elsewhere and still have
        // length 1.
        var from = new ShapePoint { _handleDistances = new[] { 0f, 0f } };
        var to = new ShapePoint { position = new Vector3(0, 6, 0), _handleDistances = new[] { 0f, 0f } };
        from.SetPathPoints(to, 0f, 0f, 20);
        Assert.All(from.pathPoints!, p =>
        {
            Assert.Equal(1f, p.normal.Length(), 3);
            Assert.False(float.IsNaN(p.rotation.W));
        });
    }

    [Fact]
    public void APathThatClimbsAccumulatesPitchAcrossSegments()
    {
        var a = new ShapePoint();
        var b = new ShapePoint { position = new Vector3(0, 0, 10), rot = QuaternionUtil.Euler(-45, 0, 0) };
        var c = new ShapePoint { position = new Vector3(0, 10, 20), rot = QuaternionUtil.Euler(-45, 0, 0) };
        float end = a.SetPathPoints(b, 0f, 5f, 20);
        Assert.Equal(5f, a.pathPoints![0].angle);
        Assert.NotEqual(5f, end);
        // The second segment starts from the first one's length and returned angle. That hand-over
        // keeps distance and pitch continuous at the shared point b.
        b.SetPathPoints(c, a.shapeTotalDistance, end, 20);
        Assert.Equal(end, b.pathPoints![0].angle);
        Assert.Equal(a.shapeTotalDistance, b.distance);
    }

    [Fact]
    public void HandlesAreKeptWithinTheirLimits()
    {
        var p = new ShapePoint { pointType = ShapePoint.PointType.MirrorBezier, _handleDistances = new[] { 0.1f, 3f } };
        // For a mirrored point the handle named by the index wins: validating handle 1 copies its
        // length 3 over the 0.1 of handle 0.
        p.HandleValidate(1);
        Assert.Equal(new[] { 3f, 3f }, p.handleDistances);
        p._handleDistances = new[] { 2000f, 0.1f };
        p.NormalizeHandles();
        Assert.Equal(new[] { 1000f, 0.5f }, p.handleDistances);
        // An array with a single entry is read back as a pair, the missing handle taking the
        // length of the first.
        p._handleDistances = new[] { 1f };
        Assert.Equal(new[] { 1f, 1f }, p.handleDistances);
        // A zero vector has no direction to keep, so only the minimum length of 0.5 is checked; a
        // short handle along z is stretched to 0.5 along z.
        Assert.Equal(0.5f, ShapePoint.NormalizeHandle(Vector3.Zero).Length(), 5);
        Assert.Equal(new Vector3(0, 0, 0.5f), ShapePoint.NormalizeHandle(new Vector3(0, 0, 0.1f)));
    }

    /// <summary>
    /// Angle in radians. The clamp matters because rounding can push the dot product of two unit
    /// vectors slightly above 1, for which Acos returns NaN.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f));
}
