/*
 * Drives a level's mixing phase with pointer input and simulated time, from the last ingredient
 * going in to the next group or the choice of container. The tests start a level with chosen group
 * settings, complete the first group's ingredients, then stir, tap or wait, and compare the
 * level's mixedValue with the static state on Level. Stirring counts turns downwards from zero,
 * while taps count upwards. The microwave and blend trips run on a seven-second clock, so those
 * tests sample just before and just after its marks.
 */
using System.Numerics;
using Glossworks.AutoPlay;
using Glossworks.Engine;

namespace Glossworks.Tests.level;

public class LevelMixingTests
{
    private static Level.IngredientGroupSetting Group(int steps, BeforeMixAction before = BeforeMixAction.None, AfterMixAction after = AfterMixAction.None) =>
        new() { mixStepCount = steps, beforeMixAction = before, afterMixAction = after };

    /// <summary>
    /// The returned list starts empty and keeps filling as the level raises its static progress
    /// event, so call this before the input whose reports are wanted.
    /// </summary>
    private static List<(float value, float progress)> Progress()
    {
        var seen = new List<(float, float)>();
        Level.OnMixingProgress += (v, p) => seen.Add((v, p));
        return seen;
    }

    [Theory]
    // total travel in degrees as a list of sweeps (each a stroke), whether two turns complete it
    [InlineData(new[] { 0f, 714f }, false)]
    [InlineData(new[] { 0f, 726f }, true)]
    [InlineData(new[] { 0f, -726f }, true)]             // the other way round counts the same
    [InlineData(new[] { 0f, 360f, 0f, 366f }, true)]    // back and forth mixes as well as circling
    public void StirringCountsEveryDegreeAroundTheBowlUntilTwoTurnsArePassed(float[] path, bool completes)
    {
        using var f = new MixingFixture();
        var level = f.Start(IngredientBowl.MixType.Stir, Group(2), Group(2));
        f.CompleteGroup();
        var points = new List<float>();
        // Each later sweep starts on the angle where the one before ended, so its first point is
        // skipped to avoid a frame without movement at the turning point.
        for (int i = 1; i < path.Length; i++) points.AddRange(MixingFixture.Sweep(path[i - 1], path[i], 6f).Skip(i == 1 ? 0 : 1));
        f.Stroke(points.ToArray());

        Assert.Equal(completes, Level.mixingCompleted);
        // Stirring is stored as negative turns: 714 degrees give about -1.98. End minus start
        // equals the distance travelled only for a single sweep, which holds for the one case that
        // does not complete.
        if (!completes) Assert.Equal(-MathF.Abs(path[^1] - path[0]) / 360f, level.mixedValue, 2);
    }

    [Fact]
    public void ExactlyTwoTurnsDoNotCompleteAndTheNextDegreeDoes()
    {
        using var f = new MixingFixture();
        var level = f.Start(IngredientBowl.MixType.Stir, Group(2), Group(2));
        f.CompleteGroup();
        f.Stroke(0f, 30f);
        // Setting the value directly avoids the rounding that adding up many small angles would
        // bring, so the limit itself is tested: -2 has reached two turns but not passed them.
        level.mixedValue = -2f;   // 720 degrees exactly, then a frame holding still
        f.Run.Step();
        Assert.False(Level.mixingCompleted);
        // The stroke left the pointer down at 30 degrees, so this move adds a single degree in the
        // same stroke and takes the total past two turns.
        f.Run.Pointer.MoveTo(f.AroundTheBowl(31f));
        f.Run.Step();
        Assert.True(Level.mixingCompleted);
    }

    [Fact]
    public void HalfATurnOutAndBackIsOneTurnAndANewPressDoesNotCountTheJump()
    {
        using var f = new MixingFixture();
        var level = f.Start(IngredientBowl.MixType.Stir, Group(3), Group(3));
        f.CompleteGroup();
        var progress = Progress();
        // Out and back is 180 + 180 = 360 degrees travelled, though the finger ends where it
        // began. That is one turn of the three needed, hence a progress of a third.
        f.Stroke(MixingFixture.Sweep(0f, 180f, 10f).Concat(MixingFixture.Sweep(180f, 0f, 10f).Skip(1)).ToArray());
        Assert.Equal(-1f, level.mixedValue, 3);
        Assert.Equal(1f / 3f, progress[^1].progress, 3);

        f.Run.Pointer.Release();
        f.Run.Step();
        Assert.False(level.isMixing);
        f.Stroke(150f, 160f);   // 150 degrees from where the last stroke ended: only the 10 after the press count
        Assert.Equal(-1f - 10f / 360f, level.mixedValue, 3);
    }

