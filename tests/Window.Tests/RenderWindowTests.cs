/*
 * Renders small scenes in a real window and checks single pixels of the captures, along with the
 * GPU resource statistics. Each test builds its scene in the callback given to
 * WindowHarness.Start, steps or captures frames, and reaches engine state through h.Run. Expected
 * positions come either from the camera's own projection or from fixed pixel arithmetic on a 540 ×
 * 960 window, counted from the lower left. Shape and OrthographicCamera are the shared building
 * blocks.
 */
using System.Numerics;
using Glossworks.Engine.Raylib;

namespace Glossworks.Window.Tests;

public class RenderWindowTests
{
    /// <summary>
    /// These colours lie far apart compared with the tolerances used: in bytes Sky is about (158,
    /// 204, 242) and Rose about (235, 107, 140), so a pixel cannot pass as both.
    /// </summary>
    private static readonly Color Sky = new(0.62f, 0.80f, 0.95f, 1f);
    private static readonly Color Rose = new(0.92f, 0.42f, 0.55f, 1f);
    private static readonly Color FeedBackground = new(0.35f, 0.80f, 0.45f, 1f);
    private static readonly Color Lemon = new(0.98f, 0.90f, 0.30f, 1f);

    /// <summary>
    /// A lit sphere (upper left) and a quad (lower right) showing what a second camera sees: a lemon box in
    /// the upper half of its view, over green.
    /// </summary>
    private static void BuildScene(World world)
    {
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.BackgroundColor = Sky;
        cam.FieldOfView = 40f;

        // Light along +z: it meets the sphere's front face head on, so its centre shows its own colour.
        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        // Sun 0.6 plus ambient 0.4 adds up to 1, so a surface facing the light shows its base
        // colour unscaled. Changing either one shifts the ball's centre away from Rose.
        sun.Intensity = 0.6f;
        RenderSettings.AmbientColor = new Color(0.4f, 0.4f, 0.4f, 1f);

        var ballMaterial = new Material("Standard", "Ball");
        ballMaterial.SetColor("_BaseColor", Rose);
        // No gloss, so no highlight brightens the centre that is compared with Rose.
        ballMaterial.SetFloat("_BaseGlossiness", 0f);
        Shape("Ball", MeshGenerators.Sphere(1.2f, 48, 32), new Vector3(-1.5f, 1.8f, 0), ballMaterial);

        // The second camera looks at a box far off to the side, drawing into a texture.
        var feed = new RenderTexture(128, 128, 24, name: "Feed");
        var feedCamObject = new SceneObject("Feed Camera");
        // At x = 100 the feed's camera and box are far outside the main camera's view, which is
        // only about 4 units wide at the origin.
        feedCamObject.Transform.Position = new Vector3(100, 0, -5);
        var feedCam = feedCamObject.AddComponent<Camera>();
        feedCam.TargetTexture = feed;
        feedCam.BackgroundColor = FeedBackground;
        // A depth below the main camera's makes this camera draw first, so the feed is filled
        // before the quad shows it.
        feedCam.Depth = -1;
        var boxMaterial = new Material("Unlit", "Box");
        boxMaterial.SetColor("_BaseColor", Lemon);
        // The box spans y from 0.7 to 1.7 while its camera looks along y = 0, so it appears only
        // above the middle of the feed. That asymmetry is what reveals a picture turned upside
        // down.
        Shape("Box", MeshGenerators.Box(new Vector3(1.5f, 1f, 1f)), new Vector3(100, 1.2f, 0), boxMaterial);

        var screenMaterial = new Material("Unlit", "Screen");
        screenMaterial.MainTexture = feed;
        Shape("Screen", MeshGenerators.Quad(3, 3), new Vector3(1.5f, -1.8f, 0), screenMaterial);
    }

    /// <summary>A main camera looking along +z at the origin, 8 units high, over the sky colour.</summary>
    private static void OrthographicCamera()
    {
        var go = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        // The size is half the view's height. With a 540 × 960 window the view is 8 × 540 / 960 =
        // 4.5 units wide, so x from -2.25 to 2.25 is visible.
        cam.OrthographicSize = 4;
        cam.BackgroundColor = Sky;
    }

