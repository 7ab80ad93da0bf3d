using System.Numerics;

namespace Glossworks.Engine.Tests.Physics;

/// <summary>Rays that land exactly on the edges and corners a concave mesh collider's triangles share.</summary>
public class MeshRayEdgeTests : PhysicsFixture
{
    public enum Surface
    {
        /// <summary>TestMeshes.Quad as authored, at the origin: its coordinates are exact.</summary>
        Quad,
        /// <summary>The same quad moved, turned and scaled.</summary>
        TurnedQuad,
        /// <summary>TestMeshes.Fan moved, turned and scaled, its rays starting as far off as the bowl's.</summary>
        Fan,
    }

    public enum Approach
    {
        /// <summary>Straight at the front face.</summary>
        Front,
        /// <summary>Straight at the back face.</summary>
        Back,
        /// <summary>In the surface's plane, towards its middle.</summary>
        Along,
    }

    /// <summary>A surface on its object; points are given in its plane: the quad's (x, y), the fan's (x, z).</summary>
    private sealed class Target
    {
        public required MeshCollider Collider { get; init; }
        public required Func<float, float, Vector3> Local { get; init; }
        public required Vector3 FrontDirection { get; init; }
        public required Func<float, float, Vector2> TextureCoord { get; init; }
        // Where a front or back ray starts, in local units before the plane; the fan's is as far as the bowl's rays.
        public required float Start { get; init; }
        public required float Scale { get; init; }

        public Transform Transform => Collider.Transform;

        public static Target Make(Surface surface)
        {
            var o = new SceneObject(surface.ToString());
            var mc = o.AddComponent<MeshCollider>();
            if (surface != Surface.Fan)
            {
                float scale = 1f;
                if (surface == Surface.TurnedQuad)
                {
                    o.Transform.SetPositionAndRotation(new Vector3(10, 1, 3), QuaternionUtil.Euler(20, 90, 0));
                    o.Transform.LocalScale = new Vector3(scale = 2f);
                }
                mc.Mesh = TestMeshes.Quad();
                return new Target
                {
                    Collider = mc, Local = (x, y) => new Vector3(x, y, 0), FrontDirection = Vector3.UnitZ,
                    TextureCoord = (x, y) => new Vector2((x + 1f) / 2f, (y + 1f) / 2f), Start = 2.5f, Scale = scale,
                };
            }
            o.Transform.SetPositionAndRotation(new Vector3(-4, 0.6f, 2), QuaternionUtil.Euler(0, 30, 0));
            o.Transform.LocalScale = new Vector3(0.5f);
            mc.Mesh = TestMeshes.Fan();
            return new Target
            {
                Collider = mc, Local = (x, z) => new Vector3(x, 0, z), FrontDirection = -Vector3.UnitY,
                TextureCoord = (x, z) => new Vector2(x / 2f + 0.5f, z / 2f + 0.5f), Start = 200f, Scale = 0.5f,
            };
        }

        public Ray RayAt(float x, float y, Approach approach)
        {
            var point = Local(x, y);
            var direction = approach switch
            {
                Approach.Front => FrontDirection,
                Approach.Back => -FrontDirection,
                _ => Vector3.Normalize(-point),
            };
            var origin = approach == Approach.Along ? point : point - direction * Start;
            return new Ray(Transform.TransformPoint(origin), Transform.TransformDirection(direction));
        }
    }

