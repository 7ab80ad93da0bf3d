using System.Numerics;
using Glossworks.AutoPlay;

namespace Glossworks.Window.Tests;

/// <summary>
/// A table level of each product kind played by the auto-player to its win in the real window, with captures
/// while stirring, while pouring and at the face after the pose: the container shows its content, and the
/// face's made-up region turns toward the product's colour; the bowl, done with, is out of the celebration and the
/// results.
/// </summary>
public class LevelWinWindowCheck
{
    private static Vector3 Rgb(Color32 c) => new(c.R, c.G, c.B);

    private static Vector3 Chroma(Vector3 c) => c / MathF.Max(1f, c.X + c.Y + c.Z);

    // Colours reach the screen as they are written (the renderer has no gamma step): a coral blush on a peach skin
    // reads as its own coral, not as the pale peach a gamma curve would make of it.
    private static Vector3 Displayed(Color c) => new Vector3(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f)) * 255f;

    public static TheoryData<MakeupApplicationType> Kinds() => new(Enum.GetValues<MakeupApplicationType>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ATableLevelIsWonInTheWindowWithTheProductInTheContainerAndOnTheFace(MakeupApplicationType kind)
    {
        string name = "";
        using var h = WindowHarness.Start(world =>
        {
            var entry = FunnelLevels.PlayableOnTheTable().FirstOrDefault(e => LevelAssets.GetLevel(e.Index)!.makeupApplicationType == kind, new FunnelLevels.Entry(-1, ""));
            name = entry.Name;
            if (entry.Index >= 0) PlayerData.SelectedLevelIdx = entry.Index;
            PlayerData.FirstPlaythrough = false;
            world.SceneManager.LoadScene("MainScene");
        });
        Assert.True(name != "", $"the funnel has a table level of {kind}");
        var shots = new Dictionary<string, Texture2D>();
        int stirFrames = 0;
        int contentChange = -1;
        Vector3 product = default;
        ProductSpread? spread = null;
        int bowlAtCelebration = -1, emptyBowl = -1;
        var player = h.Run(() => new AutoPlayer(h.Runner, new PlayVariation(1, vary: false)));
        player.StepFrame = _ =>
        {
            var level = AutoPlayer.CurrentLevel;
            string? want = null;
            if (emptyBowl < 0 && level?.bowl?.liquidMr is { } surface && Level.levelState == LevelState.AddIngredients
                && level.bowl.LiquidLevel == 0f && !CameraPositionController.IsAnimating)
            {
                h.Window.RunFrame();
                PngCodec.TryWriteFile(h.Window.CaptureFrame(), Path.Combine(WindowHarness.CaptureFolder, $"win-{kind}-empty-bowl.png"));
                emptyBowl = DrawnPixels(h, new Renderer[] { surface });
                return Time.UnscaledDeltaTime;
            }
            if (player.Phase == PlayPhase.Stirring && ++stirFrames == 20) want = "stir";
            else if (level != null && level.lockToPourPos && level.fillOverToContainerProgress > 0.6f && !shots.ContainsKey("pour")) want = "pour";
            else if (Level.levelState == LevelState.ApplyMakeup && !shots.ContainsKey("face-before")
                && CameraPositionController.IsCameraOnPosition(Camera.Main!.Transform.Position, CameraPositions.ApplyMakeup)) want = "face-before";
            else if (shots.ContainsKey("face-before") && spread == null && level?.face?.faceRenderers[0].Material.GetFloat("_Progress") >= 0.99f) want = "made-up";
            if (want == null)
            {
                h.Window.RunFrame();
                return Time.UnscaledDeltaTime;
            }
            var shot = h.Window.CaptureFrame();
            PngCodec.TryWriteFile(shot, Path.Combine(WindowHarness.CaptureFolder, $"win-{kind}-{want}.png"));
            shots[want] = shot;
            if (want == "pour" && level!.container!.contentRenderer is { } content)
            {
                // The content shows: hiding it changes the picture where it stands. Its renderer is switched off,
                // since every pour frame shows the content's object again.
                var rect = ScreenRects.Of(content, shot.Width, shot.Height);
                content.Enabled = false;
                var without = h.Window.CaptureFrame();
                content.Enabled = true;
                contentChange = ChangedPixels(shot, without, rect);
            }
            if (want == "made-up")
            {
                spread = ProductSpread.Measure(h, level!.face!);
                bowlAtCelebration = BowlPixels(h, level);
            }
            if (want == "face-before")
            {
                product = Displayed(level!.bowl!.liquidMr!.SharedMaterial!.GetColor("_ResultColor"));
            }
            return Time.UnscaledDeltaTime;
        };
        Assert.True(h.Run(() => player.PlayToWin()), $"{name}: {player.Failure}");
        h.Capture($"win-{kind}-face");
        int bowlAtResults = h.Run(() => BowlPixels(h, AutoPlayer.CurrentLevel!));

        if (h.Run(() => AutoPlayer.CurrentLevel!.bowl!.mixType) == IngredientBowl.MixType.Stir) Assert.True(shots.ContainsKey("stir"), $"{name}: a capture while stirring");
        Assert.True(contentChange > 100, $"{name}: the container's content shows while pouring ({contentChange} pixels change without it)");
        Assert.True(shots.ContainsKey("face-before"), $"{name}: the camera framed the face");
        Assert.True(spread != null, $"{name}: a capture of the made-up face at the face view");
        spread!.AssertInsideRegion(kind, name);
        Assert.True(emptyBowl == 0, $"{name}: the empty bowl shows no mixture ({emptyBowl} pixels change without its surface)");
        Assert.True(bowlAtCelebration == 0, $"{name}: the bowl is out of the celebration ({bowlAtCelebration} pixels change without it)");
        Assert.True(bowlAtResults == 0, $"{name}: the bowl is out of the results ({bowlAtResults} pixels change without it)");

        // The made-up region, the pixels the product changes in one still frame: the product moved them toward its
        // colour (compared with the same frame without it, so the figure's sway does not count).
        float wasOff = Vector3.Distance(Chroma(spread.BareMean), Chroma(product));
        float nowOff = Vector3.Distance(Chroma(spread.MadeMean), Chroma(product));
        Assert.True(nowOff < wasOff, $"{name}: the face moved toward the product {product}: {spread.BareMean} bare, {spread.MadeMean} made up");
        Assert.DoesNotContain(h.Runner.LogsAtLeast(LogLevel.Exception), _ => true);
    }

    /// <summary>
    /// How many pixels the bowl and what it holds make where they stand on screen: the frame drawn with and
    /// without what of them draws, with the clock all but held. Switching renderers reorders the draw, which
    /// flips a few scattered pixels elsewhere: only the bowl's own screen rectangle counts.
    /// </summary>
    private static int BowlPixels(WindowHarness h, Level level) =>
        DrawnPixels(h, level.bowl!.GetComponentsInChildren<Renderer>(includeInactive: true));

    private static int DrawnPixels(WindowHarness h, IEnumerable<Renderer> renderers)
    {
        var shown = renderers.Where(r => r.Enabled && r.SceneObject.ActiveInHierarchy).ToList();
        if (shown.Count == 0) return 0;
        var step = h.Window.FrameSeconds;
        h.Window.FrameSeconds = 1e-5f;
        try
        {
            var with = h.Window.CaptureFrame();
            int n = 0;
            foreach (var r in shown) r.Enabled = false;
            var without = h.Window.CaptureFrame();
            foreach (var r in shown) r.Enabled = true;
            foreach (var r in shown) n += ChangedPixels(with, without, ScreenRects.Of(r, with.Width, with.Height));
            return n;
        }
        finally
        {
            h.Window.FrameSeconds = step;
        }
    }

    /// <summary>How many pixels of the rectangle differ clearly between two captures.</summary>
    private static int ChangedPixels(Texture2D a, Texture2D b, (int x0, int y0, int x1, int y1) r)
    {
        int n = 0;
        for (int y = r.y0; y < r.y1; y++)
            for (int x = r.x0; x < r.x1; x++)
                if (Vector3.Distance(Rgb(Pixels.At(a, x, y)), Rgb(Pixels.At(b, x, y))) > 30f) n++;
        return n;
    }
}