    /// <summary>
    /// Creating the object is enough to place it in the scene, so callers use this inside a build
    /// callback or h.Run. The mesh and material are assigned as shared, and the renderer is
    /// returned so that callers can add materials, set a layer or keep the object.
    /// </summary>
    private static MeshRenderer Shape(string name, Mesh mesh, Vector3 position, Material material)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void TheWindowDrawsLitShapesOverTheBackgroundAndACameraFeedOnAQuad()
    {
        using var h = WindowHarness.Start(BuildScene);
        h.Frames(3);
        var shot = h.Capture("scene");
        // The fixed coordinates in these tests rest on this size; the window's middle is (270,
        // 480).
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // The ball is projected at z = -1.2, the point of its surface nearest the camera (radius
        // 1.2 around z = 0), because that point faces the light.
        var (ball, screen, cam) = h.Run(() =>
        {
            var c = Camera.Main!;
            return (c.WorldToScreenPoint(new Vector3(-1.5f, 1.8f, -1.2f)), c.WorldToScreenPoint(new Vector3(1.5f, -1.8f, 0)), c);
        });
        Assert.True(ball.Y > 480 && ball.X < 270, "the ball stands in the upper left");

        Pixels.AssertNear(Rose, Pixels.At(shot, (int)ball.X, (int)ball.Y), "centre of the ball", 8);
        Pixels.AssertNear(Sky, Pixels.At(shot, 5, 5), "lower-left corner");
        Pixels.AssertNear(Sky, Pixels.At(shot, 534, 954), "upper-right corner");
        // The ball is lit from the front: its rim, turned away from the light, is darker than its centre.
        var rim = Pixels.At(shot, (int)ball.X, (int)ball.Y + 60);
        Assert.True(rim.R < Pixels.At(shot, (int)ball.X, (int)ball.Y).R, "the ball is shaded");

        // The quad shows the feed: green around, the lemon box in its upper half, the right way up.
        float quarter = h.Run(() => Vector3.Distance(cam.WorldToScreenPoint(new Vector3(1.5f, -1.8f + 1.2f, 0)), screen));
        // Despite its name, quarter is the on-screen length of 1.2 units. The quad reaches 1.5
        // units from its centre, so this sample lies 80% of the way down to its lower edge.
        Pixels.AssertNear(FeedBackground, Pixels.At(shot, (int)screen.X, (int)(screen.Y - quarter)), "lower part of the feed");
        // 0.55 × 1.2 = 0.66 units above the centre, 44% of the way to the upper edge, where the
        // box shows.
        Pixels.AssertNear(Lemon, Pixels.At(shot, (int)screen.X, (int)(screen.Y + quarter * 0.55f)), "box in the feed's upper half");

        // Read back on the CPU, the feed texture holds the same picture, bottom row first.
        var feed = h.Run(() => (RenderTexture)World.Current!.FindAll<Camera>().First(c => c.TargetTexture != null).TargetTexture!);
        // Row 4 is near the bottom. Row 80 is 16 of the 64 rows above the middle, a quarter of the
        // way up the upper half, inside the box's image.
        var (bottom, upper) = h.Run(() => (feed.GetPixel(64, 4), feed.GetPixel(64, 64 + 16)));
        Pixels.AssertNear(FeedBackground, bottom.ToColor32(), "feed texture, bottom");
        Pixels.AssertNear(Lemon, upper.ToColor32(), "feed texture, above the middle");
    }

