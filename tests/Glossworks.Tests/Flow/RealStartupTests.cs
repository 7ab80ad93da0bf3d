/*
 * Starts the game from scene 0 without a display and runs frames until MainScene is active, then
 * checks what a player meets there. Two tests clear FirstPlaythrough before loading and expect the
 * main panel; the other leaves it as the new runner has it and expects the avatar choice.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Flow;

/// <summary>The game's own scenes, from the cover to the main scene, headless.</summary>
public class RealStartupTests
{
    [Fact]
    public void TheCoverLeadsToTheMainSceneWithTheLevelAndTheMainPanel()
    {
        using var run = new HeadlessRunner();
        PlayerData.FirstPlaythrough = false;
        run.World.SceneManager.LoadScene(0);
        // RunUntil gives false when the time runs out, so its result is asserted and the message
        // names the scene it stopped in.
        Assert.True(run.RunUntil(() => run.World.SceneManager.Active.Name == "MainScene", 20f, 1f / 30f),
            $"stuck in {run.World.SceneManager.Active.Name}");
        run.Frames(3);
        var manager = GameManager.Instance;
        Assert.True(manager.gameController!.currentLevel.IsLive());
        Assert.True(SceneObject.Find("Canvas/Panels/Main")!.ActiveInHierarchy);
        Assert.Same(manager.cam!.Transform, CameraPositionController.Instance!.CameraTransform);
        // A warning or worse logged at any point of the start fails the test, unless it begins
        // with one of these two prefixes.
        var problems = run.LogsAtLeast(LogLevel.Warning)
            .Where(l => !l.Message.StartsWith("SoundManager: Pause") && !l.Message.StartsWith("ZELTATEST"))
            .Select(l => l.Message).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void AFirstStartOpensOnTheAvatarChoice()
    {
        using var run = new HeadlessRunner();
        run.World.SceneManager.LoadScene(0);
        Assert.True(run.RunUntil(() => run.World.SceneManager.Active.Name == "MainScene", 20f, 1f / 30f));
        Assert.True(run.RunUntil(() => SceneObject.Find("Canvas/Panels/AvatarSelect")?.ActiveInHierarchy == true && CanvasController.AnimationCount == 0, 5f));
        // A missing panel also counts as not shown, since null == true is false.
        Assert.False(SceneObject.Find("Canvas/Panels/Main")?.ActiveInHierarchy == true);
        Assert.True(GameManager.Instance.gameController!.currentLevel.IsLive());
    }

    [Fact]
    public void TappingTheMainPanelsStartButtonStartsPlaying()
    {
        using var run = new HeadlessRunner();
        PlayerData.FirstPlaythrough = false;
        run.World.SceneManager.LoadScene(0);
        Assert.True(run.RunUntil(() => run.World.SceneManager.Active.Name == "MainScene", 20f, 1f / 30f));
        // Lets the screens come to rest, so the button's bounds read below still hold when the tap
        // lands.
        run.RunUntil(() => CanvasController.AnimationCount == 0, 5f);

        Assert.False(GameState.isPlaying);

        // The template binds the button to the panel, which slides out before the level starts.
        var button = (RectTransform)SceneObject.Find("Canvas/Panels/Main/StartButton")!.Transform;
        run.Pointer.Tap(button.GetScreenBounds().Center);
        Assert.True(run.RunUntil(() => GameState.isPlaying, 2f));
        Assert.True(SceneObject.Find("Canvas/Panels/Ingame")!.ActiveInHierarchy);
    }
}
