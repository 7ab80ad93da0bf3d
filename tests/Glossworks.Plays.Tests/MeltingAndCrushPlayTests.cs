using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Plays.Tests;

/// <summary>Every funnel level with a melting or crushing ingredient that the auto-player can play, won through the pointer alone; each shard plays its share.</summary>
public class MeltingAndCrushPlayTests
{
    private const int Runs = 5;

    private static List<FunnelLevels.Entry> LevelsWith(params BowlAction[] actions)
    {
        using var probe = new HeadlessRunner();
        AutoPlayer.OpenMainScene(probe);
        return FunnelLevels.Playable().Where(e => LevelAssets.GetLevel(e.Index)!.ingredientSetups
            .Any(s => MeshAssets.GetIngredientData(s.ingredientType)?.templateObject is { } t && actions.Contains(t.bowlAction))).ToList();
    }

    [Fact]
    public void EveryMeltingAndCrushLevelIsWonWithSeededHands()
    {
        var all = LevelsWith(BowlAction.Melt, BowlAction.Crush);
        foreach (var name in new[] { "Level20", "Level21", "Level24" }) Assert.Contains(all, e => e.Name == name);
        // Once steadily, then seeded, varied hands and frame times.
        var failures = PlayShard.Share(all).SelectMany(e => FunnelPlayTests.PlaySeeds(e, Enumerable.Range(0, Runs), p => p.PlayToWin(),
            (_, _) => Level.levelState == LevelState.LevelComplete ? null : $"ended in {Level.levelState}")).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