    [Fact]
    public void ADisabledCameraRendersOnDemandIntoATextureThatReadsBackTheRightWayUp()
    {
        using var h = WindowHarness.Start(world =>
        {
            var go = new SceneObject("Photo Camera");
            go.Transform.Position = new Vector3(0, 0, -5);
            var photo = go.AddComponent<Camera>();
            // Disabled, so the camera draws only when Render is called.
            photo.Enabled = false;
            photo.Orthographic = true;
            photo.OrthographicSize = 2;
            photo.BackgroundColor = Color.White;
            var top = new Material("Unlit", "Top");
            top.SetColor("_BaseColor", Rose);
            // Size 2 shows 4 units over 64 pixels, 16 pixels a unit. The quad spans y from 0 to 2
            // and so fills rows 32 to 63, leaving the lower half white.
            Shape("Top", MeshGenerators.Quad(4, 2), new Vector3(0, 1, 0), top);
        });
        var picture = h.Run(() =>
        {
            // The search must include inactive components, or the disabled camera would not be
            // found and Single would throw.
            var cam = World.Current!.FindAll<Camera>(includeInactive: true).Single();
            var rt = new RenderTexture(64, 64, 24);
            cam.TargetTexture = rt;
            cam.Render();
            cam.TargetTexture = null;
            // ReadPixels copies from the active render texture, so rt has to be active before the
            // call; it is reset afterwards so that later reads and draws do not use it.
            RenderTexture.Active = rt;
            var tex = new Texture2D(64, 64);
            tex.ReadPixels(new Rect(0, 0, 64, 64), 0, 0);
            RenderTexture.Active = null;
            return tex;
        });
        Pixels.AssertNear(Rose, Pixels.At(picture, 32, 60), "upper half of the photo");
        Pixels.AssertNear(Color.White, Pixels.At(picture, 32, 4), "lower half of the photo");
    }

    [Fact]
    public void AMaterialWithAMissingShaderDrawsWithTheStandardOneAndIsReportedOnce()
    {
        using var h = WindowHarness.Start(world =>
        {
            var go = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            go.Transform.Position = new Vector3(0, 0, -5);
            go.AddComponent<Camera>().BackgroundColor = Sky;
            var odd = new Material("Nowhere/Missing", "Odd");
            odd.SetColor("_BaseColor", Lemon);
            Shape("Odd", MeshGenerators.Box(Vector3.One * 2), Vector3.Zero, odd);
            Shape("Odd Too", MeshGenerators.Box(Vector3.One), new Vector3(3, 0, 0), odd);
        });
        var shot = h.Capture("missing-shader");
        var centre = Pixels.At(shot, 270, 480);
        Assert.False(Pixels.Near(centre, Sky, 20), "the box is drawn");
        // The scene sets up no light of its own, so the exact shade is left open: red and green
        // must stay strong and blue must stay below red.
        Assert.True(centre.R > 100 && centre.G > 90 && centre.B < centre.R, $"the box keeps its lemon colour, lit: {centre}");
        // Assert.Single fails on no match as well as on two, so the missing shader must be named
        // in exactly one warning, though two shapes use the material.
        Assert.Single(h.Runner.LogsAtLeast(LogLevel.Warning), l => l.Message.Contains("Nowhere/Missing"));
    }

    [Fact]
    public void OverlayPassesSpritesAndLinesShowWhereTheyStand()
    {
        using var h = WindowHarness.Start(world =>
        {
            OrthographicCamera();

            // A blue box with a half-transparent white flash drawn over it as an extra material.
            var body = new Material("Unlit", "Body");
            body.SetColor("_BaseColor", new Color(0.2f, 0.3f, 0.9f, 1f));
            var flash = new Material("Unlit", "Flash") { RenderQueue = Material.TransparentQueue };
            // Half white over the body gives 0.5 + 0.5 × (0.2, 0.3, 0.9) = (0.6, 0.65, 0.95), the
            // colour expected below.
            flash.SetColor("_BaseColor", new Color(1, 1, 1, 0.5f));
            var box = Shape("Flashing", MeshGenerators.Box(Vector3.One * 2), new Vector3(0, 2, 0), body);
            // The second material draws the same mesh again. Its transparent queue places it after
            // the opaque body, which blending needs.
            box.SharedMaterials = new[] { body, flash };

            // A sprite from the right half of a two-colour picture, and a lemon line across the bottom.
            var picture = new Texture2D(4, 2) { Filter = FilterMode.Point };
            for (int x = 0; x < 4; x++)
                for (int y = 0; y < 2; y++)
                    picture.SetPixel(x, y, x < 2 ? Color.Black : Rose);
            picture.Apply();
            var sprite = new SceneObject("Sprite");
            sprite.Transform.Position = new Vector3(-1, -1, 0);
            // The rectangle takes columns 2 and 3, the rose half. At 1 pixel a unit with a centred
            // pivot, the sprite covers 2 × 2 units around (-1, -1); black at its centre would mean
            // the wrong half was used.
            sprite.AddComponent<SpriteRenderer>().Sprite = new Sprite(picture, new Rect(2, 0, 2, 2), new Vector2(0.5f, 0.5f), 1f);

            var line = new SceneObject("Line").AddComponent<LineRenderer>();
            line.SetPositions(new[] { new Vector3(-2, -3, 0), new Vector3(2, -3, 0) });
            line.StartWidth = line.EndWidth = 0.5f;
            line.StartColor = line.EndColor = Lemon;
        });
        var shot = h.Capture("overlays");
        // Orthographic size 4 over 960 pixels: 120 pixels a unit, the origin at (270, 480).
        Pixels.AssertNear(new Color(0.6f, 0.65f, 0.95f, 1f), Pixels.At(shot, 270, 480 + 240), "box under its flash");
        Pixels.AssertNear(Rose, Pixels.At(shot, 270 - 120, 480 - 120), "sprite");
        Pixels.AssertNear(Lemon, Pixels.At(shot, 270, 480 - 360), "line");
        // Half the line's width is 0.25 units, or 30 pixels, so 45 pixels up is 15 clear of its
        // edge.
        Pixels.AssertNear(Sky, Pixels.At(shot, 270, 480 - 360 + 45), "just above the line");
    }