    [Fact]
    public void TapsReportTheirCountAndProgressAndTheThirdCompletes()
    {
        using var f = new MixingFixture();
        var level = f.Start(IngredientBowl.MixType.Tap, Group(3), Group(3));
        f.CompleteGroup();
        var progress = Progress();
        // One tap more than the group needs: the fourth comes after completion and must add no
        // report to the list.
        for (int i = 0; i < 4; i++)
        {
            f.Run.Pointer.Tap(new Vector2(270, 480));
            f.Run.Step();
        }
        Assert.Equal(new[] { (1f, 1f / 3f), (2f, 2f / 3f), (3f, 1f) }, progress);
        Assert.True(Level.mixingCompleted);
        // A second group follows, so completing the mix leads back to adding ingredients and not
        // on to the container.
        Assert.Equal(LevelState.AddIngredients, Level.levelState);
    }

    [Fact]
    public void ThePestleStrikesAtEveryTapDuringOrAfterTheLastStrike()
    {
        using var f = new MixingFixture();
        // Four steps for three taps, so the mixing is still open at the last tap and completion
        // can't cut a strike short.
        var level = f.Start(IngredientBowl.MixType.Tap, "Mortar", Group(4));
        var pestle = level.bowl!.Transform.Find("PourPivot/StirTool")!;
        f.CompleteGroup();
        // The height at rest is read only after a second, once the tool has had time to settle;
        // the strikes below are measured against it.
        f.Run.RunSeconds(1f);
        float rest = pestle.LocalPosition.Y;
        // The strike takes 0.3 s and each tap is watched for 0.2 s: the second tap comes mid-strike, the third long after.
        foreach (float wait in new[] { 0f, 0f, 0.6f })
        {
            f.Run.RunSeconds(wait);
            f.Run.Pointer.Tap(new Vector2(270, 480));
            // Starts afresh for each tap, so a deep strike from an earlier tap can't stand in for
            // one that is missing.
            float lowest = float.MaxValue;
            // Twelve frames make the 0.2 s of watching. With no wait, the second tap therefore
            // lands 0.2 s into a strike of 0.3 s and has to send the pestle down again.
            for (int frame = 0; frame < 12; frame++)
            {
                f.Run.Step();
                lowest = MathF.Min(lowest, pestle.LocalPosition.Y);
            }
            Assert.True(lowest < rest - 1.5f, $"after a wait of {wait} s the pestle went down to {lowest} only, from {rest}");
        }
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(-2, 3f)]
    [InlineData(4, 2f)]
    public void ProgressIsOneForAGroupWithoutSteps(int steps, float value)
    {
        // Zero steps would divide by zero and negative steps would give a negative progress, so
        // both report 1 whatever the value is; 2 of 4 steps gives 0.5.
        float p = Level.MixProgress(value, steps);
        Assert.True(float.IsFinite(p));
        Assert.Equal(steps <= 0 ? 1f : value / steps, p);
    }

    [Fact]
    public void AMiddleGroupWithNothingToMixPassesThroughMixAndTheNextGroupSpawnsNextFrame()
    {
        using var f = new MixingFixture();
        var level = f.Start(IngredientBowl.MixType.Stir, Group(0), Group(0), Group(2));
        var states = new List<string>();
        Level.OnLevelStateChanged += (a, b) => states.Add($"{a}>{b}");
        f.CompleteGroup();

        // Both changes have happened by the time CompleteGroup returns, with no frame in between.
        // The list still holds the finished ingredients then, and the new ones replace them on the
        // next step.
        Assert.Equal(new[] { "AddIngredients>Mix", "Mix>AddIngredients" }, states);
        Assert.Equal(1, level.currentIngredientSetupGroupIdx);
        Assert.All(level.currentIngredients, i => Assert.True(i.isCompleted));
        f.Run.Step();
        Assert.False(level.currentIngredients[0].isCompleted);
        Assert.Equal(LevelFixture.Drop2, level.currentIngredients[0].Name);
    }

