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

    /// <summary>The levels the auto-player can win that step an ingredient over the bowl.</summary>
    private static List<FunnelLevels.Entry> SteppedLevels() => FunnelLevels.Playable().Where(e => LevelAssets.GetLevel(e.Index)!.ingredientSetups
        .Any(s => MeshAssets.GetIngredientData(s.ingredientType)?.templateObject?.bowlAction == BowlAction.AnimationSteps)).ToList();

    [Fact]
    public void EverySteppedLevelIsWonTenTimesOverWithVariedHands()
    {
        var all = Funnel(SteppedLevels);
        Assert.Contains(all, e => e.Name == "Level17");
        var failures = PlayShard.Share(all).SelectMany(e => PlayAll(e, p => p.PlayToWin(), variedRuns: 10)).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void EveryBlenderAndCuttingLevelIsWonFiveTimes() =>
        PlayFiveTimes(Funnel(FunnelLevels.PlayableWithTheBlender), p => p.PlayToWin(), _ => null);

    /// <summary>
    /// Every station and step is played now, so no cooking level of the funnel may fall outside the plays above:
    /// a level the auto-player cannot play would otherwise go untested without a word.
    /// </summary>
    [Fact]
    public void EveryCookingLevelOfTheFunnelIsAmongThePlayedOnes()
    {
        using var probe = new HeadlessRunner();
        AutoPlayer.OpenMainScene(probe);
        var cooking = new List<string>();
        for (int i = 0; i < LevelAssets.GetAmountOfLevels(); i++)
            if (LevelAssets.GetLevel(i) is { isTotalMakeover: false, isBonusLevel: false } level && level.ingredientSetups.Count > 0)
                cooking.Add(level.Name);
        var played = FunnelLevels.Playable().Select(e => e.Name).ToList();
        Assert.NotEmpty(cooking);
        Assert.Empty(cooking.Except(played));
    }

    /// <summary>Once steadily, then four seeded, varied hands and frame times, for this shard's share of the levels.</summary>
    private static void PlayFiveTimes(List<FunnelLevels.Entry> all, Func<AutoPlayer, bool> play, Func<AutoPlayer, string?> check)
    {
        Assert.NotEmpty(all);
        var failures = new List<string>();
        foreach (var entry in PlayShard.Share(all))
        {
            using var run = new HeadlessRunner();
            PlayerData.SelectedLevelIdx = entry.Index;
            AutoPlayer.OpenMainScene(run);
            for (int seed = 0; seed < 5; seed++)
            {
                if (seed > 0) AutoPlayer.ReloadLevel(run);
                RandomSource.SeedShared(seed);
                run.ClearLogs();
                var player = new AutoPlayer(run, new PlayVariation(seed, seed > 0));
                string where = $"{entry.Name} (seed {seed})";
                if (!play(player)) failures.Add($"{where}: {player.Failure}");
                else if (check(player) is { } wrong) failures.Add($"{where}: {wrong}");
                if (run.LogsAtLeast(LogLevel.Exception).FirstOrDefault() is { Message: { } m }) failures.Add($"{where}: exception logged: {m}");
                if (AutoPlayer.FindBrokenTransform(run.World) is { } broken) failures.Add($"{where}: a NaN or infinity in the pose of {broken}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