    [Fact]
    public void ASecondCameraDrawsOverTheFirstInItsOwnRectangle()
    {
        using var h = WindowHarness.Start(world =>
        {
            var main = new SceneObject("Main") { Tag = Camera.MainCameraTag };
            main.Transform.Position = new Vector3(0, 0, -10);
            var a = main.AddComponent<Camera>();
            a.BackgroundColor = Sky;
            var inset = new SceneObject("Inset");
            inset.Transform.Position = new Vector3(0, 0, -10);
            var b = inset.AddComponent<Camera>();
            b.Depth = 1;
            b.ClearFlags = CameraClearFlags.DepthOnly;
            // The rectangle is in fractions of the window from the lower left: x from 270 to 540
            // and y from 0 to 480 in pixels.
            b.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
            b.CullingMask = 1 << 8;

            // A wall only the main camera sees, nearer than a lemon box only the inset sees: the inset clears
            // depth, so its box still shows over the wall, and only inside its rectangle.
            var wallMaterial = new Material("Unlit", "Wall");
            wallMaterial.SetColor("_BaseColor", Rose);
            Shape("Wall", MeshGenerators.Quad(40, 40), new Vector3(0, 0, -2), wallMaterial);
            var boxMaterial = new Material("Unlit", "Box");
            boxMaterial.SetColor("_BaseColor", Lemon);
            // Layer 8 matches the inset's mask of 1 << 8; if the two differ, the inset draws no
            // box. The wall stays on its default layer, out of the inset's view.
            Shape("Box", MeshGenerators.Box(new Vector3(30, 30, 1)), Vector3.Zero, boxMaterial).SceneObject.Layer = 8;
        });
        var shot = h.Capture("two-cameras");
        Pixels.AssertNear(Rose, Pixels.At(shot, 100, 700), "main camera, upper left");
        Pixels.AssertNear(Rose, Pixels.At(shot, 100, 100), "main camera, lower left");
        Pixels.AssertNear(Lemon, Pixels.At(shot, 400, 240), "inset camera, lower right");
        // Shares its column with the inset sample but lies above y = 480, so lemon here would mean
        // the inset drew outside its rectangle.
        Pixels.AssertNear(Rose, Pixels.At(shot, 400, 700), "above the inset");
    }

