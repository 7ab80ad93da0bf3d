/*
 * Picks the playable funnel levels in which some ingredient's template object has the Grate bowl
 * action, and passes only if none of their auto-played runs reports a failure.
 */
using Glossworks.AutoPlay;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Flow;

/// <summary>The funnel's grater levels won by the auto-player, rubbing through the scripted pointer alone.</summary>
public class GraterPlayTests
{
    private static bool UsesTheGrater(Level level) =>
        level.ingredientSetups.Any(s => MeshAssets.GetIngredientData(s.ingredientType)?.templateObject?.bowlAction == BowlAction.Grate);

    [Fact]
    public void EveryGraterLevelIsWonSteadilyAndWithFiveVariedHands()
    {
        List<FunnelLevels.Entry> levels;
        // ToList runs the query while this runner still has the main scene open.
        using (var probe = new HeadlessRunner())
        {
            AutoPlayer.OpenMainScene(probe);
            levels = FunnelLevels.Playable().Where(e => UsesTheGrater(LevelAssets.GetLevel(e.Index)!)).ToList();
        }
        // An empty list would give no failures and pass unnoticed.
        Assert.NotEmpty(levels);
        var failures = levels.SelectMany(e => AutoPlayTests.PlayAll(e, p => p.PlayToWin(), variedRuns: 5)).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
