/*
 * Drives two painting components, SplatMap and test, with simulated pointer input and reads the
 * colours back from the textures they paint. Scene builds a quad and a camera, and leaves the quad
 * inactive so that a test can add and set up its painter before activating it. ScreenOf turns a
 * point on the quad into the screen position to press, and RedAt reads that same point from the
 * map.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.toolkits.devtools;

public class SplatDemoTests
{
    // A 10 × 10 quad (presses stay off its diagonal, where the two triangles meet) facing a camera 10 units in front of it, filling the middle of the screen.
    private static (Camera cam, SceneObject canvas) Scene(string layer = "Default")
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var canvas = new SceneObject("Canvas") { Layer = Layers.NameToLayer(layer) };
        // Activation has to wait until the painter and its camera are set; both tests fetch the
        // map only after SetActive(true).
        canvas.SetActive(false);
        var quad = MeshGenerators.Quad(10f, 10f);
        canvas.AddComponent<MeshFilter>().SharedMesh = quad;
        canvas.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit");
        canvas.AddComponent<MeshCollider>().Mesh = quad;
        return (cam, canvas);
    }

    private static Vector2 ScreenOf(Camera cam, float x, float y)
    {
        var p = cam.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Quad coordinates run from -5 to 5 and texture coordinates from 0 to 1, so x = -3 reads at
    /// 0.2 and x = 4 at 0.9.
    /// </summary>
    private static float RedAt(Texture2D map, float x, float y) => map.GetPixelBilinear(x / 10f + 0.5f, y / 10f + 0.5f).R;

    [Fact]
    public void ASlowDragPaintsAContinuousTrailWhileTheButtonIsHeld()
    {
        using var run = new HeadlessRunner();
        var (cam, canvas) = Scene();
        var demo = canvas.AddComponent<SplatMap>();
        demo._Camera = cam;
        canvas.SetActive(true);
        var map = demo._SplatMap!;
        Assert.Same(map, canvas.GetComponent<MeshRenderer>()!.Material.GetTexture("_Splat"));
        Assert.Equal((1024, 1024), (map.Width, map.Height));

        run.Pointer.Press(ScreenOf(cam, -3, 0));
        // Moves of 0.3 units with a step after each take the pointer from x = -3 to x = 3.
        for (int i = 0; i <= 20; i++)
        {
            run.Pointer.MoveTo(ScreenOf(cam, -3 + 0.3f * i, 0));
            run.Step();
        }
        run.Pointer.Release();
        run.Step();
        // The button is up during this move, so (4, 3) must stay unpainted.
        run.Pointer.MoveTo(ScreenOf(cam, 4, 3));
        run.Step();

        for (float x = -3f; x <= 3f; x += 0.25f) Assert.True(RedAt(map, x, 0) > 0.5f, $"painted at x {x}");
        Assert.Equal(0f, RedAt(map, 4, 3));
        Assert.Equal(0f, RedAt(map, 0, 2));
    }

    [Fact]
    public void ATestPressOnTheLipMaskPaintsRedAndAMissPaintsAndLogsNothing()
    {
        using var run = new HeadlessRunner();
        var (cam, canvas) = Scene("LipMask");
        var painter = canvas.AddComponent<test>();
        canvas.SetActive(true);
        var map = painter.splatMapper.splatMap!;

        run.Pointer.Tap(ScreenOf(cam, 1, 2));
        run.Frames(2);
        Assert.True(RedAt(map, 1, 2) > 0.5f);
        Assert.Single(run.Logs, l => l.Message == "hit");
        Assert.Same(map, canvas.GetComponent<MeshRenderer>()!.Material.MainTexture);

        // Off the LipMask layer the same quad counts as a miss. The log is cleared so that the
        // earlier "hit" cannot be counted again.
        canvas.Layer = Layers.NameToLayer("Default");
        run.ClearLogs();
        run.Pointer.Tap(ScreenOf(cam, -2, -1));
        run.Frames(2);
        Assert.Equal(0f, RedAt(map, -2, -1));
        Assert.DoesNotContain(run.Logs, l => l.Message == "hit");
    }
}
