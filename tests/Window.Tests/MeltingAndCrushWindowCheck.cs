using System.Numerics;
using Glossworks.AutoPlay;

namespace Glossworks.Window.Tests;

/// <summary>
/// The melting and crushing levels played by the auto-player to their win in the real window, with a capture of
/// the spoon pouring over the bowl (from the table's marker) and of the mortar between two strokes (from the
/// blender's marker): the stream and the melted liquid show in the ingredient's colour, and the mortar and the
/// fruit in it show where the station stands. Once the melt is reported, its burner is gone from the views that follow.
/// </summary>
public class MeltingAndCrushWindowCheck
{
    private static Vector3 Rgb(Color32 c) => new(c.R, c.G, c.B);

    /// <summary>Pixels of the rectangle that differ clearly between two captures, and how many of those are near the colour in the first.</summary>
    private static (int changed, int colored) Compare(Texture2D with, Texture2D without, (int x0, int y0, int x1, int y1) r, Color look)
    {
        var target = new Vector3(MathF.Pow(look.R, 1f / 2.2f), MathF.Pow(look.G, 1f / 2.2f), MathF.Pow(look.B, 1f / 2.2f)) * 255f;
        int changed = 0, colored = 0;
        for (int y = r.y0; y < r.y1; y++)
            for (int x = r.x0; x < r.x1; x++)
            {
                var a = Rgb(Pixels.At(with, x, y));
                if (Vector3.Distance(a, Rgb(Pixels.At(without, x, y))) <= 30f) continue;
                changed++;
                // Lit and shaded, the colour keeps its hue: compare directions, not brightness.
                if (Vector3.Dot(Vector3.Normalize(a + Vector3.One), Vector3.Normalize(target + Vector3.One)) > 0.97f) colored++;
            }
        return (changed, colored);
    }

    public static TheoryData<string> Levels() => new("Level20", "Level21", "Level24");

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLevelIsWonInTheWindowWithItsStationSeenMidUse(string levelName)
    {
        using var h = WindowHarness.Start(world =>
        {
            var entry = FunnelLevels.Playable().FirstOrDefault(e => e.Name == levelName, new FunnelLevels.Entry(-1, ""));
            if (entry.Index >= 0) PlayerData.SelectedLevelIdx = entry.Index;
            PlayerData.FirstPlaythrough = false;
            world.SceneManager.LoadScene("MainScene");
        });
        (int changed, int colored)? pour = null, mortar = null;
        bool melting = false;
        float meltReportedAt = -1f;
        int? burnerAfter = null, burnerAtCrush = null;
        var player = h.Run(() => new AutoPlayer(h.Runner, new PlayVariation(1, vary: false)));
        player.StepFrame = _ =>
        {
            h.Window.RunFrame();
            var level = AutoPlayer.CurrentLevel;
            if (level?.meltController.OrNull() is { isPouring: false, isMelting: true, spoonLiquid.level: > 0.6f } && !melting)
            {
                // For a person to look at: the solid slumping in the spoon over the flame.
                melting = true;
                PngCodec.TryWriteFile(h.Window.CaptureFrame(), Path.Combine(WindowHarness.CaptureFolder, $"melt-flame-{levelName}.png"));
            }
            if (level?.meltController.OrNull() is { isPouring: true, isMelting: true, spoonLiquid.level: < 0.6f } melter && pour == null)
                pour = Seen(h, $"melt-pour-{levelName}", melter.pourVfx!.SceneObject, melter.meltingObjPivot!.SceneObject, melter.pourVfx.startColor.min);
            if (level?.meltController.OrNull() is { ingredientToMelt: null, meltingObjPivot.SceneObject.ActiveSelf: false } done && melting)
            {
                if (meltReportedAt < 0f) meltReportedAt = Time.TimeSinceStart;
                else if (burnerAfter == null && Time.TimeSinceStart > meltReportedAt + 2f && !CameraPositionController.IsAnimating)
                    burnerAfter = BurnerPixels(h, $"melt-after-{levelName}", done.flameObjPivot!.SceneObject);
            }
            if (level?.crushController.OrNull() is { isCrushing: true, strokes: 2, isStriking: false, ingredientToCrush: { } fruit } crusher
                && mortar == null && !CameraPositionController.IsAnimating)
            {
                mortar = Seen(h, $"crush-{levelName}", crusher.SceneObject, fruit.SceneObject, fruit.GetSelectedTexture()?.diffuse ?? Color.White);
                // Every level carries the melting station: its burner waits out of the crusher's view too.
                if (level.meltController.IsLive()) burnerAtCrush = BurnerPixels(h, $"crush-burner-{levelName}", level.meltController!.flameObjPivot!.SceneObject);
            }
            return Time.UnscaledDeltaTime;
        };
        Assert.True(h.Run(() => player.PlayToWin()), $"{levelName}: {player.Failure}");
        Assert.Equal(LevelState.LevelComplete, h.Run(() => Level.levelState));
        if (levelName == "Level24")
        {
            Assert.True(mortar is { changed: > 1500 }, $"the mortar shows from the blender's marker: {mortar}");
            Assert.True(mortar!.Value.colored > 100, $"the fruit shows in the mortar in its colour: {mortar}");
            Assert.True(burnerAtCrush is null or 0, $"{levelName}: the burner is out of the crusher's view ({burnerAtCrush} pixels change without it)");
        }
        else
        {
            // The stream and the spoon: without them the bowl's side of the picture changes, much of it in the wax's colour.
            Assert.True(pour is { changed: > 800 }, $"the spoon pours over the bowl: {pour}");
            Assert.True(pour!.Value.colored > 150, $"the stream and the melt show in the wax's colour: {pour}");
        }
        if (melting)
        {
            Assert.True(burnerAfter != null, $"{levelName}: a capture of the set after the melt");
            Assert.True(burnerAfter == 0, $"{levelName}: the burner has left the set after the melt ({burnerAfter} pixels change without it)");
        }
        Assert.DoesNotContain(h.Runner.LogsAtLeast(LogLevel.Exception), _ => true);
    }