    [Theory]
    // The quad's shared diagonal runs from (−1, −1) to (1, 1).
    [InlineData(Surface.Quad, 0f, 0f, Approach.Front, true)]
    [InlineData(Surface.Quad, 0.3f, 0.3f, Approach.Front, true)]
    [InlineData(Surface.TurnedQuad, 0f, 0f, Approach.Front, true)]
    [InlineData(Surface.TurnedQuad, -0.77f, -0.77f, Approach.Front, true)]
    [InlineData(Surface.Quad, 1f, 1f, Approach.Front, true)] // a corner both triangles share
    [InlineData(Surface.TurnedQuad, -1f, -1f, Approach.Front, true)]
    [InlineData(Surface.Quad, 1f, -1f, Approach.Front, true)] // a corner of one triangle only
    [InlineData(Surface.TurnedQuad, -1f, 1f, Approach.Front, true)]
    [InlineData(Surface.Quad, 1f, 0.2f, Approach.Front, true)] // grazing the outer edge
    [InlineData(Surface.TurnedQuad, 0.2f, -1f, Approach.Front, true)]
    [InlineData(Surface.Quad, 1.001f, 0.2f, Approach.Front, false)] // just outside it
    [InlineData(Surface.TurnedQuad, 0.2f, -1.001f, Approach.Front, false)]
    [InlineData(Surface.Quad, 0f, 0f, Approach.Back, false)] // one-sided, on the diagonal as elsewhere
    [InlineData(Surface.TurnedQuad, 0.5f, -0.5f, Approach.Back, false)]
    [InlineData(Surface.Quad, -2f, -2f, Approach.Along, false)] // in the plane, down the diagonal
    [InlineData(Surface.TurnedQuad, -2f, 0f, Approach.Along, false)]
    // The fan's spokes run from the centre to the rim at every 45°; cos 45° = 0.7071068.
    [InlineData(Surface.Fan, 0f, 0f, Approach.Front, true)] // the centre all eight triangles share
    [InlineData(Surface.Fan, 0.5f, 0f, Approach.Front, true)]
    [InlineData(Surface.Fan, 0f, -0.3f, Approach.Front, true)]
    [InlineData(Surface.Fan, -1f, 0f, Approach.Front, true)] // a rim vertex
    [InlineData(Surface.Fan, 0f, 1f, Approach.Front, true)]
    [InlineData(Surface.Fan, 0.4949747f, 0.4949747f, Approach.Front, true)] // 0.7 along the 45° spoke
    [InlineData(Surface.Fan, -0.2828427f, -0.2828427f, Approach.Front, true)] // 0.4 along the 225° one
    [InlineData(Surface.Fan, 0.7071068f, 0.7071068f, Approach.Front, true)] // the rim vertex at 45°
    [InlineData(Surface.Fan, 0.8535534f, 0.3535534f, Approach.Front, true)] // grazing the rim edge from 0° to 45°
    [InlineData(Surface.Fan, 0.8552605f, 0.3542605f, Approach.Front, false)] // just outside it
    [InlineData(Surface.Fan, 0f, 0f, Approach.Back, false)]
    [InlineData(Surface.Fan, -2f, 0f, Approach.Along, false)] // in the plane, through the centre
    public void ARayOnAnEdgeOrCornerHitsOnceAndOneOffTheFrontFaceMisses(Surface surface, float x, float y, Approach approach, bool hits)
    {
        var target = Target.Make(surface);
        var ray = target.RayAt(x, y, approach);
        bool found = Physics3D.RayCast(ray, out var hit);
        var all = Physics3D.RayCastAll(ray);
        Assert.Equal(hits, found);
        if (!hits)
        {
            Assert.Empty(all);
            return;
        }
        Assert.Same(target.Collider, hit.Collider);
        Assert.Equal(target.Start * target.Scale, hit.Distance, 3);
        Assert.True(Vector3.Distance(target.Transform.TransformPoint(target.Local(x, y)), hit.Point) < 1e-3f * target.Scale);
        var mesh = target.Collider.Mesh!;
        Assert.True(MeshRayTest.Triangle(mesh, hit.TriangleIndex, out int i0, out int i1, out int i2));
        Assert.True(Holds(target, mesh.Vertices[i0], mesh.Vertices[i1], mesh.Vertices[i2], x, y),
            $"triangle {hit.TriangleIndex} does not hold ({x}, {y})");
        // Either neighbour interpolates to the same place on a shared edge, so the one expected value fits both.
        AssertNear(target.TextureCoord(x, y), hit.TextureCoord);
        var once = Assert.Single(all);
        Assert.Equal(hit.Distance, once.Distance, 4);
        AssertNear(hit.TextureCoord, once.TextureCoord);
    }

    [Fact]
    public void OnASharedDiagonalTheNearerOfTwoLayersWinsWhateverTheirOrderInTheMesh()
    {
        // The far layer (z = 1) comes first, so its triangles are 0 and 1 and the near layer's 2 and 3.
        var quad = TestMeshes.Quad();
        var stacked = new Mesh("Stacked")
        {
            Vertices = quad.Vertices.Select(v => v + Vector3.UnitZ).Concat(quad.Vertices).ToArray(),
            UV = quad.UV.Concat(quad.UV.Select(uv => uv * 0.5f)).ToArray(),
            Triangles = quad.Triangles.Concat(quad.Triangles.Select(i => i + 4)).ToArray(),
        };
        stacked.RecalculateBounds();
        var mc = new SceneObject("Stacked").AddComponent<MeshCollider>();
        mc.Mesh = stacked;
        var ray = new Ray(new Vector3(0.4f, 0.4f, -2f), Vector3.UnitZ);

        Assert.True(Physics3D.RayCast(ray, out var hit));
        Assert.Equal(2f, hit.Distance, 4);
        Assert.InRange(hit.TriangleIndex, 2, 3);
        AssertNear(new Vector2(0.35f, 0.35f), hit.TextureCoord);
        var all = Physics3D.RayCastAll(ray);
        Assert.Equal(2f, Assert.Single(all).Distance, 4);
    }

    [Fact]
    public void AConvexMeshReportsAFaceTriangleForARayDownItsDiagonal()
    {
        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(0, 10, 0);
        var mc = cube.AddComponent<MeshCollider>();
        mc.Mesh = TestMeshes.Cube();
        mc.Convex = true;
        foreach (var (x, z) in new[] { (0f, 0f), (0.25f, 0.25f), (0.5f, 0.5f) })
        {
            Assert.True(Physics3D.RayCast(new Ray(new Vector3(x, 20, z), -Vector3.UnitY), out var hit));
            Assert.True(MeshRayTest.Triangle(mc.Mesh!, hit.TriangleIndex, out int a, out int b, out int c), $"({x}, {z})");
            Assert.All(new[] { a, b, c }, i => Assert.Equal(0.5f, mc.Mesh!.Vertices[i].Y));
        }
    }

    /// <summary>Whether the point lies in the triangle or on its border, by signed areas in the surface's plane.</summary>
    private static bool Holds(Target target, Vector3 a, Vector3 b, Vector3 c, float x, float y)
    {
        var p = target.Local(x, y);
        var n = target.FrontDirection;
        float Side(Vector3 from, Vector3 to) => Vector3.Dot(Vector3.Cross(to - from, p - from), n);
        float s0 = Side(a, b), s1 = Side(b, c), s2 = Side(c, a);
        const float slack = 1e-5f;
        return (s0 >= -slack && s1 >= -slack && s2 >= -slack) || (s0 <= slack && s1 <= slack && s2 <= slack);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
