/*
 * Checks what ray casts, sphere casts and overlap queries report: which collider, in what order,
 * at what distance, and with which triangle and texture coordinate. Colliders are placed at simple
 * coordinates so that each expected number can be derived by hand. Most tests query straight after
 * building the scene, without a physics step, and so also rely on queries seeing the current
 * transforms and shapes. The exception is the follow tolerance test, which steps before and after
 * moving its object because the tolerance governs when a static collider catches up.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.Physics;

public class PhysicsQueryTests : PhysicsFixture
{
    /// <summary>
    /// Rotation and uniform scale are set on the object, not baked into the mesh, so a query has to
    /// convert between world and mesh space to report the right triangle and distance.
    /// </summary>
    private static MeshCollider QuadObject(Vector3 position, Quaternion rotation, float scale)
    {
        var o = new SceneObject("Quad");
        o.Transform.SetPositionAndRotation(position, rotation);
        o.Transform.LocalScale = new Vector3(scale);
        var mc = o.AddComponent<MeshCollider>();
        mc.Mesh = TestMeshes.Quad();
        return mc;
    }

    /// <summary>
    /// The quad's diagonal runs from (-1, -1) to (1, 1): points with x &gt; y lie in triangle 0,
    /// points with x &lt; y in triangle 1. Texture coordinates are (x + 1) / 2 and (y + 1) / 2, so
    /// (0.5, -0.5) gives (0.75, 0.25).
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.5f, 0, 0.75f, 0.25f)]
    [InlineData(-0.5f, 0.5f, 1, 0.25f, 0.75f)]
    [InlineData(-0.9f, -0.2f, 1, 0.05f, 0.4f)]
    public void ARayOnATexturedQuadReportsItsTriangleAndTextureCoordinate(float x, float y, int triangle, float u, float v)
    {
        // Turned, scaled and moved: the answer is in the quad's own terms.
        var quad = QuadObject(new Vector3(10, 1, 3), QuaternionUtil.Euler(20, 90, 0), 2f);
        var t = quad.Transform;
        // The start is 2.5 in front of the quad in local units; the scale of 2 makes that 5 in
        // world units, the distance expected below.
        var origin = t.TransformPoint(new Vector3(x, y, -2.5f));
        Assert.True(Physics3D.RayCast(new Ray(origin, t.TransformDirection(Vector3.UnitZ)), out var hit));
        Assert.Same(quad, hit.Collider);
        Assert.Equal(triangle, hit.TriangleIndex);
        Assert.Equal(u, hit.TextureCoord.X, 3);
        Assert.Equal(v, hit.TextureCoord.Y, 3);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(t.TransformPoint(new Vector3(x, y, 0)), hit.Point) < 1e-3f);
        Assert.True(Vector3.Dot(hit.Normal, t.TransformDirection(-Vector3.UnitZ)) > 0.999f);
    }

    /// <summary>
    /// The quad faces -z, so a ray travelling along -z from z = 5 meets its back and must miss. For
    /// the convex cube, the reported index is turned into three vertex indices, and each vertex
    /// must have the local top height of 0.5.
    /// </summary>
    [Fact]
    public void AQuadIsOneSidedAndAConvexMeshAlsoReportsItsTriangle()
    {
        QuadObject(Vector3.Zero, Quaternion.Identity, 1f);
        Assert.False(Physics3D.RayCast(new Ray(new Vector3(0, 0, 5), -Vector3.UnitZ), out _));

        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(0, 10, 0);
        var mc = cube.AddComponent<MeshCollider>();
        mc.Mesh = TestMeshes.Cube();
        mc.Convex = true;
        Assert.True(Physics3D.RayCast(new Ray(new Vector3(0.2f, 20, 0.1f), -Vector3.UnitY), out var hit));
        Assert.Equal(10.5f, hit.Point.Y, 3);
        Assert.True(MeshRayTest.Triangle(mc.Mesh!, hit.TriangleIndex, out int a, out int b, out int c));
        Assert.All(new[] { a, b, c }, i => Assert.Equal(0.5f, mc.Mesh!.Vertices[i].Y)); // a top face triangle
    }

    [Fact]
    public void RayCastAllSortsHitsByDistanceAndSkipsWhatTheRayStartsIn()
    {
        // The spheres are created out of distance order, so the expected result cannot come from
        // creation order. With radius 0.5, centres at 3, 6 and 9 are met at 2.5, 5.5 and 8.5; a
        // limit of 2 therefore finds nothing and a limit of 4 finds only the nearest.
        var far = Sphere(new Vector3(9, 0, 0), "Far");
        var near = Sphere(new Vector3(3, 0, 0), "Near");
        var middle = Sphere(new Vector3(6, 0, 0), "Middle");
        var start = Sphere(Vector3.Zero, "Start"); // the ray begins inside it
        var hits = Physics3D.RayCastAll(new Ray(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(new[] { "Near", "Middle", "Far" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.True(Physics3D.RayCast(new Ray(Vector3.Zero, Vector3.UnitX), out var first));
        Assert.Same(near, first.Collider);
        Assert.False(Physics3D.RayCast(new Ray(Vector3.Zero, Vector3.UnitX), out _, maxDistance: 2f));
        Assert.Single(Physics3D.RayCastAll(new Ray(Vector3.Zero, Vector3.UnitX), maxDistance: 4f));
        _ = far;
        _ = middle;
        _ = start;
    }

    /// <summary>
    /// Three spheres stand in line, and each query removes some of them by layer or trigger rule,
    /// so the first hit shows which rule applied. The Ingredient mask matches none of them and must
    /// miss.
    /// </summary>
    [Fact]
    public void MasksAndTriggersChooseWhatRaysSee()
    {
        var trigger = Sphere(new Vector3(3, 0, 0), "Trigger");
        trigger.IsTrigger = true;
        var hidden = Sphere(new Vector3(6, 0, 0), "Hidden");
        hidden.SceneObject.Layer = Layer("IgnoreRaycast");
        var wall = Sphere(new Vector3(9, 0, 0), "Wall");
        wall.SceneObject.Layer = Layer("Bowl");
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.True(Physics3D.RayCast(ray, out var hit));
        Assert.Same(trigger, hit.Collider);
        Assert.True(Physics3D.RayCast(ray, out hit, triggers: TriggerQuery.Ignore));
        Assert.Same(wall, hit.Collider); // IgnoreRaycast is left out by default
        Assert.True(Physics3D.RayCast(ray, out hit, layerMask: Layers.Everything, triggers: TriggerQuery.Ignore));
        Assert.Same(hidden, hit.Collider);
        Assert.False(Physics3D.RayCast(ray, out _, layerMask: Layers.GetMask("Ingredient")));
        // The next call passes no trigger option, so this static setting decides and the trigger
        // sphere is passed over.
        Physics3D.QueriesHitTriggers = false;
        Assert.True(Physics3D.RayCast(ray, out hit));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void ABoxOverlapReturnsExactlyThePiecesInsideItInCreationOrder()
    {
        Ground();
        var pieces = new List<Collider>();
        // The x values are shuffled so that creation order differs from order along the axis; the
        // expected arrays below follow creation order.
        foreach (float x in new[] { 1f, -2f, 0f, 2f, -1f })
        {
            var piece = Crate(new Vector3(x, 1, 0), new Vector3(0.3f), layer: "Cut", name: $"Piece{x}");
            piece.IsKinematic = true;
            pieces.Add(piece.GetComponent<Collider>()!);
        }
        var other = Crate(new Vector3(0, 1, 0.2f), new Vector3(0.3f), layer: "Ingredient", name: "NotCut");
        other.IsKinematic = true;
        var meshPiece = new SceneObject("MeshPiece") { Layer = Layer("Cut") };
        meshPiece.Transform.Position = new Vector3(0.5f, 1.1f, -0.2f);
        var hull = meshPiece.AddComponent<MeshCollider>();
        hull.Mesh = TestMeshes.Cube(0.2f);
        hull.Convex = true;

        int cut = Layers.GetMask("Cut");
        // The second argument holds half extents: the box reaches 1.2 either way along x, so it
        // takes the pieces at 1, 0 and -1 but not those at 2 and -2, whose near faces are at 1.85.
        // NotCut lies inside too, and only the layer mask keeps it out.
        var inside = Physics3D.OverlapBox(new Vector3(0, 1, 0), new Vector3(1.2f, 0.4f, 0.4f), Quaternion.Identity, cut);
        Assert.Equal(new[] { pieces[0], pieces[2], pieces[4], hull }, inside);

        // Turned a quarter about y the box runs along z: only the middle piece is left in it.
        var turned = Physics3D.OverlapBox(new Vector3(0, 1, 0), new Vector3(1.2f, 0.4f, 0.1f), QuaternionUtil.Euler(0, 90, 0), cut);
        Assert.Equal(new[] { pieces[2] }, turned);
        // Without a mask the small box also finds NotCut, whose near face at z = 0.05 is within
        // the box's reach of 0.1.
        var all = Physics3D.OverlapBox(new Vector3(0, 1, 0), new Vector3(0.1f), Quaternion.Identity);
        Assert.Equal(new Collider[] { pieces[2], other.GetComponent<Collider>()! }, all);
    }

    [Fact]
    public void SphereOverlapAndSphereCastFindTheGround()
    {
        var ground = Ground();
        var ball = Sphere(new Vector3(0, 0.4f, 0), "Ball");
        // The query sphere reaches down to y = -0.05, just below the ground's surface at 0, so the
        // ground counts as overlapped as well as the ball.
        var found = Physics3D.OverlapSphere(new Vector3(0, 0.45f, 0), 0.5f);
        Assert.Equal(new[] { ground.GetComponent<Collider>()!, ball }, found);
        Assert.Empty(Physics3D.OverlapSphere(new Vector3(5, 3, 0), 0.5f));

        // Distance is how far the sphere's centre travels: from y = 5 to 0.5, where its underside
        // touches the ground, is 4.5. The hit point is the contact on the surface, not the centre.
        Assert.True(Physics3D.SphereCast(new Ray(new Vector3(5, 5, 0), -Vector3.UnitY), 0.5f, out var hit));
        Assert.Same(ground.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.True(hit.Normal.Y > 0.99f);
    }

    /// <summary>
    /// No step runs between a change and the ray after it, so moving, resizing, scaling or
    /// disabling a collider must show at once. The top goes from 0.5 to 2 with size 4, then to 4
    /// when the scale doubles it.
    /// </summary>
    [Fact]
    public void QueriesSeeColliderMovesAndChangesMadeThisFrame()
    {
        var box = new SceneObject("Box").AddComponent<BoxCollider>();
        var ray = new Ray(new Vector3(0, 10, 5), -Vector3.UnitY);
        Assert.False(Physics3D.RayCast(ray, out _));
        box.Transform.Position = new Vector3(0, 0, 5);
        Assert.True(Physics3D.RayCast(ray, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);
        box.Size = new Vector3(1, 4, 1);
        Assert.True(Physics3D.RayCast(ray, out hit));
        Assert.Equal(2f, hit.Point.Y, 3);
        box.Transform.LocalScale = new Vector3(1, 2, 1);
        Assert.True(Physics3D.RayCast(ray, out hit));
        Assert.Equal(4f, hit.Point.Y, 3);
        box.Enabled = false;
        Assert.False(Physics3D.RayCast(ray, out _));
    }

    /// <summary>
    /// Over an end cap the height follows the sphere: at 1.2 the ray is 0.2 past the end of the
    /// straight part, so the top is sqrt(0.25 - 0.04) = 0.458. NaN marks a ray that should miss,
    /// such as 1.6 against a half length of 1.5.
    /// </summary>
    [Theory]
    // A capsule of radius 0.5 and height 3 (its straight part 2 long) lying along an axis; rays straight down.
    [InlineData(CapsuleAxis.X, 0.5f, 0f, 0.5f)]
    [InlineData(CapsuleAxis.X, 1.2f, 0f, 0.458f)] // over the end cap
    [InlineData(CapsuleAxis.X, 1.6f, 0f, float.NaN)]
    [InlineData(CapsuleAxis.Z, 0f, 1.2f, 0.458f)]
    [InlineData(CapsuleAxis.Z, 1.2f, 0f, float.NaN)]
    public void ACapsuleHasTheShapeItsAxisRadiusAndHeightGive(CapsuleAxis axis, float x, float z, float topY)
    {
        var o = new SceneObject("Capsule");
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Direction = axis;
        capsule.Radius = 0.5f;
        capsule.Height = 3f;
        bool hit = Physics3D.RayCast(new Ray(new Vector3(x, 5, z), -Vector3.UnitY), out var h);
        Assert.Equal(!float.IsNaN(topY), hit);
        if (hit) Assert.Equal(topY, h.Point.Y, 2);
        var size = capsule.Bounds.Size;
        Assert.Equal(axis == CapsuleAxis.X ? 3f : 1f, size.X, 3);
        Assert.Equal(axis == CapsuleAxis.Z ? 3f : 1f, size.Z, 3);
    }


    /// <summary>
    /// A rise within the tolerance leaves the collider where it was (0.05 against 0.1 keeps the top
    /// at 0.5). Once the rise exceeds it, the collider catches up fully, not just to the edge of
    /// the tolerance: 0.3 gives 0.8. A turn also brings it up to date, small rise included.
    /// </summary>
    [Theory]
    // tolerance, how far the object rises, whether it turns, where the ray meets the top
    [InlineData(0f, 0.01f, false, 0.51f)]
    [InlineData(0.1f, 0.05f, false, 0.5f)]
    [InlineData(0.1f, 0.3f, false, 0.8f)]
    [InlineData(0.1f, 0.05f, true, 0.55f)]
    public void AStaticColliderTrailsItsObjectByNoMoreThanItsTolerance(float tolerance, float rise, bool turn, float topAfter)
    {
        var o = new SceneObject("Surface");
        var box = o.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        box.FollowTolerance = tolerance;
        // This step settles the collider at its starting pose, so the move that follows is
        // measured against a known place.
        Steps(1);
        o.Transform.Position = new Vector3(0, rise, 0);
        // A quarter turn about the vertical leaves the box's top where it was, so only the position shows.
        if (turn) o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Steps(1);
        Assert.True(Physics3D.RayCast(new Ray(new Vector3(0.1f, 10, 0.1f), -Vector3.UnitY), out var hit));
        Assert.Equal(topAfter, hit.Point.Y, 3);
    }
    /// <summary>
    /// The fixed radius of 0.5 is built into the distances expected above, so changing it would
    /// shift them.
    /// </summary>
    private static SphereCollider Sphere(Vector3 position, string name)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = 0.5f;
        return s;
    }
}
