/*
 * Starts a GameManager on content whose selected level funnel can't be used, and checks that it
 * creates no controller, logs an error and survives StartLevel.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.game.startup;

public class EmptyFunnelTests
{
    [Theory]
    [InlineData("""{ "SelectedLevelFunnelId": "Nowhere", "gameController": "Game/GameController" }""")]
    [InlineData("""{ "SelectedLevelFunnelId": "Main", "gameController": "Game/GameController", "funnelDataList": [ { "funnelName": "Main", "funnel": "Funnels/Empty" } ] }""")]
    public void AMissingOrEmptyFunnelLoadsNothingAndSaysSo(string levelAssets)
    {
        // The first case selects a funnel that no list defines; the second finds "Main", but its
        // level list is empty. The controller template exists in both, so a null controller can
        // only be due to the funnel.
        using var content = new TestContent()
            .Write("LevelAssets.asset.json", levelAssets)
            .Write("Funnels/Empty.asset.json", """{ "type": "LevelFunnel", "levels": [] }""")
            .Write("Game/GameController.template.json", """{ "components": [ { "type": "GameController" } ] }""");
        using var run = new HeadlessRunner(content.Root);
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        Assert.Null(manager.gameController);
        Assert.Contains(run.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("funnel is missing or empty"));
        manager.StartLevel(); // nothing to start: logged, no crash
        Assert.False(GameState.isPlaying);
    }
}
