/*
 * Checks the mesh, material and bounds a ParticleRenderer hands to a camera, by reading the
 * camera's draw list. Fx gives each test a stopped system with motionless particles, so a drawn
 * position can be compared with the one the particle was given. CollectDrawList then builds the
 * geometry for the camera's current pose, and the tests take it apart vertex by vertex. The runner
 * is made by its field initializer, before the constructor puts the camera into the scene.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Particles;

public class ParticleRendererTests : IDisposable
{
    private static readonly Color Pink = Color.FromHex("#F49AC1");

    private readonly HeadlessRunner run = new();
    private readonly Camera camera;

    public ParticleRendererTests()
    {
        // The camera stands at z = -10 looking along +z, so a particle at z = 5 is 15 units deep
        // and one at z = 1 only 11. The farthest-first orders expected below rest on this.
        var go = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        camera = go.AddComponent<Camera>();
    }

    public void Dispose() => run.Dispose();

    /// <summary>A still system that emits nothing by itself, drawn by a renderer; particles are placed with EmitAt.</summary>
    private static ParticleRenderer Fx(ParticleSpace space = ParticleSpace.World)
    {
        var ps = new SceneObject("Fx").AddComponent<ParticleSystem>();
        // Adding the component starts the system playing, so it is stopped first; otherwise its
        // own emission would mix with the particles the tests place.
        ps.Stop();
        ps.simulationSpace = space;
        ps.startSpeed = 0f;
        ps.startLifetime = 10f;
        ps.startSize = 0.5f;
        ps.startColor = Pink;
        ps.shape.kind = EmitterShapeKind.Point;
        return ps.SceneObject.AddComponent<ParticleRenderer>();
    }

    /// <summary>
    /// Averages the corners, which take four consecutive vertices per quad: quad 2 uses vertices 8
    /// to 11. Size and rotation cancel out, leaving the particle's position.
    /// </summary>
    private static Vector3 QuadCentre(Mesh m, int quad)
    {
        var v = m.Vertices;
        return (v[quad * 4] + v[quad * 4 + 1] + v[quad * 4 + 2] + v[quad * 4 + 3]) / 4f;
    }

    [Fact]
    public void BillboardsFaceTheCameraAtEachParticleFarthestFirstInTheDefaultMaterial()
    {
        var r = Fx();
        var ps = r.ParticleSystem!;
        // Emitted in the order z = 1, 5, 3 and expected back as 5, 3, 1, so neither the emission
        // order nor its reverse can pass for sorting.
        ps.EmitAt(new Vector3(0, 0, 1), 1);
        ps.EmitAt(new Vector3(0, 0, 5), 1);
        ps.EmitAt(new Vector3(2, 0, 3), 1);
        ps.Transform.LocalScale = new Vector3(2f); // sizes drawn twice as large

        var list = camera.CollectDrawList();
        var item = Assert.Single(list.Items.ToArray());
        Assert.Same(r, item.Renderer);
        Assert.Same(BuiltinMaterials.Particle, item.Material);
        Assert.True(item.IsTransparent);
        Assert.NotNull(item.Material.MainTexture);
        // An identity matrix means the vertices are already in world space, so they can be
        // compared with the emit positions directly.
        Assert.Equal(Matrix4x4.Identity, item.LocalToWorld);

        var m = item.Mesh;
        Assert.Equal(new Vector3(0, 0, 5), QuadCentre(m, 0));
        Assert.Equal(new Vector3(2, 0, 3), QuadCentre(m, 1));
        Assert.Equal(new Vector3(0, 0, 1), QuadCentre(m, 2));
        var v = m.Vertices;
        for (int q = 0; q < 3; q++)
        {
            int i = q * 4;
            Assert.Equal(1f, Vector3.Distance(v[i], v[i + 3]), 4); // 0.5 × scale 2
            Assert.Equal(1f, Vector3.Distance(v[i], v[i + 1]), 4);
            // The winding decides the front side: the normal from the first three corners must
            // point against the camera's view direction.
            var front = Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i]);
            Assert.True(Vector3.Dot(front, camera.Transform.Forward) < 0, "front faces the camera");
            Assert.All(m.Colors[i..(i + 4)], c => Assert.Equal(Pink, c));
        }
        // Unused slots draw nothing: every corner of the fourth slot is one point.
        Assert.True(m.VertexCount > 12);
        Assert.Equal(v[12], v[15]);
        Assert.Equal(v[12], v[13]);
        Assert.True(r.Bounds.Contains(v[0]) && r.Bounds.Contains(v[11]));
    }

    [Fact]
    public void QuadsTurnWithTheCameraAndByTheirRotation_InLocalSpaceTheyFollowTheSystem()
    {
        var r = Fx(ParticleSpace.Local);
        var ps = r.ParticleSystem!;
        ps.startRotation = 90f;
        ps.Transform.Position = new Vector3(1, 0, 0);
        ps.Emit(1);
        // The roll of 30 makes the camera's right and up differ from the world axes, so a quad
        // aligned with the world would fail below.
        camera.Transform.Rotation = QuaternionUtil.Euler(10, 10, 30);

        var m = camera.CollectDrawList()[0].Mesh;
        var v = m.Vertices;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Assert.Equal(new Vector3(1, 0, 0), QuadCentre(m, 0));
        Assert.Equal(0f, Vector3.Dot(v[2] - v[0], camera.Transform.Forward), 4); // in the camera's plane
        // A quarter turn counter-clockwise: the quad's right edge now runs along the camera's up.
        Assert.Equal(0.5f, Vector3.Dot(v[3] - v[0], up), 4);
        Assert.Equal(0f, Vector3.Dot(v[3] - v[0], right), 4);

        // No step runs between the move and the draw, so the new centre can only come from the
        // system's transform being read while the list is collected.
        ps.Transform.Position = new Vector3(-1, 0, 0);
        Assert.Equal(new Vector3(-1, 0, 0), QuadCentre(camera.CollectDrawList()[0].Mesh, 0));
    }

    [Fact]
    public void MeshParticlesCopyTheMeshAndAnOpaqueMaterialOnBillboardsBlends()
    {
        var r = Fx();
        var ps = r.ParticleSystem!;
        ps.EmitAt(new Vector3(0, 0, 2), 1);
        ps.EmitAt(new Vector3(0, 3, 6), 1);
        var opaque = new Material("Unlit", "Sprinkle");
        opaque.Color = Color.Blue;
        r.SharedMaterial = opaque;

        var blended = camera.CollectDrawList()[0].Material;
        Assert.True(blended.IsTransparent);
        Assert.Equal(Color.Blue, blended.Color);
        Assert.False(opaque.IsTransparent);

        r.Mode = ParticleRenderMode.Mesh;
        var cube = MeshGenerators.Box(Vector3.One);
        r.Mesh = cube;
        var item = camera.CollectDrawList()[0];
        Assert.Same(opaque, item.Material); // meshes keep their material's queue
        var built = item.Mesh;
        int per = cube.VertexCount, tris = cube.Triangles.Length;
        var centres = new[] { new Vector3(0, 3, 6), new Vector3(0, 0, 2) }; // farthest first
        for (int q = 0; q < 2; q++)
        {
            var corners = built.Vertices[(q * per)..((q + 1) * per)];
            var box = Bounds.FromMinMax(corners.Aggregate(Vector3.Min), corners.Aggregate(Vector3.Max));
            Assert.Equal(centres[q], box.Center);
            Assert.Equal(new Vector3(0.5f), box.Size); // the particle's size
            // Each copy's indices are shifted by the vertices before it: in the second copy, index
            // 0 becomes per.
            for (int i = 0; i < tris; i++) Assert.Equal(cube.Triangles[i] + q * per, built.Triangles[q * tris + i]);
            Assert.All(built.Colors[(q * per)..((q + 1) * per)], c => Assert.Equal(Pink, c));
        }
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));

        // Without a mesh it falls back to billboards, and says so once.
        r.Mesh = null;
        camera.CollectDrawList();
        // Two quads of four corners give 8 distinct points, so unused slots may add no point of
        // their own. This second collection also shows that the warning is not repeated.
        Assert.Equal(8, camera.CollectDrawList()[0].Mesh.Vertices.Distinct().Count());
        Assert.Single(run.LogsAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void SystemsOutOfViewAreSkippedAndSteadyDrawingAllocatesNothing()
    {
        var r = Fx();
        var ps = r.ParticleSystem!;
        ps.EmitAt(new Vector3(0, 0, -20), 1); // behind the camera
        Assert.Equal(0, camera.CollectDrawList().Count);

        ps.Clear();
        ps.rateOverTime = 50f;
        ps.startLifetime = 1f;
        ps.startSpeed = 1f;
        ps.shape.kind = EmitterShapeKind.Sphere;
        ps.Play();
        for (int i = 0; i < 90; i++)
        {
            run.Step();
            camera.CollectDrawList();
        }
        // Both counters run across all the calls the meter makes, so equal totals mean one draw
        // item per measured frame, however often it calls.
        int drawn = 0, frames = 0;
        long allocated = AllocationMeter.Steady(() =>
        {
            for (int i = 0; i < 100; i++, frames++)
            {
                run.Step();
                drawn += camera.CollectDrawList().Count;
            }
        });
        Assert.Equal(frames, drawn);
        // One 24-byte object a frame would already come to 2400 bytes, over this limit.
        Assert.True(allocated < 2048, $"100 frames of drawing particles allocated {allocated} bytes");
    }
}
