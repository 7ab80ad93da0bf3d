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
        var failures = new List<string>();
        foreach (var entry in PlayShard.Share(all))
        {
            using var run = new HeadlessRunner();
            PlayerData.SelectedLevelIdx = entry.Index;
            AutoPlayer.OpenMainScene(run);
            // Once steadily, then seeded, varied hands and frame times.
            for (int seed = 0; seed < Runs; seed++)
            {
                if (seed > 0) AutoPlayer.ReloadLevel(run);
                RandomSource.SeedShared(seed);
                run.ClearLogs();
                var player = new AutoPlayer(run, new PlayVariation(seed, seed > 0));
                string where = $"{entry.Name} (seed {seed})";
                if (!player.PlayToWin()) failures.Add($"{where}: {player.Failure}");
                else if (Level.levelState != LevelState.LevelComplete) failures.Add($"{where}: ended in {Level.levelState}");
                if (run.LogsAtLeast(LogLevel.Exception).FirstOrDefault() is { Message: { } m }) failures.Add($"{where}: exception logged: {m}");
                if (AutoPlayer.FindBrokenTransform(run.World) is { } broken) failures.Add($"{where}: a NaN or infinity in the pose of {broken}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
