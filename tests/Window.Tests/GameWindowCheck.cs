/*
 * Starts the game from scene 0 in a window, waits for MainScene and judges one captured frame by
 * its colours. World positions and the button's bounds are projected to screen points, and the
 * average colour around each point is compared with loose channel limits. Work on the game's
 * objects goes through h.Run, while h.Frames and h.RunUntil let the game advance.
 */
using System.Numerics;

namespace Glossworks.Window.Tests;

/// <summary>
/// The real game in the real window: from the cover through the start-up to the main scene, then the main
/// panel's start button is checked over the kitchen seen from the "Start" marker.
/// </summary>
public class GameWindowCheck
{
    private static Color32 Average(Texture2D shot, Vector2 screen) => Pixels.Average(shot, (int)screen.X, (int)screen.Y);

    [Fact]
    public void TheMainPanelIsDrawnOverTheKitchen()
    {
        using var h = WindowHarness.Start(world =>
        {
            PlayerData.FirstPlaythrough = false;
            world.SceneManager.LoadScene(0);
        });
        // The wait is bounded by MainSceneFrames; on a timeout the message reports the active
        // scene, cover progress and clock, which shows where the start-up stopped.
        if (!h.RunUntil(() => h.World.SceneManager.Active.Name == "MainScene", WindowHarness.MainSceneFrames))
            Assert.Fail($"still in {h.Run(() => h.World.SceneManager.Active.Name)}, cover at {h.Run(() => SceneObject.Find("CoverLoader")?.GetComponent<GameCoverLoader>()?.fillamount)}, frame {h.Run(() => Time.FrameCount)}, t {h.Run(() => Time.TimeSinceStart)}, scale {h.Run(() => Time.TimeScale)}");
        h.Frames(30); // the main panel's opening
        var shot = h.Capture("game-main-scene");

        // No frames are requested between the capture and these projections, so the points belong
        // to the view in the picture.
        var (button, sky, table, onMarker) = h.Run(() =>
        {
            var b = ((RectTransform)SceneObject.Find("Canvas/Panels/Main/StartButton")!.Transform).GetScreenBounds();
            var cam = Camera.Main!;
            var marker = CameraPositionController.Instance!.cameraTransforms[(int)CameraPositions.Start];
            // The button is sampled 15% in from its left edge at mid height: 30 pixels in for a
            // width of 200.
            return (
                new Vector2(b.X + b.Width * 0.15f, b.Center.Y),
                cam.WorldToScreenPoint(new Vector3(-3.5f, 37.5f, 43.8f)),
                cam.WorldToScreenPoint(new Vector3(0, 0, -8)),
                Vector3.Distance(cam.Transform.Position, marker.Position) < 0.01f);
        });

        Assert.True(onMarker, "the camera stands on the Start marker");
        var pink = Average(shot, button);
        // Limits compare channels rather than exact values, so shading may vary: (240, 120, 170)
        // passes as pink, while a near-grey fails because red must lead green by more than 60.
        Assert.True(pink.R > 220 && pink.R > pink.G + 60 && pink.B > pink.G, $"the pink start button, found {pink}");
        var blue = Average(shot, new Vector2(sky.X, sky.Y));
        Assert.True(blue.B > blue.R + 15 && blue.B > 200, $"the kitchen window's sky behind the panel, found {blue}");
        var cream = Average(shot, new Vector2(table.X, table.Y));
        Assert.True(cream is { R: > 225, G: > 215, B: > 210 }, $"the table top, found {cream}");
        // Errors that start with either of these two prefixes are tolerated; any other logged
        // error fails the check.
        Assert.DoesNotContain(h.Runner.LogsAtLeast(LogLevel.Error),
            l => !l.Message.StartsWith("SoundManager: Pause") && !l.Message.StartsWith("ZELTATEST"));
    }
}
