using System.Numerics;
using Glossworks.AutoPlay;
using Xunit.Abstractions;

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
        var win = Play(kind.ToString(), () => FunnelLevels.PlayableOnTheTable().FirstOrDefault(e => LevelAssets.GetLevel(e.Index)!.makeupApplicationType == kind, new FunnelLevels.Entry(-1, "")), null);
        win.AssertTheSetAndTheFace(kind);

        // The made-up region, the pixels the product changes in one still frame: the product moved them toward its
        // colour (compared with the same frame without it, so the figure's sway does not count).
        float wasOff = Vector3.Distance(Chroma(win.Spread!.BareMean), Chroma(win.Product));
        float nowOff = Vector3.Distance(Chroma(win.Spread.MadeMean), Chroma(win.Product));
        Assert.True(nowOff < wasOff, $"{win.Name}: the face moved toward the product {win.Product}: {win.Spread.BareMean} bare, {win.Spread.MadeMean} made up");
    }

    /// <summary>
    /// A bonus blush or lipstick of the picks a steady play takes (its middle offers, the optional last taken): the
    /// picks' mixture shows on the face as a colour of its own, not as a paler skin.
    /// </summary>
    [Theory]
    [InlineData(MakeupApplicationType.Cheeks)]
    [InlineData(MakeupApplicationType.Lips)]
    public void ABonusLevelsPicksShowOnTheFace(MakeupApplicationType kind)
    {
        var win = Play($"bonus-{kind}", () => FunnelLevels.Bonus().FirstOrDefault(new FunnelLevels.Entry(-1, "")), kind);
        win.AssertTheSetAndTheFace(kind);
        var (made, bare) = (win.Spread!.MadeMean, win.Spread.BareMean);
        output.WriteLine($"{win.Name} {kind}: product {win.Product}, made up {made}, bare {bare}");
        // A colour of its own: clearly not the bare face there, and not washed out towards white.
        Assert.True(Vector3.Distance(made, bare) > 30f && Saturation(made) >= 0.15f,
            $"{win.Name} {kind}: the product {win.Product} reads as a colour on the face, not a paler skin: {bare} bare, {made} made up (saturation {Saturation(made):F2})");
    }

    private static float Saturation(Vector3 c)
    {
        float max = MathF.Max(c.X, MathF.Max(c.Y, c.Z)), min = MathF.Min(c.X, MathF.Min(c.Y, c.Z));
        return max <= 0f ? 0f : (max - min) / max;
    }

    private readonly ITestOutputHelper output;

    public LevelWinWindowCheck(ITestOutputHelper output) => this.output = output;

    /// <summary>What one win showed: captures while stirring, pouring and at the face, and the bowl's pixels where it should be gone.</summary>
    private sealed class Win
    {
        public string Name = "";
        public readonly Dictionary<string, Texture2D> Shots = new();
        public bool Stirred, Won;
        public string Failure = "";
        public int ContentChange = -1, BowlAtCelebration = -1, BowlAtResults = -1, EmptyBowl = -1;
        public Vector3 Product;
        public ProductSpread? Spread;
        public IReadOnlyList<LogEntry> Exceptions = [];

        public void AssertTheSetAndTheFace(MakeupApplicationType kind)
        {
            Assert.True(Name != "", $"the funnel has a level of {kind} to play");
            Assert.True(Won, $"{Name}: {Failure}");
            if (Stirred) Assert.True(Shots.ContainsKey("stir"), $"{Name}: a capture while stirring");
            Assert.True(ContentChange > 100, $"{Name}: the container's content shows while pouring ({ContentChange} pixels change without it)");
            Assert.True(Shots.ContainsKey("face-before"), $"{Name}: the camera framed the face");
            Assert.True(Spread != null, $"{Name}: a capture of the made-up face at the face view");
            Spread!.AssertInsideRegion(kind, Name);
            Assert.True(EmptyBowl == 0, $"{Name}: the empty bowl shows no mixture ({EmptyBowl} pixels change without its surface)");
            Assert.True(BowlAtCelebration == 0, $"{Name}: the bowl is out of the celebration ({BowlAtCelebration} pixels change without it)");
            Assert.True(BowlAtResults == 0, $"{Name}: the bowl is out of the results ({BowlAtResults} pixels change without it)");
            Assert.Empty(Exceptions);
        }
    }

    /// <summary>The picked funnel entry won by a steady auto-player, captures named win-{tag}-….</summary>
    private static Win Play(string tag, Func<FunnelLevels.Entry> pick, MakeupApplicationType? bonusKind)
    {
        var win = new Win();
        using var h = WindowHarness.Start(world =>
        {
            var entry = pick();
            win.Name = entry.Name;
            if (entry.Index >= 0) PlayerData.SelectedLevelIdx = entry.Index;
            PlayerData.FirstPlaythrough = false;
            world.SceneManager.LoadScene("MainScene");
        });
        if (win.Name == "") return win;
        var shots = win.Shots;
        int stirFrames = 0;
        var player = h.Run(() => new AutoPlayer(h.Runner, new PlayVariation(1, vary: false)) { BonusKind = bonusKind });
        player.StepFrame = _ =>
        {
            var level = AutoPlayer.CurrentLevel;
            string? want = null;
            if (win.EmptyBowl < 0 && level?.bowl?.liquidMr is { } surface && Level.levelState == LevelState.AddIngredients
                && level.bowl.LiquidLevel == 0f && !CameraPositionController.IsAnimating)
            {
                h.Window.RunFrame();
                PngCodec.TryWriteFile(h.Window.CaptureFrame(), Path.Combine(WindowHarness.CaptureFolder, $"win-{tag}-empty-bowl.png"));
                win.EmptyBowl = DrawnPixels(h, new Renderer[] { surface });
                return Time.UnscaledDeltaTime;
            }
            if (player.Phase == PlayPhase.Stirring && ++stirFrames == 20) want = "stir";
            else if (level != null && level.lockToPourPos && level.fillOverToContainerProgress > 0.6f && !shots.ContainsKey("pour")) want = "pour";
            else if (Level.levelState == LevelState.ApplyMakeup && !shots.ContainsKey("face-before")
                && CameraPositionController.IsCameraOnPosition(Camera.Main!.Transform.Position, CameraPositions.ApplyMakeup)) want = "face-before";
            else if (shots.ContainsKey("face-before") && win.Spread == null && level?.face?.faceRenderers[0].Material.GetFloat("_Progress") >= 0.99f) want = "made-up";
            if (want == null)
            {
                h.Window.RunFrame();
                return Time.UnscaledDeltaTime;
            }
            var shot = h.Window.CaptureFrame();
            PngCodec.TryWriteFile(shot, Path.Combine(WindowHarness.CaptureFolder, $"win-{tag}-{want}.png"));
            shots[want] = shot;
            if (want == "pour" && level!.container!.contentRenderer is { } content)
            {
                // The content shows: hiding it changes the picture where it stands. Its renderer is switched off,
                // since every pour frame shows the content's object again.
                var rect = ScreenRects.Of(content, shot.Width, shot.Height);
                content.Enabled = false;
                var without = h.Window.CaptureFrame();
                content.Enabled = true;
                win.ContentChange = ChangedPixels(shot, without, rect);
            }
            if (want == "made-up")
            {
                win.Spread = ProductSpread.Measure(h, level!.face!);
                win.BowlAtCelebration = BowlPixels(h, level);
            }
            if (want == "face-before") win.Product = Displayed(level!.bowl!.liquidMr!.SharedMaterial!.GetColor("_ResultColor"));
            return Time.UnscaledDeltaTime;
        };
        win.Won = h.Run(() => player.PlayToWin());
        win.Failure = player.Failure ?? "";
        h.Capture($"win-{tag}-face");
        if (!win.Won) return win;
        win.BowlAtResults = h.Run(() => BowlPixels(h, AutoPlayer.CurrentLevel!));
        win.Stirred = h.Run(() => AutoPlayer.CurrentLevel!.bowl!.mixType) == IngredientBowl.MixType.Stir;
        win.Exceptions = h.Runner.LogsAtLeast(LogLevel.Exception).ToList();
        return win;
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