    [Theory]
    [InlineData(BeforeMixAction.Microwave)]
    [InlineData(BeforeMixAction.Blend)]
    public void TheTripBeforeMixingRunsOnTheClockIgnoresInputAndHandsTheBowlBackAtSeven(BeforeMixAction before)
    {
        using var f = new MixingFixture();
        var level = f.Start(IngredientBowl.MixType.Tap, Group(1, before), Group(1));
        var bowl = level.bowl!;
        f.CompleteGroup();
        Assert.True(Level.IsGamePaused);

        // Just past the three-second mark at which the bowl is put inside. Blend is expected to
        // take the bowl to the same place as Microwave.
        f.Run.RunSeconds(3.05f);
        Assert.Equal(f.MicrowaveInside.Position, bowl.Transform.Position);
        Assert.Same(f.MicrowaveInside, bowl.Transform.Parent);
        f.Run.Pointer.Tap(new Vector2(270, 480));
        f.Run.Step();
        // A tap during the trip is dropped, not saved up: the group's single step is still open
        // and is only completed by the tap after the bowl's return.
        Assert.Equal(0f, level.mixedValue);

        f.Run.RunSeconds(3.85f);   // 6.9 s
        Assert.True(Level.IsGamePaused);
        Assert.False(bowl.isStirring);
        // Brings the clock to just over seven seconds, when the pause ends, the bowl is back under
        // its usual parent and stirring is enabled, all together.
        f.Run.RunSeconds(0.15f);
        Assert.False(Level.IsGamePaused);
        Assert.True(bowl.isStirring);   // the stir tool comes with the bowl's return
        Assert.Equal(Vector3.Zero, bowl.Transform.Position);
        Assert.Same(level.ingredientBowlPosition, bowl.Transform.Parent);
        Assert.Single(f.Levels.WarningsAbout("no microwave"));

        f.Run.Pointer.Tap(new Vector2(270, 480));
        f.Run.Step();
        Assert.True(Level.mixingCompleted);
    }

    [Fact]
    public void InTheKitchensMicrowaveTheBowlStillServesItsLevelAndTakesTheGroupsLiquid()
    {
        using var f = new LevelFixture(mainScene: true);
        PlayerData.SelectedLevelIdx = Enumerable.Range(0, LevelAssets.GetAmountOfLevels()).First(i => LevelAssets.GetLevel(i)?.Name == "Level02");
        f.Manager.LoadLevel(null);
        f.Run.Step();
        var level = AutoPlayer.CurrentLevel!;
        var first = level.ingredientGroupSettings[0];
        // Pins the level data that the rest relies on, so that a changed asset fails here and not
        // at a puzzling liquid level further down.
        Assert.Equal((BeforeMixAction.Microwave, 0.4f), (first.beforeMixAction, first.liquidLevel));
        level.StartLevel();
        // Loops over a copy, because completing an ingredient may change the level's own list.
        foreach (var i in level.currentIngredients.ToList()) level.CompletedAIngredient(i);
        var bowl = level.bowl!;
        Assert.Equal(0f, bowl.LiquidLevel);

        f.Run.RunSeconds(4.5f);   // in the microwave since 3 s, its content set at 4 s
        Assert.Same(f.Manager.microwaveBowlPos, bowl.Transform.Parent);
        Assert.Equal(0.4f, bowl.LiquidLevel);
        // The content set inside the microwave must survive the move back, so the level is read
        // again once the bowl has its old parent.
        Assert.True(f.Run.RunUntil(() => bowl.Transform.Parent == level.ingredientBowlPosition, 5f));
        Assert.Equal(0.4f, bowl.LiquidLevel);
    }

    [Fact]
    public void ATripWithNothingToMixCompletesAtItsEndWithoutInputOrStirTool()
    {
        using var f = new MixingFixture();
        var level = f.Start(IngredientBowl.MixType.Stir, Group(0, BeforeMixAction.Microwave), Group(1));
        f.CompleteGroup();
        f.Run.RunSeconds(6.9f);
        // With zero steps there is nothing left to do, yet completion still waits for the bowl:
        // open at 6.9 s, done at 7.1 s.
        Assert.False(Level.mixingCompleted);
        f.Run.RunSeconds(0.2f);
        Assert.True(Level.mixingCompleted);
        Assert.False(level.bowl!.isStirring);
        Assert.Equal(LevelState.AddIngredients, Level.levelState);
    }

