/*
 * Checks how renderers own their materials and meshes, and how a camera turns them into a sorted
 * draw list. MakeShape and MakeCamera build the scene in the headless world that lives for one
 * test; CollectDrawList then gives the items whose order, material and mesh are compared.
 * Ownership follows one rule throughout: Material and Mesh give the component its own copy, which
 * dies with it, while SharedMaterial and SharedMesh pass on an object that outlives it. Sprites,
 * lines and particles also build their own meshes, which follow the same lifetime.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Rendering;

public class RendererTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Called without materials, this assigns an empty array, which is how the tests get a renderer
    /// with no slot filled.
    /// </summary>
    private static MeshRenderer MakeShape(string name, Mesh mesh, Vector3 position, params Material?[] materials)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterials = materials;
        return r;
    }

    /// <summary>
    /// Stands at z = -10 unrotated and looks towards greater z, so a shape's distance along the
    /// view is its z plus 10.
    /// </summary>
    private static Camera MakeCamera()
    {
        var go = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void OwnMaterialIsCopiedOnFirstUseAndLeavesTheSharedOneAlone()
    {
        var shared = new Material("Standard", "Bowl");
        shared.SetColor("_BaseColor", Color.Red);
        var cube = MeshGenerators.Box(Vector3.One);
        var a = MakeShape("A", cube, Vector3.Zero, shared);
        var b = MakeShape("B", cube, Vector3.Zero, shared);

        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        // The copy takes the place of the shared material in the slot, so from here on both
        // properties return it.
        Assert.Same(own, a.SharedMaterial);
        own.SetColor("_BaseColor", Color.Blue);
        Assert.Equal(Color.Red, shared.Color);
        // Has to be read before b.Material below, which would replace the slot with b's own copy.
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Red, b.Material.Color);
        Assert.NotSame(own, b.Material);

        // Another renderer's own copy, assigned as shared, is copied again on use.
        var c = MakeShape("C", cube, Vector3.Zero);
        c.SharedMaterial = own;
        Assert.NotSame(own, c.Material);

        // A copied object shares the original's materials until it asks for its own.
        var copy = EngineObject.Instantiate(b);
        // By now b holds its own copy, and that copy is what the new object shares. The order
        // matters again: asking copy for Material ends the sharing.
        Assert.Same(b.SharedMaterial, copy.SharedMaterial);
        Assert.NotSame(b.Material, copy.Material);
    }

    [Fact]
    public void ARenderersOwnCopiesGoWithItAndMaterialsHandedToItStay()
    {
        var shared = new Material("Standard", "Shared");
        var handed = new Material("Standard", "Handed");
        var cube = MeshGenerators.Box(Vector3.One);
        var a = MakeShape("A", cube, Vector3.Zero, shared);
        var own = a.Material;
        var b = MakeShape("B", cube, Vector3.Zero, shared);
        // Assigning Material hands over an existing object, and that does not make the renderer
        // its owner.
        b.Material = handed;
        var c = MakeShape("C", cube, Vector3.Zero, own);
        // Only a copy made by the renderer itself counts as its own. Slot 1 of a does not exist
        // and gives false, and c merely borrows the copy that a made.
        Assert.Equal((true, false, false, false), (a.HoldsOwnCopy(0), a.HoldsOwnCopy(1), b.HoldsOwnCopy(0), c.HoldsOwnCopy(0)));

        EngineObject.DestroyNow(a.SceneObject);
        EngineObject.DestroyNow(b.SceneObject);
        // The copy goes with a even though c still refers to it: the maker decides the lifetime,
        // not the users.
        Assert.False(own.IsLive());
        Assert.True(shared.IsLive());
        Assert.True(handed.IsLive());
    }

    [Fact]
    public void AFiltersOwnMeshIsDestroyedWithItAndASharedOneIsNot()
    {
        var shared = MeshGenerators.Box(Vector3.One);
        var owner = MakeShape("Owner", shared, Vector3.Zero);
        // Reading Mesh gives the owner's filter a copy of its own, while the sharer below keeps to
        // the shared mesh.
        var own = owner.GetComponent<MeshFilter>()!.Mesh;
        var sharer = MakeShape("Sharer", shared, Vector3.Zero);
        var released = new List<Mesh>();
        Action<Mesh> onRelease = released.Add;
        // The event is static, so the handler is taken off in the finally block; left on, it would
        // go on collecting meshes released by other tests.
        Mesh.Released += onRelease;
        try
        {
            EngineObject.Destroy(owner.SceneObject);
            EngineObject.Destroy(sharer.SceneObject);
            // Destroy, unlike DestroyNow, is followed by a step here before its result is checked.
            run.Step();
        }
        finally
        {
            Mesh.Released -= onRelease;
        }
        Assert.False(own.IsAlive);
        Assert.True(shared.IsAlive);
        Assert.Equal(new[] { own }, released);
    }

    [Fact]
    public void MaterialsListCopiesEverySlotAndSharedMaterialsIsASnapshot()
    {
        var m1 = new Material("Standard", "One");
        var m2 = new Material("Unlit", "Two");
        var r = MakeShape("A", MeshGenerators.Box(Vector3.One), Vector3.Zero, m1, m2);
        var snapshot = r.SharedMaterials;
        // Changes only the returned array; the renderer's slot must still hold m1.
        snapshot[0] = null;
        Assert.Same(m1, r.SharedMaterial);

        var own = r.Materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(m1, own[0]);
        Assert.Equal("Unlit", own[1].Shader);
        // Compared entry by entry: a second read must give the copies already made, not new ones.
        Assert.Equal(own, r.Materials);

        var empty = MakeShape("B", MeshGenerators.Box(Vector3.One), Vector3.Zero);
        // Asking for Material on a renderer with no slots creates one with the default shader, so
        // the count below is 1 and not 0.
        Assert.Equal(Material.DefaultShader, empty.Material.Shader);
        Assert.Equal(1, empty.MaterialCount);
    }

    [Fact]
    public void ExtraMaterialsDrawTheLastSubMeshAgainAsOverlays()
    {
        var cam = MakeCamera();
        var mesh = MeshGenerators.Box(Vector3.One);
        var tris = mesh.Triangles;
        // The indices were read before this call, which replaces submesh 0 with the first 18 of
        // them, or 6 triangles. The rest become submesh 1.
        mesh.SetTriangles(tris[..18], 0);
        mesh.SetTriangles(tris[18..], 1);
        var body = new Material("Standard", "Body");
        var lid = new Material("Standard", "Lid");
        var flash = new Material("Unlit", "Flash") { RenderQueue = Material.TransparentQueue };
        MakeShape("Jar", mesh, Vector3.Zero, body, lid, flash);

        var list = cam.CollectDrawList();
        var draws = list.Items.ToArray().Select(d => (d.Material.Name, d.SubMesh)).ToList();
        // Three materials meet two submeshes: index 2 has no submesh of its own and falls back to
        // the last, 1.
        Assert.Equal(new[] { ("Body", 0), ("Lid", 1), ("Flash", 1) }, draws);
    }

    [Fact]
    public void DrawListPutsOpaqueFirstThenTransparentFarToNearAndSkipsWhatIsNotSeen()
    {
        var cam = MakeCamera();
        var mesh = MeshGenerators.Sphere(0.5f, 8, 6);
        var opaque = new Material("Standard", "Opaque");
        var glass = new Material("Standard", "Glass") { RenderQueue = Material.TransparentQueue };
        var overlay = new Material("Standard", "Overlay") { RenderQueue = Material.TransparentQueue + 100 };
        MakeShape("NearGlass", mesh, new Vector3(0, 0, 0), glass);
        MakeShape("FarGlass", mesh, new Vector3(0, 0, 5), glass);
        // Farther away than both glass shapes, at distance 18 against 15 and 10, so distance alone
        // would draw it first among the transparent ones. Its higher queue must put it last.
        MakeShape("Overlay", mesh, new Vector3(0, 0, 8), overlay);
        MakeShape("FarSolid", mesh, new Vector3(0, 0, 6), opaque);
        MakeShape("NearSolid", mesh, new Vector3(0, 0, 1), opaque);
        MakeShape("Behind", mesh, new Vector3(0, 0, -20), opaque);
        MakeShape("Aside", mesh, new Vector3(50, 0, 0), opaque);
        var hidden = MakeShape("OtherLayer", mesh, Vector3.Zero, opaque);
        hidden.SceneObject.Layer = 8;
        // Clears bit 8 alone, so only the shape on layer 8 is masked out.
        cam.CullingMask = ~(1 << 8);
        MakeShape("Disabled", mesh, Vector3.Zero, opaque).Enabled = false;

        var order = cam.CollectDrawList().Items.ToArray().Select(d => d.Renderer.Name).ToArray();
        // Solids go near to far, at 11 then 16, and glass far to near, at 15 then 10, so that each
        // pane blends over what lies behind it.
        Assert.Equal(new[] { "NearSolid", "FarSolid", "FarGlass", "NearGlass", "Overlay" }, order);

        hidden.SceneObject.SetActive(false);
        // With every layer let through again, only the inactive object can keep the shape out of
        // the list.
        cam.CullingMask = -1;
        Assert.DoesNotContain("OtherLayer", cam.CollectDrawList().Items.ToArray().Select(d => d.Renderer.Name));
    }

    [Fact]
    public void SpriteRendererSizesItsQuadByPixelsPerUnitAndPivot()
    {
        var cam = MakeCamera();
        var tex = new Texture2D(200, 100);
        var go = new SceneObject("Sprite");
        var sr = go.AddComponent<SpriteRenderer>();
        // The right half of the picture, 100 by 100 pixels at 50 per unit, makes a quad of 2 by 2
        // units. Pivot (0, 0) puts its lower left corner at the origin, hence the centre (1, 1).
        // In the texture it starts at 100 / 200 = 0.5.
        sr.Sprite = new Sprite(tex, new Rect(100, 0, 100, 100), new Vector2(0, 0), 50f);
        sr.Color = new Color(1, 0, 0, 0.5f);
        var mesh = sr.Mesh!;
        Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Center);
        Assert.Equal(new Vector2(0.5f, 0), new Vector2(mesh.UV.Min(u => u.X), mesh.UV.Min(u => u.Y)));
        Assert.Equal(new Vector2(1, 1), new Vector2(mesh.UV.Max(u => u.X), mesh.UV.Max(u => u.Y)));
        Assert.All(mesh.Colors, c => Assert.Equal(0.5f, c.A));

        var draw = cam.CollectDrawList().Items[0];
        Assert.Same(tex, draw.Material.MainTexture);
        Assert.True(draw.IsTransparent);
        // The texture belongs on the material drawn for this sprite; set on the built-in one, it
        // would show up wherever else that is used.
        Assert.Null(BuiltinMaterials.UnlitTransparent.MainTexture);
    }

    [Fact]
    public void LineRendererBuildsAStripThatFacesTheCamera()
    {
        var cam = MakeCamera();
        var go = new SceneObject("Line");
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) });
        line.StartWidth = 0.2f;
        line.EndWidth = 0.4f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;

        var draw = cam.CollectDrawList().Items[0];
        var mesh = draw.Mesh;
        // Each of the three positions gives two vertices, one on each side of the line, and each
        // of the two stretches between them gives two triangles. Vertices 0 and 1 are therefore
        // the start and 4 and 5 the end.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(4, mesh.TriangleCount);
        Assert.Equal(0.2f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]), 4);
        Assert.Equal(0.4f, Vector3.Distance(mesh.Vertices[4], mesh.Vertices[5]), 4);
        Assert.Equal(Color.Blue, mesh.Colors[5]);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges taken in index order points to the triangle's front;
            // a positive dot product with the direction to the camera means the camera sees that
            // side.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, cam.Transform.Position - v[t[i]]) > 0, "a triangle of the strip faces away from the camera");
        }
        Assert.True(line.Bounds.Contains(new Vector3(0, 1, 0)));
    }

    /// <summary>
    /// Each kind takes a different path to its mesh, yet the mesh, and a material copy where one is
    /// made, must be destroyed with the object, and the given material must not.
    /// </summary>
    [Theory]
    [InlineData("sprite")]
    [InlineData("line")]
    [InlineData("particles")]
    public void WhatARendererBuildsToDrawGoesWithIt(string kind)
    {
        var cam = MakeCamera();
        var go = new SceneObject(kind);
        var given = new Material("Standard", "Given");
        Renderer r;
        switch (kind)
        {
            case "sprite":
                var sprite = go.AddComponent<SpriteRenderer>();
                sprite.Sprite = new Sprite(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f);
                r = sprite;
                break;
            case "line":
                var line = go.AddComponent<LineRenderer>();
                line.SetPositions(new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0) });
                r = line;
                break;
            default:
                var ps = go.AddComponent<ParticleSystem>();
                // Stopped and then given one particle by hand, so there is exactly something to
                // draw without stepping the world.
                ps.Stop();
                ps.EmitAt(Vector3.Zero, 1);
                r = go.AddComponent<ParticleRenderer>();
                break;
        }
        r.SharedMaterial = given;
        // Mesh and material are held from here on, because their state is checked after the
        // renderer is gone.
        var draw = cam.CollectDrawList().Items[0];
        var built = draw.Mesh;
        // Sprites draw a textured copy and billboards a blended copy of an opaque material; lines draw it as given.
        Assert.Equal(kind != "line", !ReferenceEquals(given, draw.Material));

        EngineObject.DestroyNow(go);
        Assert.False(built.IsAlive);
        // A material drawn as given stays alive; a copy made for drawing must be destroyed.
        Assert.Equal(ReferenceEquals(given, draw.Material), draw.Material.IsAlive);
        Assert.True(given.IsAlive);
    }

    [Fact]
    public void BuildingADrawListAllocatesNothingOnceWarm()
    {
        var cam = MakeCamera();
        var mesh = MeshGenerators.Sphere(0.5f, 8, 6);
        var glass = new Material("Standard") { RenderQueue = Material.TransparentQueue };
        // Every fourth sphere is glass, 13 of 50, and the other 37 have a material each, so both
        // the opaque and the transparent sorting have work to do.
        for (int i = 0; i < 50; i++) MakeShape($"S{i}", mesh, new Vector3(i % 10 - 5, i / 10 - 2, i % 3), i % 4 == 0 ? glass : new Material());
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(new Texture2D(4, 4), new Vector2(0.5f));
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.One, new Vector3(2, 0, 0) });
        // The first rounds may build meshes and material copies and grow lists; only what follows
        // is measured.
        for (int i = 0; i < 3; i++) cam.CollectDrawList();

        var renderers = run.World.GetSystem<RenderRegistry>().Renderers;
        long bytes = AllocationMeter.Steady(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                // Turning every object each round keeps the list from being built on unchanged
                // transforms, which would make the measurement too easy.
                for (int k = 0; k < renderers.Count; k++) renderers[k].Transform.Rotate(new Vector3(0, 5, 0));
                cam.CollectDrawList();
            }
        });
        Assert.Equal(0, bytes);
        // The upper end is the 50 spheres plus the sprite and the line.
        Assert.InRange(cam.CollectDrawList().Count, 40, 52); // a few spheres stand outside the view
    }

    [Fact]
    public void MeshBoundsFollowTheVerticesUntilAssigned()
    {
        var mesh = new Mesh { Vertices = new[] { new Vector3(-1, 0, 0), new Vector3(3, 2, 1) } };
        // The vertices span -1 to 3, 0 to 2 and 0 to 1, which puts the centre at (1, 1, 0.5).
        Assert.Equal(new Vector3(1, 1, 0.5f), mesh.Bounds.Center);
        int version = mesh.Version;
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(10));
        Assert.Equal(new Vector3(5), mesh.Bounds.Extents);
        // Assigned bounds change no vertex data, so the version stays as it was.
        Assert.Equal(version, mesh.Version);
        // New vertices discard the assigned bounds: the extents drop from 5 to 0.5.
        mesh.Vertices = new[] { Vector3.Zero, Vector3.One };
        Assert.Equal(new Vector3(0.5f), mesh.Bounds.Extents);
    }
}
