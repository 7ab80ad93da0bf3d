using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.Levels;

namespace Glossworks.Tests.Flow;

/// <summary>
/// The real main scene played by the auto-player through the scripted pointer alone: every funnel level that
/// needs no station (with and without stepped animations), once steadily and then with seeded, varied hands and frame times.
/// </summary>
public class AutoPlayTests
{
    private const int VariedRuns = 20;

    private static List<FunnelLevels.Entry> PlayableLevels()
    {
        using var probe = new HeadlessRunner();
        AutoPlayer.OpenMainScene(probe);
        return FunnelLevels.PlayableOnTheTable();
    }

    /// <summary>
    /// The level played steadily, then again with each seed's varied hands and frame times, in one world; each
    /// failure names the level and the seed, so it can be replayed.
    /// </summary>
    private static IEnumerable<string> PlayAll(FunnelLevels.Entry entry, Func<AutoPlayer, bool> play, int variedRuns = VariedRuns)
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

    [Fact]
    public void EveryTableLevelIsWon()
    {
        var failures = PlayableLevels().SelectMany(e => PlayAll(e, p => p.PlayToWin())).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Funnel levels the auto-player can win that step an ingredient over the bowl.</summary>
    private static List<FunnelLevels.Entry> SteppedLevels()
    {
        using var probe = new HeadlessRunner();
        AutoPlayer.OpenMainScene(probe);
        return FunnelLevels.Playable().Where(e => LevelAssets.GetLevel(e.Index)!.ingredientSetups
            .Any(s => MeshAssets.GetIngredientData(s.ingredientType)?.templateObject?.bowlAction == BowlAction.AnimationSteps)).ToList();
    }

    [Fact]
    public void EverySteppedLevelIsWonTenTimesOverWithVariedHands()
    {
        var levels = SteppedLevels();
        Assert.Contains(levels, e => e.Name == "Level17");
        var failures = levels.SelectMany(e => PlayAll(e, p => p.PlayToWin(), variedRuns: 10)).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void EveryCuttingLevelIsChoppedUntilTheBoardTipsItsPiecesTowardsTheBlender()
    {
        List<FunnelLevels.Entry> levels;
        using (var probe = new HeadlessRunner())
        {
            AutoPlayer.OpenMainScene(probe);
            levels = FunnelLevels.CuttingInTheFirstGroup();
        }
        Assert.NotEmpty(levels);
        var failures = new List<string>();
        foreach (var entry in levels)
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

    public static TheoryData<int, bool> Hands()
    {
        var hands = new TheoryData<int, bool> { { 1, false } };
        for (int seed = 200; seed < 208; seed++) hands.Add(seed, true);
        return hands;
    }

    [Theory]
    [MemberData(nameof(Hands))]
    public void ALevelOfEveryTableActionIsBroughtIntoTheBowlThroughThePointer(int seed, bool vary)
    {
        using var f = new LevelFixture(run => RandomSource.SeedShared(seed), mainScene: true);
        var level = f.NewLevel();
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1, LevelFixture.Shake, LevelFixture.Hold }, new[] { true, true, false },
            new Level.IngredientGroupSetting { mixStepCount = 0 });
        f.Load(level);
        var player = new AutoPlayer(f.Run, new PlayVariation(seed, vary));

        Assert.True(player.PlayFirstGroup(), player.Failure);
        Assert.Equal(LevelState.Container, Level.levelState);
        Assert.All(level.currentIngredients, i => Assert.True(i.isBooked, i.Name));
        Assert.Empty(f.Run.LogsAtLeast(LogLevel.Exception));
        Assert.Null(AutoPlayer.FindBrokenTransform(f.Run.World));
    }

    [Theory]
    [InlineData(1, false, IngredientBowl.MixType.Stir)]
    [InlineData(11, true, IngredientBowl.MixType.Stir)]
    [InlineData(12, true, IngredientBowl.MixType.Tap)]
    public void ALevelIsPlayedThroughMixingAndThePourToTheWin(int seed, bool vary, IngredientBowl.MixType mixType)
    {
        using var f = new LevelFixture(mainScene: true);
        var level = f.NewLevel();
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1, LevelFixture.Drop2, LevelFixture.Hold }, new[] { true, false, false },
            new Level.IngredientGroupSetting { mixStepCount = 2 }, new Level.IngredientGroupSetting { mixStepCount = 1 });
        f.Load(level);
        level.bowl!.mixType = mixType;
        // Content keeps every pour point within the bowl's reach; this bowl is ours, so it is given that reach.
        level.bowl.pourMaxDistance = 0.5f + MeshAssets.Instance!.containers.Max(c => c.templateObject?.pourPos.Length() ?? 0f);
        var player = new AutoPlayer(f.Run, new PlayVariation(seed, vary));

        Assert.True(player.PlayToWin(), player.Failure + "\n" + string.Join("\n", f.Run.LogsAtLeast(LogLevel.Warning).Select(l => l.Message).Distinct().Take(20)));
        Assert.Equal(LevelState.LevelComplete, Level.levelState);
        Assert.Empty(f.Run.LogsAtLeast(LogLevel.Exception));
        Assert.Null(AutoPlayer.FindBrokenTransform(f.Run.World));
    }

    [Fact]
    public void EveryProductKindHasAFunnelLevelPlayedOnTheTableAlone()
    {
        using var probe = new HeadlessRunner();
        AutoPlayer.OpenMainScene(probe);
        var kinds = FunnelLevels.PlayableOnTheTable().Select(e => LevelAssets.GetLevel(e.Index)!.makeupApplicationType).Distinct();
        Assert.Equal(Enum.GetValues<MakeupApplicationType>().OrderBy(k => k), kinds.OrderBy(k => k));
    }

    [Fact]
    public void TheFirstGroupOfEveryTableLevelReachesTheBowl()
    {
        var failures = PlayableLevels().SelectMany(e => PlayAll(e, p => p.PlayFirstGroup())).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
