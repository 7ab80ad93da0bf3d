using System.Numerics;
using Glossworks.AutoPlay;

namespace Glossworks.Window.Tests;

/// <summary>
/// A stepped level played in the real window until the second step's bits have landed, captured from the
/// table's camera: the stepped ingredient hangs over the bowl and its bits show in it in their own colour.
/// </summary>
public class SteppedWindowCheck
{
    private static Vector3 Rgb(Color32 c) => new(c.R, c.G, c.B);

    /// <summary>The pixels of the rectangle that differ clearly, and their mean colour in each capture.</summary>
    private static (int count, Vector3 withIt, Vector3 without) Changed(Texture2D with, Texture2D without, (int x0, int y0, int x1, int y1) r)
    {
        int n = 0;
        Vector3 a = Vector3.Zero, b = Vector3.Zero;
        for (int y = r.y0; y < r.y1; y++)
            for (int x = r.x0; x < r.x1; x++)
            {
                var p = Rgb(Pixels.At(with, x, y));
                var q = Rgb(Pixels.At(without, x, y));
                if (Vector3.Distance(p, q) <= 30f) continue;
                a += p;
                b += q;
                n++;
            }
        return n == 0 ? (0, a, b) : (n, a / n, b / n);
    }

    [Fact]
    public void TheSecondStepsBitsLandInTheBowlUnderTheIngredient()
    {
        using var h = WindowHarness.Start(world =>
        {
            var entry = FunnelLevels.Playable().First(e => e.Name == "Level17");
            PlayerData.SelectedLevelIdx = entry.Index;
            PlayerData.FirstPlaythrough = false;
            world.SceneManager.LoadScene("MainScene");
        });
        var player = h.Run(() => new AutoPlayer(h.Runner, new PlayVariation(1, vary: false)));
        Texture2D? shot = null, withoutIngredient = null, withoutBits = null;
        (int, int, int, int) ingredientRect = default, bitsRect = default, bowlRect = default;
        Vector3 bitColour = default;
        bool onMarker = false;
        player.StepFrame = _ =>
        {
            h.Window.RunFrame();
            var level = AutoPlayer.CurrentLevel;
            // The ingredient in hand while it steps, and the bits it dropped (a slow frame may let a step finish early).
            var stepped = level?.touchedIngredient.OrNull() is { bowlAction: BowlAction.AnimationSteps, IsSteppingAnimation: true, isCompleted: false } t ? t : null;
            var bits = stepped == null ? null : level!.bowl.OrNull()?.matInBowl.Where(b => b.IsLive() && b.channelFill == stepped.SplatMapColorIdx).ToList();
            if (shot == null && stepped is { stepsCompleted: >= 2 } && bits is { Count: >= 2 } && bits.Take(2).All(b => b.audioHasPlayed || b.GetComponent<RigidBody>() == null))
            {
                onMarker = CameraPositionController.IsCameraOnPosition(Camera.Main!.Transform.Position, CameraPositions.AddIngredients);
                shot = h.Window.CaptureFrame();
                PngCodec.TryWriteFile(shot, Path.Combine(WindowHarness.CaptureFolder, "stepped-bits.png"));
                ingredientRect = ScreenRects.Of(stepped.GetComponentsInChildren<Renderer>(), shot.Width, shot.Height);
                bowlRect = ScreenRects.Of(level!.bowl!.GetComponentsInChildren<Renderer>().Where(r => r.SceneObject.Name == "Body"), shot.Width, shot.Height);
                bitsRect = ScreenRects.Of(bits.Select(b => b.GetComponent<Renderer>()!), shot.Width, shot.Height);
                bitColour = Rgb(bits[0].GetComponent<Renderer>()!.SharedMaterial!.Color.ToColor32());
                stepped.SceneObject.SetActive(false);
                withoutIngredient = h.Window.CaptureFrame();
                stepped.SceneObject.SetActive(true);
                foreach (var b in bits) b.SceneObject.SetActive(false);
                withoutBits = h.Window.CaptureFrame();
                foreach (var b in bits) b.SceneObject.SetActive(true);
            }
            return Time.UnscaledDeltaTime;
        };
        Assert.True(h.Run(() => player.PressStart() && player.WaitForSpawnedGroup() && player.PlayCurrentGroup(60f, () => shot != null)), player.Failure);
        Assert.NotNull(shot);
        Assert.True(onMarker, "the camera stood on the AddIngredients marker");

        // Over the bowl: the ingredient's picture stands above the bowl's middle and shows.
        var (ix0, iy0, ix1, iy1) = ingredientRect;
        var (bx0, by0, bx1, by1) = bowlRect;
        float ingredientX = (ix0 + ix1) / 2f, bowlX = (bx0 + bx1) / 2f;
        Assert.True(MathF.Abs(ingredientX - bowlX) < (bx1 - bx0) / 4f, $"the ingredient {ingredientRect} is over the bowl {bowlRect}");
        Assert.True(iy1 > by1, $"the ingredient {ingredientRect} rises above the bowl {bowlRect}");
        var ingredient = Changed(shot!, withoutIngredient!, ingredientRect);
        Assert.True(ingredient.count > 500, $"the ingredient shows in {ingredient.count} pixels");

        // The bits: where they lie the picture takes their colour.
        var bitsShown = Changed(shot!, withoutBits!, bitsRect);
        Assert.True(bitsShown.count > 30, $"the bits show in {bitsShown.count} pixels of {bitsRect}");
        Assert.True(Vector3.Distance(bitsShown.withIt, bitColour) < Vector3.Distance(bitsShown.without, bitColour),
            $"the bits' pixels {bitsShown.withIt} are nearer their colour {bitColour} than the bowl's {bitsShown.without}");
        Assert.DoesNotContain(h.Runner.LogsAtLeast(LogLevel.Exception), _ => true);
    }
}