    /// <summary>How many pixels the burner's drawn parts make where they stand on screen.</summary>
    private static int BurnerPixels(WindowHarness h, string name, SceneObject burner)
    {
        var shot = h.Window.CaptureFrame();
        PngCodec.TryWriteFile(shot, Path.Combine(WindowHarness.CaptureFolder, name + ".png"));
        var drawn = burner.GetComponentsInChildren<Renderer>().Where(r => r.Enabled).ToList();
        if (drawn.Count == 0) return 0;
        var around = drawn[0].Bounds;
        foreach (var r in drawn) around.Encapsulate(r.Bounds);
        var rect = ScreenRects.Of(around, shot.Width, shot.Height);
        // The clock all but held: only the burner differs between the two frames.
        var step = h.Window.FrameSeconds;
        h.Window.FrameSeconds = 1e-5f;
        var with = h.Window.CaptureFrame();
        foreach (var r in drawn) r.Enabled = false;
        var without = h.Window.CaptureFrame();
        foreach (var r in drawn) r.Enabled = true;
        h.Window.FrameSeconds = step;
        return Compare(with, without, rect, Color.White).changed;
    }

    /// <summary>Captures the frame, then again without the shown objects, and compares the two around them.</summary>
    private static (int, int) Seen(WindowHarness h, string name, SceneObject shown, SceneObject? alsoShown, Color look)
    {
        var shot = h.Window.CaptureFrame();
        PngCodec.TryWriteFile(shot, Path.Combine(WindowHarness.CaptureFolder, name + ".png"));
        var around = new Bounds(shown.Transform.Position, Vector3.One * 2f);
        foreach (var r in shown.GetComponentsInChildren<Renderer>()) around.Encapsulate(r.Bounds);
        if (alsoShown != null) foreach (var r in alsoShown.GetComponentsInChildren<Renderer>()) around.Encapsulate(r.Bounds);
        // What falls from the spoon lands below it: take the space down to the table.
        around.Encapsulate(new Vector3(around.Center.X, 0f, around.Center.Z));
        var rect = ScreenRects.Of(around, shot.Width, shot.Height);
        shown.SetActive(false);
        alsoShown?.SetActive(false);
        var without = h.Window.CaptureFrame();
        shown.SetActive(true);
        alsoShown?.SetActive(true);
        return Compare(shot, without, rect, look);
    }
}
