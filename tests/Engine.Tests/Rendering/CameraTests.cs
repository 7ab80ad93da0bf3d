/*
 * Tests how cameras map between world, viewport and screen, which camera counts as the main one,
 * the order they are listed in, and what headless rendering and screen capture put into pixels.
 * Most tests build cameras through one helper with fixed view sizes on a 540 x 960 screen, so
 * expected coordinates can be worked out by hand. Cameras register themselves in static lists,
 * which makes creation order, tags and depths part of several tests. The runner supplies the
 * screen, the log and the data folder, and is disposed after each test.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    /// <summary>
    /// The aspect is 540 / 960 = 0.5625, and the pixel values expected below depend on it.
    /// </summary>
    private readonly HeadlessRunner run = new(screenWidth: 540, screenHeight: 960);

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Sets both the field of view and the orthographic size, and the projection flag decides which
    /// one counts. Half the view is 25 degrees high in perspective and 4 units high in orthographic
    /// mode.
    /// </summary>
    private static Camera MakeCamera(bool ortho, Vector3 position, Vector3 euler, string tag = "MainCamera")
    {
        var go = new SceneObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.FieldOfView = 50f;
        cam.OrthographicSize = 4f;
        return cam;
    }

    /// <summary>
    /// The columns are projection, camera position, Euler angles and target. Each target must lie
    /// in front of its camera, or the depth check fails first. For example, the camera at height 20
    /// pitched by 90 degrees looks straight down, so its target at height 0 has depth 20.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> Poses => new()
    {
        { false, Vector3.Zero, Vector3.Zero, new Vector3(0.5f, -1f, 6f) },
        { false, new Vector3(2, 3, -10), new Vector3(20, 30, 0), new Vector3(1, 1, 1) },
        { false, new Vector3(-4, 8, 2), new Vector3(60, 200, 10), new Vector3(-3, 2, 1) },
        { true, Vector3.Zero, Vector3.Zero, new Vector3(1.5f, -2f, 5f) },
        { true, new Vector3(1, 20, -3), new Vector3(90, 0, 0), new Vector3(2, 0, 4) },
        { true, new Vector3(-5, 2, 7), new Vector3(15, 135, 5), new Vector3(0, 3, 0) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenAndWorldPointsRoundTripAndRaysPassThroughThePoint(bool ortho, Vector3 position, Vector3 euler, Vector3 target)
    {
        var cam = MakeCamera(ortho, position, euler);
        var screen = cam.WorldToScreenPoint(target);
        Assert.True(screen.Z > 0, "the target stands in front of the camera");

        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(back, target) < 1e-3f, $"round trip gave {back} for {target}");

        var ray = cam.ScreenPointToRay(screen);
        // The projection onto the ray is a distance only because the direction has unit length.
        // The point at that distance must then be the target itself.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(along > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f, "the ray misses the point it was made from");

        var viewport = cam.WorldToViewportPoint(target);
        Assert.True(Vector3.Distance(cam.ViewportToWorldPoint(viewport), target) < 1e-3f);
        Assert.True(Vector3.Distance(cam.ViewportPointToRay(viewport).Direction, ray.Direction) < 1e-4f);
    }

    [Fact]
    public void PerspectiveEdgesMatchTheFieldOfViewAndTheScreen()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // At depth 10 half the view height is 10 * tan(25°) = 4.663, and half the width is 4.663 *
        // 0.5625 = 2.623. These offsets must land exactly on the screen's corners.
        float z = 10f, top = z * MathF.Tan(25f * MathF.PI / 180f), right = top * 540f / 960f;
        AssertNear(new Vector3(270, 480, z), cam.WorldToScreenPoint(new Vector3(0, 0, z)));
        AssertNear(new Vector3(540, 960, z), cam.WorldToScreenPoint(new Vector3(right, top, z)));
        AssertNear(new Vector3(0, 0, z), cam.WorldToScreenPoint(new Vector3(-right, -top, z)));
        // Screen y grows upwards, like the world's y.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, z)).Y > 480);
        AssertNear(Vector3.UnitZ, cam.ScreenPointToRay(new Vector2(270, 480)).Direction);
    }

    [Fact]
    public void OrthographicSizeIsHalfTheViewHeightAndRaysAreParallel()
    {
        var cam = MakeCamera(true, new Vector3(0, 0, -5), Vector3.Zero);
        // Half the height is 4, so half the width is 4 * 0.5625 = 2.25. The depth is measured from
        // the camera: 2 - (-5) = 7.
        AssertNear(new Vector3(540, 960, 7), cam.WorldToScreenPoint(new Vector3(4f * 540f / 960f, 4f, 2f)));
        var a = cam.ScreenPointToRay(new Vector2(10, 10));
        var b = cam.ScreenPointToRay(new Vector2(500, 900));
        AssertNear(Vector3.UnitZ, a.Direction);
        AssertNear(Vector3.UnitZ, b.Direction);
        // Rays start on the near plane and not at the camera's own position.
        Assert.Equal(-5f + cam.NearClipPlane, a.Origin.Z, 4);
    }

    [Fact]
    public void ViewportRectangleAndTargetTextureDecidePixelCoordinates()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        // Half of 540 x 960, starting at x = 270. The centre of that rectangle is x = 270 + 135 =
        // 405 and y = 240, where a point straight ahead must appear.
        Assert.Equal(new Rect(270, 0, 270, 480), cam.PixelRect);
        AssertNear(new Vector3(405, 240, 3), cam.WorldToScreenPoint(new Vector3(0, 0, 3)));
        AssertNear(new Vector3(0.5f, 0.5f, 3), cam.ScreenToViewportPoint(new Vector3(405, 240, 3)));

        cam.Rect = new Rect(0, 0, 1, 1);
        cam.TargetTexture = new RenderTexture(100, 50);
        // With a target texture the pixel size comes from the texture, 100 / 50 = 2, and no longer
        // from the screen.
        Assert.Equal(2f, cam.Aspect);
        AssertNear(new Vector3(50, 25, 3), cam.WorldToScreenPoint(new Vector3(0, 0, 3)));
    }

    [Fact]
    public void MainCameraIsTheFirstEnabledCameraTaggedMainCamera()
    {
        // Created first, so a lookup that ignored the tag would return this camera.
        var other = MakeCamera(false, Vector3.Zero, Vector3.Zero, tag: "Untagged");
        var first = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // Switches off the whole object and not just the component: a camera on an inactive object
        // must not count either.
        second.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.NotNull(other);
    }

    [Fact]
    public void CamerasDrawInDepthOrderAndADisabledCameraStillRendersOnDemand()
    {
        var a = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var c = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        a.Depth = 5;
        b.Depth = -1;
        // The lowest depth comes first. Camera c keeps its default depth, which sorts between -1
        // and 5, and the result differs from the creation order a, b, c.
        Assert.Equal(new[] { b, c, a }, Camera.AllCameras.ToArray());
        c.Enabled = false;
        Assert.Equal(new[] { b, a }, Camera.AllCameras.ToArray());

        var rt = new RenderTexture(8, 8);
        c.TargetTexture = rt;
        c.BackgroundColor = new Color(1, 0, 0, 1);
        // The camera is still disabled here, so it is missing from the list above but must draw
        // when asked directly.
        c.Render();
        Assert.Equal(new Color32(255, 0, 0, 255), rt.Pixels32[8 * 8 - 1]);

        // A camera that clears only depth leaves the colours alone.
        c.ClearFlags = CameraClearFlags.DepthOnly;
        c.BackgroundColor = Color.Blue;
        c.Render();
        Assert.Equal(new Color32(255, 0, 0, 255), rt.Pixels32[0]);
    }

    [Fact]
    public void HeadlessScreenCaptureShowsEachScreenCamerasBackgroundInItsRectangle()
    {
        var full = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        full.BackgroundColor = new Color(0, 1, 0, 1);
        var corner = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // The higher depth draws later, so blue covers green where the rectangles overlap.
        corner.Depth = 1;
        corner.Rect = new Rect(0, 0, 0.5f, 0.5f);
        corner.BackgroundColor = new Color(0, 0, 1, 1);
        var shot = ScreenCapture.CaptureAsTexture();
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // Pixels are indexed as y * width + x. Point (10, 10) lies inside the 270 x 480 corner,
        // and (500, 900) lies outside it.
        Assert.Equal(new Color32(0, 0, 255, 255), shot.Pixels32[10 * 540 + 10]);
        Assert.Equal(new Color32(0, 255, 0, 255), shot.Pixels32[900 * 540 + 500]);

        var file = Path.Combine(run.DataFolder, "shots", "screen.png");
        Assert.True(ScreenCapture.CaptureToFile(file));
        var back = PngCodec.Decode(File.ReadAllBytes(file), "screen")!;
        Assert.Equal(shot.Pixels32, back.Pixels32);
        Assert.False(File.Exists(file + ".tmp"));

        // A folder where the file should be: refused, logged, nothing else lost.
        Directory.CreateDirectory(Path.Combine(run.DataFolder, "taken.png"));
        Assert.False(ScreenCapture.CaptureToFile(Path.Combine(run.DataFolder, "taken.png")));
        Assert.Contains(run.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("taken.png"));
        Assert.False(File.Exists(Path.Combine(run.DataFolder, "taken.png.tmp")));
    }

    /// <summary>
    /// The tolerance grows with the length of the expected vector, because screen coordinates carry
    /// larger float errors. For (540, 960, 10), of length about 1101, it allows about 1.1 pixels;
    /// for a unit direction it stays at 0.001.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
