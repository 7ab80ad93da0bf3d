/*
 * Checks how a line turns its shape points into a measured path and what depends on that path:
 * lookups by distance, branches anchored to a parent, gaps, the start marker and the debug guides.
 * A line rebuilds when it is activated and when OnValueChanged is called, so tests set their
 * fields on an inactive object or call that method after a change. A parent's rebuild also
 * re-anchors its branches. Some tests create a bare LineTool instead, to see what it answers
 * before any rebuild.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.toolkits.paths;

public class LineToolTests
{
    [Fact]
    public void ANewLineGetsTwoPointsAndItsMeshMakersAtItsFirstRebuild()
    {
        using var run = new HeadlessRunner();
        var line = new SceneObject("Line").AddComponent<LineTool>();
        // Adding the component to an active object is enough to trigger the first rebuild, which
        // fills in the missing points and makers.
        Assert.Equal(2, line.shapePoints.Count);
        Assert.NotNull(line.GetComponent<RoadMeshMaker>());
        Assert.NotNull(line.GetComponent<ColliderMeshMaker>());
    }

    [Fact]
    public void TheLinesLengthAndNormalizedTimesFollowItsSegments()
    {
        // Using declarations are disposed in reverse order, so the runner ends first and the road
        // profiles outlast it.
        using var profiles = new RoadProfileScope();
        using var run = new HeadlessRunner();
        var line = RoadMeshMakerTests.NewLine(run, 3);
        float first = line.shapePoints[0].shapeTotalDistance;
        float second = line.shapePoints[1].shapeTotalDistance;
        // Each shape point holds the length of the segment that starts at it, so three points give
        // two lengths and their sum is the whole line.
        Assert.Equal(first + second, line.totalShapeDistance, 4);
        // normalizedTime is the share of the whole length at which a point lies: 0 at the first, 1
        // at the last.
        Assert.Equal(first / (first + second), line.shapePoints[1].normalizedTime, 4);
        Assert.Equal(1f, line.shapePoints[2].normalizedTime, 4);
        Assert.Equal(0, line.GetShapePointIdxAtDistance(first * 0.5f));
        Assert.Equal(1, line.GetShapePointIdxAtDistance(first + 0.1f));
        // Past the end the index stops at 1, the last segment, and not at 2, the last point,
        // because no segment starts there.
        Assert.Equal(1, line.GetShapePointIdxAtDistance(line.totalShapeDistance + 5f));
        var end = line.shapePoints[1].pathPoints![^1].point;
        Assert.Equal(end, line.GetPointAtDistance(line.totalShapeDistance + 5f));
        Assert.True(Vector3.Distance(line.shapePoints[2].position, end) < 1e-3f);
    }

    [Fact]
    public void AChildLineSitsOnItsParentAtAClampedDistanceAndHeight()
    {
        using var profiles = new RoadProfileScope();
        using var run = new HeadlessRunner();
        var parent = RoadMeshMakerTests.NewLine(run, 3);
        var childObj = new SceneObject("Branch");
        childObj.SetActive(false);
        childObj.Transform.SetParent(parent.Transform);
        var child = childObj.AddComponent<LineTool>();
        child.startParentLineTool = parent;
        // Far beyond the parent's length on purpose: the rebuild limits it to that length and
        // writes the limited value back into the field.
        child.startingDistance = 999f;
        child.startingHeight = 2f;
        child.shapePoints = new() { new ShapePoint(), new ShapePoint { position = new Vector3(10, 0, 0) } };
        childObj.SetActive(true);

        Assert.Equal(parent.totalShapeDistance, child.startingDistance);
        // The anchor is the parent's point at that distance, lifted along the parent's normal
        // there by startingHeight. The child's first point, created at the origin, has to be moved
        // to it.
        var anchor = parent.GetPointAtDistance(parent.totalShapeDistance) + parent.GetNormalAtDistance(parent.totalShapeDistance) * 2f;
        Assert.True(Vector3.Distance(anchor, child.shapePoints[0].position) < 1e-3f, $"{child.shapePoints[0].position} vs {anchor}");

        // A rebuild of the parent re-anchors the child at the distance written back.
        parent.shapePoints[^1].position += new Vector3(3, 0, 4);
        // Only the parent is told of the change, so the child's new position must come from the
        // parent's rebuild.
        parent.OnValueChanged();
        anchor = parent.GetPointAtDistance(child.startingDistance) + parent.GetNormalAtDistance(child.startingDistance) * 2f;
        Assert.True(Vector3.Distance(anchor, child.shapePoints[0].position) < 1e-3f, $"{child.shapePoints[0].position} vs {anchor}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALineLoadedBeforeItsParentKeepsItsDistanceAndSitsOnItOnceTheParentBuilds(bool atEnd)
    {
        using var profiles = new RoadProfileScope();
        using var run = new HeadlessRunner();
        var parentObj = new SceneObject("Trunk");
        parentObj.SetActive(false);
        var parent = parentObj.AddComponent<LineTool>();
        parent.shapePoints = new() { new ShapePoint(), new ShapePoint { position = new Vector3(0, 0, 12) } };
        // Elsewhere in the scene, and loaded first: the parent has no length yet when it is created.
        var branch = new SceneObject("Branch").AddComponent<LineTool>();
        branch.shapePoints = new() { new ShapePoint { position = new Vector3(-8, 0, 0) }, new ShapePoint { position = new Vector3(8, 0, 0) } };
        if (atEnd) (branch.endParentLineTool, branch.endingDistance, branch.endingHeight) = (parent, 5f, 1f);
        else (branch.startParentLineTool, branch.startingDistance, branch.startingHeight) = (parent, 5f, 1f);
        // Rebuilds the branch while its parent is still inactive and has no length. Limiting the
        // distance to that length now would turn 5 into 0 and lose the setting.
        branch.OnValueChanged();
        // Activation gives the parent its length and places the waiting branch; nothing is called
        // on the branch itself.
        parentObj.SetActive(true);

        Assert.Equal(5f, atEnd ? branch.endingDistance : branch.startingDistance);
        // Holds the point object, not a copy of its position, so the check after the next rebuild
        // reads the updated value through the same reference.
        var anchored = atEnd ? branch.shapePoints[^1] : branch.shapePoints[0];
        Assert.True(Vector3.Distance(parent.GetPointAtDistance(5f) + parent.GetNormalAtDistance(5f), anchored.position) < 1e-3f, $"{anchored.position}");

        // Every later rebuild of the parent takes the branch along.
        parent.shapePoints[^1].position = new Vector3(6, 0, 12);
        parent.OnValueChanged();
        Assert.True(Vector3.Distance(parent.GetPointAtDistance(5f) + parent.GetNormalAtDistance(5f), anchored.position) < 1e-3f, $"{anchored.position}");
    }

    [Fact]
    public void ALoopOfStartParentsCountsEachLineOnce()
    {
        var a = new LineTool { startingDistance = 1f };
        var b = new LineTool { startingDistance = 2f, startParentLineTool = a };
        a.startParentLineTool = b;
        // The walk goes from a to b and back to a, where it has to stop: 1 + 2 = 3. Without a
        // record of visited lines it would not end.
        Assert.Equal(3f, a.GetTotalStartingDistance());
    }

    [Fact]
    public void ALineNeverRebuiltAnswersWithoutFailing()
    {
        // Shape points without samples: each query falls back to a neutral answer, such as up for
        // the normal and Z for the tangent, where indexing the samples would fail.
        var line = new LineTool { shapePoints = new() { new ShapePoint(), new ShapePoint(), new ShapePoint() } };
        Assert.Equal(Vector3.UnitY, line.GetNormalAtDistance(5f));
        Assert.Equal(Quaternion.Identity, line.GetRotationAtDistance(5f));
        Assert.Equal(Vector3.UnitZ, line.GetTangentFromDistance(5f));
        Assert.False(line.IsOverGap(5f));
        // With no shape points either, the position falls back to the origin.
        Assert.Equal(Vector3.Zero, new LineTool().GetPointAtDistance(1f));
    }

    [Theory]
    [InlineData(LineTool.LineMode._3D, 1f, 2f, 3f)]
    [InlineData(LineTool.LineMode._2DXY, 1f, 2f, 0f)]
    [InlineData(LineTool.LineMode._2DXZ, 1f, 0f, 3f)]
    [InlineData(LineTool.LineMode._2DYZ, 0f, 2f, 3f)]
    public void TheLineModeDropsOneAxis(LineTool.LineMode mode, float x, float y, float z)
    {
        var line = new LineTool { lineMode = mode };
        Assert.Equal(new Vector3(x, y, z), line.LimitPointOnAxis(new Vector3(1, 2, 3)));
    }

    [Fact]
    public void GapsAreFoundAndSkipped()
    {
        using var profiles = new RoadProfileScope();
        using var run = new HeadlessRunner();
        // A gap flag belongs to the segment that starts at its point, so here the gap runs from
        // point 1 to point 2.
        var line = RoadMeshMakerTests.NewLine(run, 4, new[] { false, true });
        float gapStart = line.shapePoints[1].distance;
        float gapEnd = line.shapePoints[2].distance;
        Assert.True(line.IsOverGap((gapStart + gapEnd) / 2f));
        Assert.False(line.IsOverGap(gapStart / 2f));
        // From 0.1 inside the gap, the answer is the gap's end plus the second argument, 0.5,
        // which lands the result beyond the edge.
        Assert.Equal(gapEnd + 0.5f, line.GetNextDistanceNotInGap(gapStart + 0.1f, 0.5f), 4);
    }

    [Fact]
    public void OutsidePlayTheStartMarkerIsARedSphereAtTheStartPoint()
    {
        using var run = new HeadlessRunner();
        // Set before the line exists, so its first rebuild already runs in editing mode.
        run.World.App.IsEditing = true;
        var obj = new SceneObject("Line");
        obj.Transform.Position = new Vector3(100f, 0f, 0f);
        obj.SetActive(false);
        var line = obj.AddComponent<LineTool>();
        line.shapePoints = new() { new ShapePoint(), new ShapePoint { position = new Vector3(0, 0, 10) } };
        obj.SetActive(true);
        line.startPoint = 5f;
        // startPoint was changed after activation, so the marker moves only once this rebuild has
        // run.
        line.OnValueChanged();
        var marker = obj.Transform.Find(LineTool.StartPointName);
        Assert.NotNull(marker);
        // The path is in the line's space: the marker stands 5 along it, wherever the line stands.
        Assert.Equal(5f, marker!.LocalPosition.Z, 1);
        Assert.Equal(100f, marker.Position.X, 3);
        Assert.Equal(Color.Red, marker.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void GuidesAreDrawnOnlyWhileTheDebugSettingIsOn()
    {
        using var profiles = new RoadProfileScope();
        using var run = new HeadlessRunner();
        var parent = RoadMeshMakerTests.NewLine(run, 3);
        // The setting is off at this point, so the rebuild that NewLine caused must have left no
        // guide object.
        Assert.Null(parent.Transform.Find(LineToolGizmos.ChildName));
        var childObj = new SceneObject("Branch");
        childObj.Transform.SetParent(parent.Transform);
        childObj.SetActive(false);
        var child = childObj.AddComponent<LineTool>();
        child.startParentLineTool = parent;
        child.startingDistance = 3f;
        child.startingHeight = 4f; // the arrow runs from the parent up to the first point
        childObj.SetActive(true);
        try
        {
            // The flag is static and outlives this test, hence the reset in the finally block: a
            // failed check would otherwise leave guides on for others.
            LineToolGizmos.enabled = true;
            child.OnValueChanged();
            var guides = child.Transform.Find(LineToolGizmos.ChildName)!.GetComponentsInChildren<LineRenderer>();
            // The sampled segment, then the start arrow as shaft with one half of its head and the other half.
            Assert.Equal(3, guides.Count);
            Assert.Equal(child.shapePoints[0].rawPathPoints!.Count, guides[0].PositionCount);
            Assert.Equal(Color.Green, guides[1].StartColor);
        }
        finally
        {
            LineToolGizmos.enabled = false;
        }
        // Turning the flag off does not remove guides by itself; the rebuild does, and a step is
        // run before looking.
        child.OnValueChanged();
        run.Step();
        Assert.Null(child.Transform.Find(LineToolGizmos.ChildName));
    }
}