    [Fact]
    public void AMeshRewrittenEveryFrameShowsEachVersionInTheSameGpuBuffers()
    {
        // Set by the build callback and kept, so that the loop can rewrite the very mesh the
        // renderer shows.
        Mesh? strip = null;
        using var h = WindowHarness.Start(world =>
        {
            OrthographicCamera();
            var m = new Material("Unlit", "Strip");
            m.SetColor("_BaseColor", Lemon);
            strip = MeshGenerators.Quad(1, 8);
            Shape("Strip", strip, Vector3.Zero, m);
        });
        long? bytes = null;
        for (int frame = 0; frame < 6; frame++)
        {
            // Move the strip by rewriting its vertices in place, as a particle mesh is rewritten.
            float x = -2 + frame * 0.8f;
            h.Run(() =>
            {
                // Only X changes; the strip keeps its height of 8 units, which fills the view, so
                // any row would find it.
                var v = strip!.Vertices;
                // The quad's corners 1 and 2 are its right side.
                for (int i = 0; i < v.Length; i++) v[i].X = i is 1 or 2 ? x + 0.5f : x - 0.5f;
                // Marks the in-place edit so that the new vertices are uploaded; writing to the
                // elements does not announce itself.
                strip.MarkChanged();
            });
            var shot = h.Capture();
            // 120 pixels a unit from the middle column: in frame 5, x = -2 + 5 × 0.8 = 2 and the
            // column is 270 + 240 = 510.
            int column = 270 + (int)(x * 120);
            Pixels.AssertNear(Lemon, Pixels.At(shot, column, 480), $"strip at x = {x} in frame {frame}");
            Pixels.AssertNear(Sky, Pixels.At(shot, column - 90, 480), $"left of the strip in frame {frame}");
            var stats = h.Run(() => h.Window.Resources.Stats);
            // The first frame sets the baseline. Later frames must match it exactly, so a rewrite
            // that allocated further buffers would fail.
            bytes ??= stats.Bytes;
            Assert.Equal(bytes, stats.Bytes);
        }
    }

    [Fact]
    public void GpuMemoryDoesNotGrowAcrossLevels()
    {
        using var h = WindowHarness.Start(world =>
        {
            var go = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            go.Transform.Position = new Vector3(0, 0, -20);
            go.AddComponent<Camera>();
        });
        // Dropped assets are never destroyed explicitly and leave only by going unused for this
        // many frames. The 150 frames stepped per level leave ample room for that.
        h.Run(() => h.Window.Resources.EvictAfterFrames = 30);

        // Each level makes its own meshes and textures; the previous level's objects are destroyed, and
        // only half of them destroy their assets too (the rest are simply dropped).
        var levels = new List<SceneObject>();
        GpuMemoryStats? afterFirst = null;
        for (int level = 0; level < 4; level++)
        {
            h.Run(() =>
            {
                // The list holds just the previous level's objects and is empty on the first pass.
                // Clearing it also keeps the test from holding on to destroyed objects.
                foreach (var o in levels) EngineObject.Destroy(o);
                levels.Clear();
                for (int i = 0; i < 12; i++)
                {
                    var tex = new Texture2D(32, 32);
                    tex.Fill(Rose);
                    tex.Apply();
                    var m = new Material("Standard") { MainTexture = tex };
                    var r = Shape($"Piece {i}", MeshGenerators.Sphere(0.5f, 16, 12), new Vector3(i - 6, level % 2, 0), m);
                    levels.Add(r.SceneObject);
                    // Pieces 0, 2, 4 and so on, six of the twelve, destroy their mesh and texture;
                    // the other six test eviction.
                    if (i % 2 == 0) r.SceneObject.AddComponent<DestroysItsAssets>();
                }
            });
            h.Frames(150);
            var stats = h.Run(() => h.Window.Resources.Stats);
            // Taken after the first level has settled, so each later level is compared with one
            // level's worth of resources and a leak of even one mesh or texture shows.
            afterFirst ??= stats;
            Assert.Equal(afterFirst.Value.Meshes, stats.Meshes);
            Assert.Equal(afterFirst.Value.Textures, stats.Textures);
            Assert.Equal(afterFirst.Value.Bytes, stats.Bytes);
        }
        // Twelve pieces with a mesh each. This rules out constant figures that come from nothing
        // having been uploaded.
        Assert.Equal(12, afterFirst!.Value.Meshes);
    }

    /// <summary>
    /// Expects a piece built by Shape whose material has a main texture, as it reads both
    /// components without a null check. The material itself is not destroyed.
    /// </summary>
    private sealed class DestroysItsAssets : Component
    {
        protected override void OnDestroy()
        {
            var r = GetComponent<MeshRenderer>()!;
            EngineObject.Destroy(GetComponent<MeshFilter>()!.SharedMesh);
            EngineObject.Destroy(r.SharedMaterial!.MainTexture);
        }
    }
}
