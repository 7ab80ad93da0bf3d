/*
 * Filters the playable levels to those with a grated ingredient and reports this shard's failed
 * plays together.
 */
using Glossworks.AutoPlay;

namespace Glossworks.Plays.Tests;

/// <summary>The funnel's grater levels won by the auto-player, rubbing through the scripted pointer alone.</summary>
public class GraterPlayTests
{
    private static bool UsesTheGrater(Level level) =>
        level.ingredientSetups.Any(s => MeshAssets.GetIngredientData(s.ingredientType)?.templateObject?.bowlAction == BowlAction.Grate);

    [Fact]
    public void EveryGraterLevelIsWonSteadilyAndWithFiveVariedHands()
    {
        // The filter is passed as a delegate because its asset lookups run in Funnel's probe
        // world.
        var all = FunnelPlayTests.Funnel(() => FunnelLevels.Playable().Where(e => UsesTheGrater(LevelAssets.GetLevel(e.Index)!)).ToList());
        Assert.NotEmpty(all);
        // Seeds 0 to 5 give six plays a level, seed 0 steady.
        var failures = PlayShard.Share(all).SelectMany(e => FunnelPlayTests.PlayAll(e, p => p.PlayToWin(), variedRuns: 5)).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