    [Fact]
    public void TheTripAfterMixingPausesSevenSecondsAndTheNextGroupSpawnsAtSix()
    {
        using var f = new MixingFixture();
        var level = f.Start(IngredientBowl.MixType.Tap, Group(1, after: AfterMixAction.Microwave), Group(1));
        f.CompleteGroup();
        f.Run.Pointer.Tap(new Vector2(270, 480));
        f.Run.Step();
        Assert.True(Level.mixingCompleted);
        Assert.True(Level.IsGamePaused);
        // The mixing is complete but the state stays at Mix until the trip ends, so
        // mixingCompleted alone does not mean that ingredients can be added.
        Assert.Equal(LevelState.Mix, Level.levelState);

        f.Run.RunSeconds(3.05f);
        Assert.Equal(f.MicrowaveInside.Position, level.bowl!.Transform.Position);
        f.Run.RunSeconds(2.95f);   // 6 s
        // The next group is already there a second before the pause ends, while the state is still
        // Mix.
        Assert.Equal(LevelFixture.Drop2, level.currentIngredients[0].Name);
        Assert.Equal(LevelState.Mix, Level.levelState);
        f.Run.RunSeconds(1.05f);
        Assert.False(Level.IsGamePaused);
        Assert.Equal(LevelState.AddIngredients, Level.levelState);
        Assert.Equal(Vector3.Zero, level.bowl.Transform.Position);
    }

    // The turntable turns what stands on it; a bowl brought back turned would tip sideways over the container.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBowlComesBackFromTheTurntableFacingAsItWentIn(bool afterMixing)
    {
        using var f = new MixingFixture();
        var level = afterMixing
            ? f.Start(IngredientBowl.MixType.Tap, Group(1, after: AfterMixAction.Microwave), Group(1))
            : f.Start(IngredientBowl.MixType.Tap, Group(1, BeforeMixAction.Microwave), Group(1));
        var bowl = level.bowl!;
        var facing = bowl.Transform.Rotation;
        f.CompleteGroup();
        if (afterMixing)
        {
            f.Run.Pointer.Tap(new Vector2(270, 480));
            f.Run.Step();
        }
        f.Run.RunSeconds(3.5f);
        Assert.Same(f.MicrowaveInside, bowl.Transform.Parent);
        // Turns the parent by 2.3 radians with the bowl on it. The dot product of two rotations is
        // the cosine of half the angle between them, here cos 1.15, or about 0.41, which is under
        // the 0.5 checked next.
        f.MicrowaveInside.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.3f);
        Assert.True(MathF.Abs(Quaternion.Dot(facing, bowl.Transform.Rotation)) < 0.5f, "the turntable turned the bowl");

        f.Run.RunSeconds(3.6f);
        Assert.Same(level.ingredientBowlPosition, bowl.Transform.Parent);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. Above 0.99999 the two facings differ by about half a degree at most.
        Assert.True(MathF.Abs(Quaternion.Dot(facing, bowl.Transform.Rotation)) > 0.99999f, $"back facing {facing}, not {bowl.Transform.Rotation}");
    }

    [Fact]
    public void NoTripAfterTheLastGroupTheContainerChoiceComesAtOnce()
    {
        using var f = new MixingFixture();
        // The only group is also the last, so its microwave setting must have no effect.
        var level = f.Start(IngredientBowl.MixType.Tap, Group(1, after: AfterMixAction.Microwave));
        f.CompleteGroup();
        f.Run.Pointer.Tap(new Vector2(270, 480));
        f.Run.Step();
        Assert.Equal(LevelState.Container, Level.levelState);
        f.Run.RunSeconds(3.05f);   // a trip would have the bowl inside the microwave by now
        Assert.Equal(level.ingredientBowlPosition!.Position, level.bowl!.Transform.Position);
        Assert.NotEqual(f.MicrowaveInside, level.bowl.Transform.Parent);
    }
}
