/*
 * Covers mesh colliders: static concave bowls that move, triangle data shared between colliders,
 * convex hulls, and meshes edited after use. Most tests let bodies settle and compare the resting
 * pose with simple geometry, while others cast rays to find where the surface really is. The bowl
 * has radius 2 and its bottom at its origin, so its centre lies 2 units up and a ball of radius
 * 0.3 rests 1.7 from that centre. Two tests also read the collider's internal shapes, which are
 * there once the world has stepped.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.Physics;

public class PhysicsMeshTests : PhysicsFixture
{
    /// <summary>
    /// Has no RigidBody, so moving its transform moves a static collider. Each call also makes a
    /// mesh of its own, which the sharing test replaces.
    /// </summary>
    private static SceneObject StaticBowl()
    {
        var bowl = new SceneObject("Bowl") { Layer = Layers.NameToLayer("Bowl") };
        bowl.AddComponent<MeshCollider>().Mesh = TestMeshes.Bowl(r: 2f);
        return bowl;
    }

    [Fact]
    public void AStaticMeshThatCreepsAndTurnsMovesAsAWholeAndIsHitWhereItWent()
    {
        var bowl = StaticBowl();
        var collider = bowl.GetComponent<MeshCollider>()!;
        var physics = Run.World.GetSystem<PhysicsWorld3D>();
        // Lets the collider build its shapes, which the counts below are compared with.
        Steps(1);
        Assert.NotEmpty(collider.shapes);

        // Slid and tipped a little every step, as a bowl rocks while it is stirred. Its first move makes it a
        // moving body, which puts each triangle in the tree once; after that no triangle goes back in.
        for (int i = 1; i <= 5; i++)
        {
            // Each step slides the bowl by 0.02 and tips it by 0.002 radians, small enough to
            // count as travel and not as a jump.
            bowl.Transform.SetPositionAndRotation(new Vector3(0.02f * i, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.002f * i));
            Steps(1);
            if (i == 1) Assert.InRange(physics.ShapesReinsertedLastStep, 0, collider.shapes.Count);
            else Assert.Equal(0, physics.ShapesReinsertedLastStep);
        }
        AssertHitAtBottom(bowl);

        // Tipped over in one go, as a bowl pours: too far to travel in a step, it is put there.
        bowl.Transform.SetPositionAndRotation(new Vector3(3f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2));
        Steps(1);
        // Here every triangle goes back into the tree exactly once, unlike the creeping steps
        // above.
        Assert.Equal(collider.shapes.Count, physics.ShapesReinsertedLastStep);
        // Tipped by a quarter turn, the bowl's centre lies at (5, 0, 0), so the ray runs along
        // negative X to the bottom at (3, 0, 0).
        AssertHitAtBottom(bowl);
    }

    [Fact]
    public void CollidersOfOneMeshAtOneScaleShareItsTrianglesAndAScaledOrEditedOneIsBuiltAfresh()
    {
        var mesh = TestMeshes.Bowl(r: 2f);
        var first = StaticBowl();
        first.GetComponent<MeshCollider>()!.Mesh = mesh;
        var second = StaticBowl();
        second.GetComponent<MeshCollider>()!.Mesh = mesh;
        second.Transform.Position = new Vector3(10f, 0f, 0f);
        Steps(1);
        // The test is for the same instance, not equal contents: the triangle data must be built
        // once and used by both.
        Assert.Same(Triangles(first), Triangles(second));

        var scaled = StaticBowl();
        scaled.GetComponent<MeshCollider>()!.Mesh = mesh;
        scaled.Transform.Position = new Vector3(20f, 0f, 0f);
        // The scale is baked into the triangles, so this collider cannot use the shared ones. At
        // radius 4 it still stands clear of its neighbour at x = 10.
        scaled.Transform.LocalScale = new Vector3(2f);
        Steps(1);
        Assert.NotSame(Triangles(first), Triangles(scaled));
        AssertHitAtBottom(scaled);

        // Raised by one: the mesh's next version is built again, and met where it now is.
        var before = Triangles(first);
        // Assigning a whole new array is enough to mark a new version; the in-place edit in the
        // last test has to call MarkChanged.
        mesh.Vertices = mesh.Vertices.Select(v => v + Vector3.UnitY).ToArray();
        Steps(1);
        Assert.NotSame(before, Triangles(first));
        Assert.True(Physics3D.RayCast(new Ray(new Vector3(0f, 2f, 0f), -Vector3.UnitY), out var hit));
        // The bottom of the first bowl was at y = 0 and went up by one with its vertices.
        Assert.Equal(1f, hit.Point.Y, 2);
    }

    /// <summary>
    /// Looks at the first shape only, since the shapes of one collider refer to a common triangle
    /// mesh. It fails on a collider whose shapes have not been built yet.
    /// </summary>
    private static Jitter2.Collision.Shapes.TriangleMesh Triangles(SceneObject bowl) =>
        ((Jitter2.Collision.Shapes.TriangleShape)bowl.GetComponent<MeshCollider>()!.shapes[0]).Mesh;

    /// <summary>A ray from the bowl's centre to its bottom (which stays at its origin) meets it at its pose.</summary>
    private static void AssertHitAtBottom(SceneObject bowl)
    {
        var bottom = bowl.Transform.Position;
        // Goes through the transform, so the start point follows the bowl's turn and scale: at
        // scale 2 it lies 4 units from the bottom.
        var centre = bowl.Transform.TransformPoint(new Vector3(0f, 2f, 0f));
        Assert.True(Physics3D.RayCast(new Ray(centre, Vector3.Normalize(bottom - centre)), out var hit));
        Assert.True(Vector3.Distance(bottom, hit.Point) < 0.1f, $"hit at {hit.Point}, the bottom is at {bottom}");
    }

    [Fact]
    public void ABallRestingInAStaticBowlIsCarriedWhenTheBowlSlides()
    {
        var bowl = StaticBowl();
        var ball = Ball(new Vector3(0f, 1f, 0f), radius: 0.3f);
        Run.RunSeconds(3f);
        // The ball has to be asleep first, as the test is about the moving bowl waking it; nothing
        // here calls WakeUp.
        Assert.True(ball.IsSleeping, "asleep in the bowl");
        for (int i = 1; i <= 50; i++)
        {
            // 50 steps of 0.02 carry the bowl 1 unit in one second, which puts its centre at (1,
            // 2, 0).
            bowl.Transform.Position = new Vector3(0.02f * i, 0f, 0f);
            Steps(1);
        }
        Run.RunSeconds(2f);
        var p = ball.Transform.Position;
        Assert.InRange(Vector3.Distance(p, new Vector3(1f, 2f, 0f)), 1.6f, 1.75f);
        // The distance alone would allow a ball high on the wall, so this also requires that it
        // came along.
        Assert.True(p.X > 0.6f, $"left behind at {p}");
    }

    [Fact]
    public void ASphereDroppedIntoAStaticBowlComesToRestInsideIt()
    {
        StaticBowl();
        // As an ingredient dropped in: drag 5 and angular drag 5, thrown in sideways.
        var ball = Ball(new Vector3(1.2f, 5f, 0.4f), radius: 0.3f);
        ball.Interpolate = true;
        ball.Drag = 5f;
        ball.AngularDrag = 5f;
        ball.Velocity = new Vector3(-2f, -1f, 1f);
        Run.RunSeconds(6f);
        var p = ball.Transform.Position;
        var bowlCentre = new Vector3(0, 2, 0);
        // Resting on the inner surface near the bottom: 2 − 0.3 from the sphere's centre.
        Assert.InRange(Vector3.Distance(p, bowlCentre), 1.6f, 1.75f);
        // The lowest possible centre is at y = 0.3, so the limit leaves little room for a ball
        // stuck on the side.
        Assert.True(p.Y < 0.6f, $"rests near the bottom, at {p}");
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
    }

    [Fact]
    public void ManySmallPiecesPouredIntoTheBowlStayInIt()
    {
        StaticBowl();
        var pieces = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
        {
            // Three layers of four, 0.4 apart in X and 0.5 in height, so crates 0.2 wide do not
            // overlap at the start.
            var piece = Crate(new Vector3(-0.6f + 0.4f * (i % 4), 4f + 0.5f * (i / 4), 0.1f * i - 0.6f), new Vector3(0.2f), name: $"Piece{i}");
            piece.Drag = 0.5f;
            pieces.Add(piece);
        }
        Run.RunSeconds(6f);
        // A piece that slipped through the surface or over the rim would be more than the radius
        // away from the centre.
        Assert.All(pieces, p => Assert.True(Vector3.Distance(p.Transform.Position, new Vector3(0, 2, 0)) < 2f, $"{p.Name} left the bowl: {p.Transform.Position}"));
    }

    [Fact]
    public void AConvexMeshWhoseVerticesSitOffItsOriginFallsFlat()
    {
        Ground();
        var o = new SceneObject("Piece");
        o.Transform.Position = new Vector3(0, 3, 0);
        var mc = o.AddComponent<MeshCollider>();
        // The cube spans x from 1.5 to 2.5 in local space, so the object's origin lies outside its
        // own shape.
        mc.Mesh = TestMeshes.Cube(1f, center: new Vector3(2, 0, 0));
        mc.Convex = true;
        var rb = o.AddComponent<RigidBody>();
        Steps(150);
        // It turns about its centre of mass (2 units to the side), so it lands flat without tipping.
        Assert.Equal(0.5f, o.Transform.Position.Y, 1);
        Assert.Equal(0f, o.Transform.Position.X, 2);
        Assert.True(QuaternionUtil.Angle(Quaternion.Identity, o.Transform.Rotation) < 1f);
        Assert.Equal(2f, rb.WorldCenterOfMass.X, 2);
        Assert.Equal(0.5f, rb.WorldCenterOfMass.Y, 1);
    }

    [Theory]
    [InlineData(24, 16)] // about 400 vertices: the finer sampling
    [InlineData(64, 30)] // about 2,000 vertices: the coarser one
    public void ADenseHullKeepsItsFlatFaceAndRestsOnIt(int segments, int rings)
    {
        Ground();
        var profile = new Vector2[rings + 1];
        // Traces a quarter circle from the rim at (0.5, 0) to the top at (0, 0.5); turned about
        // the axis it makes a dome whose flat side is at y = 0.
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI / 2 * i / rings;
            profile[i] = new Vector2(0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a));
        }
        var o = new SceneObject("Half");
        // Starts tilted by more than the final check allows, so the body has to settle onto its
        // flat face to pass.
        o.Transform.SetPositionAndRotation(new Vector3(0, 0.3f, 0), QuaternionUtil.Euler(3f, 0, 2f));
        var mc = o.AddComponent<MeshCollider>();
        mc.Mesh = MeshGenerators.Lathe(profile, segments);
        mc.Convex = true;
        o.AddComponent<RigidBody>();
        Assert.InRange(mc.Mesh.VertexCount, 300, 2200);
        Steps(200);
        // A hull that lost points around the rim would rest at an angle.
        Assert.True(QuaternionUtil.Angle(Quaternion.Identity, o.Transform.Rotation) < 1f, $"tilted {o.Transform.Rotation}");
        // The flat face lies in the plane of the origin, so lying on it means a height of zero.
        Assert.Equal(0f, o.Transform.Position.Y, 1);
    }

    [Fact]
    public void AFlatMeshCannotBeConvexAndSaysWhy()
    {
        var o = new SceneObject("Sheet");
        var mc = o.AddComponent<MeshCollider>();
        mc.Mesh = TestMeshes.Quad();
        mc.Convex = true;
        Steps(1);
        Assert.Contains(Run.LogsAtLeast(LogLevel.Error), e => e.Message.Contains("MeshCollider on 'Sheet'") && e.Message.Contains("flat"));
        // The rejected hull leaves no shape behind, so the ray must pass straight through.
        Assert.False(Physics3D.RayCast(new Ray(new Vector3(0.3f, -0.2f, -5), Vector3.UnitZ), out _));
        // Made concave again it is a working quad.
        mc.Convex = false;
        // No step is run after the change, so the query itself has to pick up the rebuilt
        // collider.
        Assert.True(Physics3D.RayCast(new Ray(new Vector3(0.3f, -0.2f, -5), Vector3.UnitZ), out _));
    }

    [Fact]
    public void AConcaveMeshOnADynamicBodyFallsBackToItsHullWithAWarning()
    {
        Ground();
        var o = new SceneObject("Lump");
        o.Transform.Position = new Vector3(0, 2, 0);
        o.AddComponent<MeshCollider>().Mesh = TestMeshes.Cube();
        o.AddComponent<RigidBody>();
        Steps(100);
        // A cube's hull is the cube itself, so the fallback rests at the same height of half a
        // side.
        Assert.Equal(0.5f, o.Transform.Position.Y, 1);
        Assert.Contains(Run.LogsAtLeast(LogLevel.Warning), e => e.Message.Contains("concave on a dynamic body"));
    }

    [Fact]
    public void EditingTheMeshInPlaceRebuildsTheCollider()
    {
        var o = new SceneObject("Sheet");
        var mesh = TestMeshes.Quad();
        o.AddComponent<MeshCollider>().Mesh = mesh;
        var ray = new Ray(new Vector3(0.3f, -0.2f, -5), Vector3.UnitZ);
        Assert.True(Physics3D.RayCast(ray, out var hit));
        Assert.Equal(0f, hit.Point.Z, 3);
        var v = mesh.Vertices;
        // Writes into the array the mesh handed out, without going through the setter, so the mesh
        // has to be told by MarkChanged.
        for (int i = 0; i < v.Length; i++) v[i].Z = 1f;
        mesh.MarkChanged();
        // Again there is no step in between: the same ray must find the sheet at z = 1 straight
        // away.
        Assert.True(Physics3D.RayCast(ray, out hit));
        Assert.Equal(1f, hit.Point.Z, 3);
    }
}
