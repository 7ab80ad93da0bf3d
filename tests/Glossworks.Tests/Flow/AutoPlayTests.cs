/*
 * Drives whole levels with AutoPlayer and checks the state they end in, that no exception was
 * logged and that no transform is broken. Two tests build a level from chosen ingredients, load it
 * and play it with a steady or a varied hand, one as far as the container choice and one to the
 * win. The others check that an unplayable level is reported and that the funnel covers each
 * product kind.
 */
using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.level;

namespace Glossworks.Tests.Flow;

/// <summary>
/// The auto-player on levels built in code for the case at hand, and the funnel it can play on the table. The
/// funnel's own levels are played in `tests/Glossworks.Plays.Tests`, beside these.
/// </summary>
public class AutoPlayTests
{
    /// <summary>
    /// Gives nine rows: seed 1 with a steady hand, then seeds 200 to 207 with variation on.
    /// </summary>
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
        // The row's seed goes to the shared random source here and to the play's variation below,
        // so a failing row can be run again with the same numbers.
        using var f = new LevelFixture(run => RandomSource.SeedShared(seed), mainScene: true);
        var level = f.NewLevel();
        // With no mix steps asked for, the level goes on to the container state once the first
        // group is in the bowl, which is the state checked below.
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1, LevelFixture.Shake, LevelFixture.Hold }, new[] { true, true, false },
            new Level.IngredientGroupSetting { mixStepCount = 0 });
        f.Load(level);
        var player = new AutoPlayer(f.Run, new PlayVariation(seed, vary));

        Assert.True(player.PlayFirstGroup(), player.Failure);
        Assert.Equal(LevelState.Container, Level.levelState);
        Assert.All(level.currentIngredients, i => Assert.True(i.isBooked, i.Name));
        Assert.Empty(f.Run.LogsAtLeast(LogLevel.Exception));
        Assert.Null(BrokenTransforms.Find(f.Run.World));
    }

    [Theory]
    [InlineData(1, false, IngredientBowl.MixType.Stir)]
    [InlineData(11, true, IngredientBowl.MixType.Stir)]
    [InlineData(12, true, IngredientBowl.MixType.Tap)]
    public void ALevelIsPlayedThroughMixingAndThePourToTheWin(int seed, bool vary, IngredientBowl.MixType mixType)
    {
        using var f = new LevelFixture(mainScene: true);
        var level = f.NewLevel();
        // The settings ask for two mix steps and one, so this play cannot reach the pour without
        // mixing.
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1, LevelFixture.Drop2, LevelFixture.Hold }, new[] { true, false, false },
            new Level.IngredientGroupSetting { mixStepCount = 2 }, new Level.IngredientGroupSetting { mixStepCount = 1 });
        f.Load(level);
        // The row's mix type replaces the bowl's own after loading, so stirring and tapping are
        // both played on the same ingredients.
        level.bowl!.mixType = mixType;
        // Content keeps every pour point within the bowl's reach; this bowl is ours, so it is given that reach.
        level.bowl.pourMaxDistance = 0.5f + MeshAssets.Instance!.containers.Max(c => c.templateObject?.pourPos.Length() ?? 0f);
        var player = new AutoPlayer(f.Run, new PlayVariation(seed, vary));

        // A failure shows the player's reason and up to twenty different warnings, since the play
        // may stop well after the first sign of trouble.
        Assert.True(player.PlayToWin(), player.Failure + "\n" + string.Join("\n", f.Run.LogsAtLeast(LogLevel.Warning).Select(l => l.Message).Distinct().Take(20)));
        Assert.Equal(LevelState.LevelComplete, Level.levelState);
        Assert.Empty(f.Run.LogsAtLeast(LogLevel.Exception));
        Assert.Null(BrokenTransforms.Find(f.Run.World));
    }

    [Fact]
    public void ACrushIngredientOnALevelWithoutTheMortarFailsThePlay()
    {
        using var f = new LevelFixture(mainScene: true);
        var level = f.NewLevel();
        LevelFixture.SetGroups(level, new[] { LevelFixture.Crush }, new[] { false }, new Level.IngredientGroupSetting { mixStepCount = 0 });
        f.Load(level);
        var player = new AutoPlayer(f.Run, new PlayVariation(1, false));

        // An ingredient that can't be handled makes the player return false with a reason in
        // Failure; it does not throw.
        Assert.False(player.PlayFirstGroup());
        Assert.Contains("needs the mortar", player.Failure);
    }

    [Fact]
    public void EveryProductKindHasAFunnelLevelPlayedOnTheTableAlone()
    {
        // The funnel and its levels are read from the world's content, so a main scene is opened
        // first although nothing is played.
        using var probe = new HeadlessRunner();
        AutoPlayer.OpenMainScene(probe);
        var kinds = FunnelLevels.PlayableOnTheTable().Select(e => LevelAssets.GetLevel(e.Index)!.makeupApplicationType).Distinct();
        // Both sides are sorted, so only membership counts. A product kind added to the enum
        // without a funnel level playable on the table fails here.
        Assert.Equal(Enum.GetValues<MakeupApplicationType>().OrderBy(k => k), kinds.OrderBy(k => k));
    }
}
