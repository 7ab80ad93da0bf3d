/*
 * Opens the level select from the main panel and checks its buttons, the effect of choosing a
 * level and the way back. Open taps the button, waits for the panel to settle and returns it, so
 * it needs the main panel to be showing. The first test scrolls to a level and presses it, then
 * reads the saved indices and the loaded level; the second shortens the level funnel between two
 * openings.
 */
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens.panels;

/// <summary>The level select on the real main scene, through the main panel's button and its level buttons.</summary>
public class LevelSelectTests
{
    private const string Panel = "Canvas/Panels/LevelSelect";

    private static UI_LevelSelect Open(MainSceneFixture g)
    {
        g.Tap("Canvas/Panels/Main/LevelSelectButton");
        g.Settle();
        Assert.True(g.Shown(Panel));
        return CanvasController.GetPanel<UI_LevelSelect>()!;
    }

    /// <summary>
    /// Each row gives the chosen level, the total before and the total after. Choosing 7 lifts a
    /// total of 3 to 7, while choosing 2 leaves it at 3, so replaying an early level costs no
    /// progress.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 7)]
    [InlineData(2, 3, 3)]
    [InlineData(0, 0, 0)]
    public void ChoosingALevelLoadsItRaisesTheTotalOnlyUpwardsAndShowsItsCard(int chosen, int total, int totalAfter)
    {
        using var g = new MainSceneFixture(() =>
        {
            PlayerData.TotalLevelIdx = total;
            PlayerData.SelectedLevelIdx = 1;
        });
        var select = Open(g);
        int count = LevelAssets.GetAmountOfLevels();
        Assert.Equal(count, select.levels!.Count);
        for (int i = 0; i < count; i++)
            Assert.Equal((i + 1).ToString(), select.levels[i].btnText!.Text);

        var button = select.levels[chosen];
        var rect = (RectTransform)button.Transform;
        // Scrolled into view as a player would before pressing.
        var scroll = g.Find(Panel + "/Scroll").GetComponent<ScrollView>()!;
        // Maps the index to a scroll position from 1 at the top to 0 at the bottom: with 11
        // levels, index 5 gives 1 - 5 / 10 = 0.5. Math.Max avoids dividing by zero when there is a
        // single level.
        scroll.VerticalNormalizedPosition = 1f - chosen / (float)Math.Max(1, count - 1);
        g.Run.Frames(2);
        Assert.True(((RectTransform)scroll.Transform).GetScreenBounds().Contains(rect.GetScreenBounds().Center));
        g.Tap(button);
        g.Settle();
        Assert.Equal(chosen, PlayerData.SelectedLevelIdx);
        Assert.Equal(totalAfter, PlayerData.TotalLevelIdx);
        Assert.Equal(LevelAssets.GetLevel(chosen)!.Name, g.Level!.Name);
        Assert.False(g.Shown(Panel));
        Assert.True(g.Shown("Canvas/Panels/Main"));
    }

    [Fact]
    public void ButtonsPastAShorterFunnelAreHiddenAndBackReturnsToMain()
    {
        using var g = new MainSceneFixture(() => PlayerData.SelectedLevelIdx = 1);
        var select = Open(g);
        int full = select.levels!.Count;
        g.Tap(Panel + "/TopBar/CloseButton");
        g.Settle();
        Assert.True(g.Shown("Canvas/Panels/Main"));

        // The funnel shrinks after the panel has already made its buttons. On reopening the list
        // keeps its full length, with the first five buttons active and the surplus ones switched
        // off.
        var funnel = LevelAssets.Instance!.CurrentLevelFunnelData!.funnel!;
        funnel.levels.RemoveRange(5, funnel.levels.Count - 5);
        funnel.OnValueChanged();
        Open(g);
        Assert.Equal(full, select.levels.Count);
        Assert.Equal(5, select.levels.Count(l => l.SceneObject.ActiveSelf));
        Assert.All(select.levels.Skip(5), l => Assert.False(l.SceneObject.ActiveSelf));
    }
}
