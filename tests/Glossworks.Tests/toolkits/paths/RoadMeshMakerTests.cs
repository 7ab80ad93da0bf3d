/*
 * Checks the swept road and collider meshes and the pieces a line cuts them into. The geometry
 * tests call the static SetMesh on a hand-made path and count vertices and triangles. The others
 * build a whole line through NewLine, change its gap flags, rebuild it and follow the pieces and
 * meshes that stay or go. RoadProfileScope has to be open before any mesh is built, because the
 * makers take their cross-sections and material from static state.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.toolkits.paths;

public class RoadMeshMakerTests
{
    /// <summary>
    /// A straight path along Z with points one unit apart, starting at the origin, so a point's
    /// index is also its distance.
    /// </summary>
    private static List<ShapePoint.PathPoint> Path(int count, Quaternion? rotation = null) =>
        Enumerable.Range(0, count).Select(i => new ShapePoint.PathPoint { point = new Vector3(0, 0, i), rotation = rotation ?? Quaternion.Identity }).ToList();

    [Fact]
    public void AThreePointProfileOverFourPathPointsMakesTwelveRingAndEightCapVertices()
    {
        using var profiles = new RoadProfileScope(profilePoints: 3);
        var mesh = new Mesh();
        RoadMeshMaker.SetMesh(mesh, Path(4), false);
        // Four rings of 3 profile points give 12, and two end caps of 4 points give 8, with
        // vertices of their own.
        Assert.Equal(12 + 8, mesh.VertexCount);
        // Two profile edges over three path steps are 6 quads, or 12 triangles, and each cap adds
        // 2: 16 in all.
        Assert.Equal(2 * 3 * 2 + 4, mesh.TriangleCount);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        // Ring 3's texture runs three times the profile's u.
        Assert.Equal(3f, mesh.UV[9].X);
    }

    [Fact]
    public void APathPointsRotationTurnsTheProfile()
    {
        using var profiles = new RoadProfileScope();
        // Replaces the profile with one whose first point is off the axis; a point at the origin
        // would look the same under any rotation.
        RoadMeshMaker.meshDataList = new() { new RoadMeshMaker.MeshDataList { list = new() { new() { point = new Vector3(1, 0, 0) }, new() { point = Vector3.Zero } } } };
        var turned = QuaternionUtil.Euler(0, 90, 0);
        var mesh = new Mesh();
        RoadMeshMaker.SetMesh(mesh, Path(2, turned), false);
        var right = Vector3.Transform(Vector3.UnitX, turned);
        // The first path point is at the origin, so the first vertex is just the first profile
        // point after rotation.
        Assert.True(Vector3.Distance(right, mesh.Vertices[0]) < 1e-5f, $"{mesh.Vertices[0]}");
    }

    [Fact]
    public void TheColliderSectionIsSweptAndCappedWithItsOwnPoints()
    {
        using var profiles = new RoadProfileScope();
        var mesh = new Mesh();
        ColliderMeshMaker.SetMesh(mesh, Path(5), false);
        // The collider's section has 4 points, so five rings give 20 vertices and the caps 8.
        Assert.Equal(5 * 4 + 8, mesh.VertexCount);
        // Three section edges over four path steps, two triangles each, are 24, plus 4 for the
        // caps.
        Assert.Equal(4 * 3 * 2 + 4, mesh.TriangleCount);
        Assert.Equal(4f, mesh.UV[^1].X);
    }

    [Theory]
    [InlineData(0, 4, true)]  // no profile
    [InlineData(3, 3, true)]  // a cap of three points
    [InlineData(3, 4, false)] // no material
    public void WhatARoadCannotBeBuiltFromMakesNoMeshAndSaysWhy(int profilePoints, int capPoints, bool material)
    {
        using var profiles = new RoadProfileScope(profilePoints, capPoints, material);
        using var run = new HeadlessRunner();
        var line = NewLine(run, 3);
        Assert.Empty(line.GetComponent<RoadMeshMaker>()!.meshObjects);
        Assert.Contains(run.Logs, l => l.Message.Contains("Road 'Line'"));
        var mesh = new Mesh();
        RoadMeshMaker.SetMesh(mesh, Path(4), false);
        // SetMesh takes no material, so the row that lacks only a material makes no claim about
        // this mesh.
        if (profilePoints == 0 || capPoints < 4) Assert.Equal(0, mesh.VertexCount);
    }

    [Theory]
    [InlineData(new bool[] { }, 1)]
    [InlineData(new[] { false, true }, 2)]        // the second segment is a gap
    [InlineData(new[] { true }, 1)]               // the first segment
    [InlineData(new[] { false, false, false, true }, 1)] // the last segment
    [InlineData(new[] { false, true, true }, 2)]  // two gaps in a row
    public void GapsCutTheRoadIntoPiecesWithoutEmptyOnes(bool[] gaps, int pieces)
    {
        using var profiles = new RoadProfileScope();
        using var run = new HeadlessRunner();
        // Five points make four segments. A flag array shorter than that leaves the rest solid, so
        // { false, true } gives segment 0 as one piece and segments 2 and 3 joined as another.
        var line = NewLine(run, 5, gaps);
        var road = line.GetComponent<RoadMeshMaker>()!;
        var colliders = line.GetComponent<ColliderMeshMaker>()!;
        Assert.Equal(pieces, road.meshObjects.Count);
        Assert.Equal(pieces, colliders.colliders.Count);
        Assert.All(road.meshObjects, m =>
        {
            Assert.Equal(RoadMeshMaker.PieceName, m.SceneObject.Name);
            Assert.Equal("LineTool", m.SceneObject.Tag);
            // The two caps alone account for 8 vertices, so more than 8 means the piece also has
            // swept rings.
            Assert.True(m.mf!.SharedMesh!.VertexCount > 8);
        });
        Assert.All(colliders.colliders, c => Assert.Equal(ColliderMeshMaker.PieceName, c.SceneObject.Name));
    }

    [Fact]
    public void RemovingAGapDestroysTheFirstSurplusPieceAtTheNextRebuild()
    {
        using var profiles = new RoadProfileScope();
        using var run = new HeadlessRunner();
        var line = NewLine(run, 5, new[] { false, true });
        var road = line.GetComponent<RoadMeshMaker>()!;
        var first = road.meshObjects[0];
        var second = road.meshObjects[1];

        line.shapePoints[1].isGap = false;
        line.OnValueChanged();
        run.Step();

        // One piece now covers the whole line. The surplus is taken from the front of the list, so
        // the former second piece survives and is refilled; references to the first go dead.
        Assert.Equal(new[] { second }, road.meshObjects);
        Assert.False(first.IsLive());
        Assert.Single(line.Transform.Children, c => c.GetComponent<MeshObject>() != null);
    }

    [Fact]
    public void ARebuildReleasesTheMeshesItReplacesAndADestroyedRoadReleasesItsOwn()
    {
        using var profiles = new RoadProfileScope();
        using var run = new HeadlessRunner();
        var line = NewLine(run, 5, new[] { false, true });
        var road = line.GetComponent<RoadMeshMaker>()!;
        var colliders = line.GetComponent<ColliderMeshMaker>()!;
        // Collects the meshes in use at the moment of the call; ToList fixes them, so later
        // rebuilds do not alter a list already taken.
        List<Mesh> Worn() => road.meshObjects.Select(m => m.mf!.SharedMesh!).Concat(colliders.colliders.Select(c => c.Mesh!)).ToList();
        var first = Worn();
        // Two road pieces and two collider pieces.
        Assert.Equal(4, first.Count);

        // One piece fewer: the surplus piece's meshes go with it, the kept piece's with their replacements.
        line.shapePoints[1].isGap = false;
        line.OnValueChanged();
        run.Step();
        var second = Worn();
        Assert.Equal(2, second.Count);
        // All four must be gone, including those of the pieces that were kept, because a rebuild
        // gives a kept piece a new mesh and releases the old one.
        Assert.All(first, m => Assert.False(m.IsAlive));
        Assert.All(second, m => Assert.True(m.IsAlive));

        EngineObject.Destroy(line.SceneObject);
        run.Step();
        Assert.All(second, m => Assert.False(m.IsAlive));
    }

    /// <summary>
    /// Builds an activated line, also for the tests of LineTool. The points and flags are set while
    /// the object is inactive, so a single activation builds the line and its pieces from the final
    /// data.
    /// </summary>
    internal static LineTool NewLine(HeadlessRunner run, int points, bool[]? gaps = null)
    {
        var obj = new SceneObject("Line");
        obj.SetActive(false);
        var line = obj.AddComponent<LineTool>();
        // Points stand 6 apart along Z and alternate between 0 and 1 on X, so the path bends and
        // segments are a little longer than 6. A null or short gap array means no gap for the
        // points it does not reach.
        line.shapePoints = Enumerable.Range(0, points).Select(i => new ShapePoint
        {
            position = new Vector3(i % 2, 0, 6 * i),
            isGap = gaps != null && i < gaps.Length && gaps[i],
        }).ToList();
        obj.SetActive(true);
        return line;
    }
}
