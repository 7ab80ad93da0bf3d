using System.Numerics;
using Glossworks.StableFluids;

namespace Glossworks.Window.Tests;

/// <summary>
/// A shipped bowl seen from above while a scripted drag stirs its fluid: the dye trail shows over the liquid
/// along the drag, and the liquid away from it looks as it did before.
/// </summary>
public class FluidWindowCheck
{
    private static readonly Color Dye = new(0.1f, 0.25f, 0.95f, 1f);

    private static Fluid? fluid;
    private static Camera? camera;

    private static void Build(World world)
    {
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 24, -9);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = Color.FromHex("#FBEFF5");
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 1.1f, 0f);
        sun.AddComponent<DirectionalLight>();

        Fluid.ResetInstance();
        var template = MeshAssets.Instance!.bowls.First(b => b.mixType == IngredientBowl.MixType.Stir);
        var bowl = EngineObject.Instantiate(template);
        // Half full, so the whole surface shows above the bowl's floor.
        bowl.liquidMr!.Transform.LocalPosition = new Vector3(0, 0.5f * bowl.maxLiquidY, 0);
        fluid = Fluid.Instance;
        fluid?.SetColor(Dye);
        // Stepped by the check at a steady frame time: the window's own frames take what the machine gives.
        if (fluid != null) fluid.Enabled = false;
    }

    /// <summary>Where a point of the fluid's texture shows on screen (pixels from the lower left).</summary>
    private static (int x, int y) OnScreen(Vector2 uv)
    {
        var disc = fluid!.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Extents.X;
        var local = new Vector3((uv.X * 2 - 1) * disc, 0, (uv.Y * 2 - 1) * disc);
        var s = camera!.WorldToScreenPoint(Vector3.Transform(local, fluid.Transform.LocalToWorldMatrix));
        return ((int)s.X, (int)s.Y);
    }

    private static float Blueness(Color32 c) => (c.B - c.R) / 255f;

    [Fact]
    public void AScriptedDragLeavesADyeTrailOverTheLiquid()
    {
        using var h = WindowHarness.Start(Build);
        Assert.NotNull(fluid);
        h.Frames(3);
        var before = h.Capture("fluid-before");

        // Left to right across the middle in 18 frames.
        float time = 0f;
        h.Run(() => fluid!.MouseDown(new Vector2(0.2f, 0.5f)));
        for (int i = 0; i <= 18; i++)
        {
            var at = new Vector2(0.2f + 0.6f * i / 18f, 0.5f);
            h.Run(() =>
            {
                fluid!.MouseHold(at);
                fluid.Step(1f / 60f, time += 1f / 60f);
            });
        }
        h.Frames(1);
        var after = h.Capture("fluid-trail");

        var (ox, oy) = h.Run(() => OnScreen(new Vector2(0.5f, 0.5f)));
        var (ax, ay) = h.Run(() => OnScreen(new Vector2(0.7f, 0.5f)));
        var (qx, qy) = h.Run(() => OnScreen(new Vector2(0.5f, 0.15f)));
        foreach (var (x, y) in new[] { (ox, oy), (ax, ay) })
        {
            Assert.True(Blueness(Pixels.Average(before, x, y)) < 0.05f, $"the liquid at ({x}, {y}) is not blue before the drag");
            Assert.True(Blueness(Pixels.Average(after, x, y)) > 0.3f, $"the trail at ({x}, {y}): {Pixels.Average(after, x, y)}");
        }
        var still = (Pixels.Average(before, qx, qy), Pixels.Average(after, qx, qy));
        Assert.True(Math.Abs(still.Item1.B - still.Item2.B) < 12 && Math.Abs(still.Item1.R - still.Item2.R) < 12,
            $"the liquid away from the drag keeps its look: {still}");
    }
}
