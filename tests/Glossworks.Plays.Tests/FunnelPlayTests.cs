using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Plays.Tests;

/// <summary>
/// The real main scene played by the auto-player through the scripted pointer alone, level by level through the
/// funnel, once steadily and then with seeded, varied hands and frame times. Each shard plays its share.
/// </summary>
public class FunnelPlayTests
{
    private const int VariedRuns = 20;

    internal static List<FunnelLevels.Entry> Funnel(Func<List<FunnelLevels.Entry>> pick)
    {
        using var probe = new HeadlessRunner();
        AutoPlayer.OpenMainScene(probe);
        return pick();
    }

    /// <summary>
    /// The level played steadily, then again with each seed's varied hands and frame times, in one world; each
    /// failure names the level and the seed, so it can be replayed.
    /// </summary>
    internal static IEnumerable<string> PlayAll(FunnelLevels.Entry entry, Func<AutoPlayer, bool> play, int variedRuns = VariedRuns)
    {
        using var run = new HeadlessRunner();
        PlayerData.SelectedLevelIdx = entry.Index;
        AutoPlayer.OpenMainScene(run);
        var failures = new List<string>();
        for (int seed = 0; seed <= variedRuns; seed++)
        {
            bool vary = seed > 0;
            if (seed > 0) AutoPlayer.ReloadLevel(run);
            RandomSource.SeedShared(seed);
            run.ClearLogs();
            var player = new AutoPlayer(run, new PlayVariation(seed, vary));
            bool ok = play(player);
            string where = $"{entry.Name} (seed {seed}{(vary ? ", varied" : "")})";
            if (!ok)
            {
                failures.Add($"{where}: {player.Failure}");
                continue;
            }
            var exception = run.LogsAtLeast(LogLevel.Exception).FirstOrDefault();
            if (exception.Message != null) failures.Add($"{where}: exception logged: {exception.Message}");
            if (AutoPlayer.FindBrokenTransform(run.World) is { } broken) failures.Add($"{where}: a NaN or infinity in the pose of {broken}");
        }
        return failures;
    }

    private static void PlayShareOfTheTableLevels(Func<AutoPlayer, bool> play)
    {
        var all = Funnel(FunnelLevels.PlayableOnTheTable);
        Assert.NotEmpty(all);
        var failures = PlayShard.Share(all).SelectMany(e => PlayAll(e, play)).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void EveryTableLevelIsWon() => PlayShareOfTheTableLevels(p => p.PlayToWin());

    [Fact]
    public void TheFirstGroupOfEveryTableLevelReachesTheBowl() => PlayShareOfTheTableLevels(p => p.PlayFirstGroup());

    [Fact]
    public void EveryCuttingLevelIsChoppedUntilTheBoardTipsItsPiecesTowardsTheBlender()
    {
        var all = Funnel(FunnelLevels.CuttingInTheFirstGroup);
        Assert.NotEmpty(all);
        var failures = new List<string>();
        foreach (var entry in PlayShard.Share(all))
        {
            using var run = new HeadlessRunner();
            PlayerData.SelectedLevelIdx = entry.Index;
            AutoPlayer.OpenMainScene(run);
            // Once steadily, then four seeded, varied hands and frame times.
            for (int seed = 0; seed < 5; seed++)
            {
                if (seed > 0) AutoPlayer.ReloadLevel(run);
                RandomSource.SeedShared(seed);
                run.ClearLogs();
                var player = new AutoPlayer(run, new PlayVariation(seed, seed > 0));
                string where = $"{entry.Name} (seed {seed})";
                if (!player.PlayToTheBlender()) failures.Add($"{where}: {player.Failure}");
                else if (AutoPlayer.CurrentLevel?.cutController?.knife?.cutObjects.Count != 10) failures.Add($"{where}: not ten cuts");
                if (run.LogsAtLeast(LogLevel.Exception).FirstOrDefault() is { Message: { } m }) failures.Add($"{where}: exception logged: {m}");
                if (AutoPlayer.FindBrokenTransform(run.World) is { } broken) failures.Add($"{where}: a NaN or infinity in the pose of {broken}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
