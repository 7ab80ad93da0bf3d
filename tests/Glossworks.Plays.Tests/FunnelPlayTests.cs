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
        var all = pick();
        // A comma list of entry names narrows every play to them, to replay a failure alone (shard 1 plays them all).
        if (Environment.GetEnvironmentVariable("GLOSSWORKS_PLAY_ENTRIES") is { Length: > 0 } names)
        {
            var only = names.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet();
            all = all.Where(e => only.Contains(e.Name)).ToList();
        }
        return all;
    }

    /// <summary>
    /// The level played steadily, then again with each seed's varied hands and frame times, in one world; each
    /// failure names the level and the seed, so it can be replayed.
    /// </summary>
    internal static IEnumerable<string> PlayAll(FunnelLevels.Entry entry, Func<AutoPlayer, bool> play, int variedRuns = VariedRuns) =>
        PlaySeeds(entry, Enumerable.Range(0, variedRuns + 1), play);

    /// <summary>
    /// The level once per seed in one world, seed 0 steady and the others varied: the first play from the main
    /// panel, each later one after the last play's results (<see cref="AutoPlayer.PlayAgain"/>). Every won play
    /// must pass the check too (given the player and the play's place in the world) and log no exception.
    /// </summary>
    internal static List<string> PlaySeeds(FunnelLevels.Entry entry, IEnumerable<int> seeds, Func<AutoPlayer, bool> play,
        Func<AutoPlayer, int, string?>? check = null, Action<AutoPlayer>? setUp = null, string? label = null)
    {
        using var run = new HeadlessRunner();
        PlayerData.SelectedLevelIdx = entry.Index;
        AutoPlayer.OpenMainScene(run);
        var failures = new List<string>();
        int place = 0;
        foreach (int seed in seeds)
        {
            var player = new AutoPlayer(run, new PlayVariation(seed, seed > 0));
            setUp?.Invoke(player);
            string where = $"{label ?? entry.Name} (seed {seed}{(seed > 0 ? ", varied" : "")}{(place > 0 ? ", played again" : "")})";
            run.ClearLogs();
            if (place++ > 0 && !player.PlayAgain())
            {
                failures.Add($"{where}: {player.Failure}");
                continue;
            }
            RandomSource.SeedShared(seed);
            if (!play(player)) failures.Add($"{where}: {player.Failure}");
            else if (check?.Invoke(player, place - 1) is { } wrong) failures.Add($"{where}: {wrong}");
            if (run.LogsAtLeast(LogLevel.Exception).FirstOrDefault() is { Message: { } m }) failures.Add($"{where}: exception logged: {m}");
            if (BrokenTransforms.Find(run.World) is { } broken) failures.Add($"{where}: a NaN or infinity in the pose of {broken}");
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
    public void EveryBlenderAndCuttingLevelIsWonFiveTimes()
    {
        var all = Funnel(FunnelLevels.PlayableWithTheBlender);
        // A liquid held over the jar and poured is among them, beside the pieces dragged, tipped or chopped in.
        Assert.Contains(all, e => e.Name == "Level25");
        PlayFiveTimes(all, p => p.PlayToWin());
    }

    /// <summary>
    /// Every entry of the funnel, whatever its kind, falls inside one of the plays: the cooking levels (the
    /// sponsor's among them) above, the bonus and makeover levels beside them. A level the auto-player cannot
    /// play would otherwise go untested without a word.
    /// </summary>
    [Fact]
    public void EveryEntryOfTheFunnelIsAmongThePlayedOnes()
    {
        using var probe = new HeadlessRunner();
        AutoPlayer.OpenMainScene(probe);
        var entries = new List<Level>();
        for (int i = 0; i < LevelAssets.GetAmountOfLevels(); i++)
            if (LevelAssets.GetLevel(i) is { } level) entries.Add(level);
        var cooking = FunnelLevels.Playable();
        var played = cooking.Concat(FunnelLevels.Bonus()).Concat(FunnelLevels.Makeovers()).Select(e => e.Name).ToList();
        Assert.Contains(entries, l => l.isBonusLevel);
        Assert.Contains(entries, l => l.isTotalMakeover);
        Assert.Contains(cooking, e => LevelAssets.GetLevel(e.Index)!.clientRequestInfo.sponsor);
        Assert.Empty(entries.Select(l => l.Name).Except(played));
    }

    /// <summary>Once steadily, then four seeded, varied hands and frame times, for this shard's share of the levels.</summary>
    private static void PlayFiveTimes(List<FunnelLevels.Entry> all, Func<AutoPlayer, bool> play)
    {
        Assert.NotEmpty(all);
        var failures = PlayShard.Share(all).SelectMany(e => PlaySeeds(e, Enumerable.Range(0, 5), play)).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
