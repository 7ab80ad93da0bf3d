using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.level.ingredients;

public class SteppedAnimationTests
{
    /// <summary>A swipe's tool standing 2 above the ingredient, a little to its right.</summary>
    private static void WithTool(Ingredient i)
    {
        var tool = new SceneObject("Tool");
        tool.Transform.SetParent(i.Transform, false);
        tool.Transform.LocalPosition = new Vector3(0.5f, 2f, 0f);
        i.toolPivot = tool.Transform;
    }

    [Fact]
    public void ThreeTapsCompleteTheStepsAndPressesDuringTheWaitCountForNothing()
    {
        using var f = new SteppedFixture(AnimationStepsType.Tap);
        var i = f.Ingredient;
        i.StartSteppedAnimation();
        i.StartSteppedAnimation();
        f.Tap();
        Assert.Equal(1, i.stepsCompleted);
        f.Run.RunSeconds(0.5f);
        f.Tap();
        f.Run.RunSeconds(0.5f);
        f.Tap();
        Assert.Equal(1, i.stepsCompleted);
        f.Run.RunSeconds(0.5f);
        f.Tap();
        f.Run.RunSeconds(1.6f);
        f.Tap();
        Assert.Equal(3, i.stepsCompleted);
        f.Run.RunSeconds(1.4f);
        Assert.False(i.isCompleted);
        f.Run.RunSeconds(0.2f);
        Assert.True(i.isCompleted);
        Assert.Equal(new[] { "steps 3", "start 0", "finish 1", "finish 1", "start 1", "finish 2", "finish 2", "start 2", "finish 3", "pre-delay", "done" }, f.Events);
        Assert.Equal(1f, i.totalCompletionProgress);
    }

    [Fact]
    public void AHoldReleasedEarlyKeepsItsProgressAndAReleaseAfterADropCompletesTheStep()
    {
        using var f = new SteppedFixture(AnimationStepsType.Hold);
        var i = f.Ingredient;
        i.StartSteppedAnimation();
        var screen = f.At(i.Transform.Position);
        f.Press(screen);
        f.Run.Frames(29);
        f.Release();
        Assert.Equal(0.5f, i.completionProgress, 0.02f);
        f.Run.Frames(30);
        Assert.Equal(0.5f, i.completionProgress, 0.02f);

        f.Press(screen);
        f.Run.Frames(30);
        Assert.Equal(1, i.stepsCompleted);
        Assert.False(i.isPressing);

        // The next step: a short press, the clip drops its material, the release completes it.
        f.Run.RunSeconds(1.6f);
        Assert.Equal(0f, i.completionProgress);
        f.Press(screen);
        f.Run.Frames(5);
        f.Dropper.DropMaterial();
        Assert.True(i.droppedMaterial);
        f.Release();
        Assert.Equal(2, i.stepsCompleted);
        Assert.False(i.droppedMaterial);
    }

    [Fact]
    public void AReleaseDuringTheWaitCompletesNoExtraStep()
    {
        using var f = new SteppedFixture(AnimationStepsType.Hold, i => i.completionSteps = 2);
        var i = f.Ingredient;
        i.StartSteppedAnimation();
        var screen = f.At(i.Transform.Position);
        f.Press(screen);
        f.Run.RunSeconds(1.1f);
        Assert.Equal(1, i.stepsCompleted);
        // A finishing clip drops material while the step waits; the hand lets go, presses and lets go again.
        f.DropWhenUnpaused();
        f.Release();
        f.Press(screen);
        f.Release();
        Assert.Equal(1, i.stepsCompleted);

        f.Run.RunSeconds(1.5f);
        f.Press(screen);
        f.Run.RunSeconds(1.1f);
        Assert.Equal(2, i.stepsCompleted);
        f.Dropper.DropMaterial();
        f.Release();
        f.Run.RunSeconds(2f);
        Assert.Equal(2, i.stepsCompleted);
        Assert.True(i.isCompleted);
        Assert.Equal(1f, i.totalCompletionProgress);
    }

    [Theory]
    [InlineData(AnimationStepsType.Swipe)]
    [InlineData(AnimationStepsType.Hold)]
    [InlineData(AnimationStepsType.Move)]
    public void EachStepEarnsItsOwnMaterial(AnimationStepsType type)
    {
        using var f = new SteppedFixture(type, i => i.completionSteps = 3);
        var i = f.Ingredient;
        // Bits thrown before the steps start mark nothing, though they still fall.
        f.Dropper.DropMaterial();
        Assert.False(i.droppedMaterial);
        i.StartSteppedAnimation();
        var still = f.At(i.Transform.Position);
        f.PressStill(still);
        f.Release();
        Assert.Equal(0, i.stepsCompleted);

        f.PressStill(still);
        f.Dropper.DropMaterial();
        f.Release();
        Assert.Equal(1, i.stepsCompleted);
        // The finishing clip still drips while the step waits; the next step starts without that material.
        f.DropWhenUnpaused();
        Assert.True(f.Run.RunUntil(() => i.stepRunning, 3f));
        Assert.False(i.droppedMaterial);
        f.PressStill(still);
        f.Release();
        Assert.Equal(1, i.stepsCompleted);
    }

    [Theory]
    [InlineData(AnimationStepsType.Swipe)]
    [InlineData(AnimationStepsType.Move)]
    public void AStrokeLetGoBeforeItsDropCompletesTheStepWhenTheDropComes(AnimationStepsType type)
    {
        using var f = new SteppedFixture(type);
        var i = f.Ingredient;
        var at = f.At(i.Transform.Position);
        void StrokeAndLetGo()
        {
            f.Press(at);
            f.Stroke(new Vector2(12f, 0f), 5);
            f.Release();
        }
        // The finger that brought it over the bowl is let go before the drop: that is no step's stroke.
        f.Press(at);
        i.StartSteppedAnimation();
        f.Stroke(new Vector2(12f, 0f), 5);
        f.Release();
        f.Dropper.DropMaterial();
        f.Run.Frames(3);
        Assert.Equal(0, i.stepsCompleted);
        StrokeAndLetGo();
        Assert.Equal(1, i.stepsCompleted);

        Assert.True(f.Run.RunUntil(() => i.stepRunning, 3f));
        StrokeAndLetGo();
        Assert.Equal(1, i.stepsCompleted);
        f.Dropper.DropMaterial();
        f.Run.Step();
        Assert.Equal(2, i.stepsCompleted);

        // Let go early and pressed again: the drop waits for that finger's release, as ever.
        Assert.True(f.Run.RunUntil(() => i.stepRunning, 3f));
        StrokeAndLetGo();
        f.Press(at);
        f.Dropper.DropMaterial();
        f.Run.Frames(3);
        Assert.Equal(2, i.stepsCompleted);
        f.Release();
        Assert.Equal(3, i.stepsCompleted);
    }

    [Theory]
    [InlineData(AnimationStepsType.Tap, UI_Ingame.TutorialMode.Tap, HintPath.Tap)]
    [InlineData(AnimationStepsType.Swipe, UI_Ingame.TutorialMode.Swipe, HintPath.Swipe)]
    [InlineData(AnimationStepsType.Hold, UI_Ingame.TutorialMode.Hold, HintPath.Hold)]
    [InlineData(AnimationStepsType.Move, UI_Ingame.TutorialMode.Drag, HintPath.Drag)]
    public void TheHudCountsTheStepsShowsTheirProgressAndTheHintOfTheirKind(AnimationStepsType type, UI_Ingame.TutorialMode hint, HintPath path)
    {
        using var f = new SteppedFixture(type, i => i.completionSteps = 2);
        var hud = f.WithHud();
        var i = f.Ingredient;
        // Off the bowl, as on a level's table, so the tap that starts the steps is not taken for the first of them.
        i.Transform.Position = new Vector3(6f, 0f, 0f);
        f.StartByTap();
        Assert.Same(i, hud.currentIngredient);
        Assert.Equal(hint, hud.tutorialMode);
        Assert.Equal("0 / 2", hud.animStepsCount!.Text);
        Assert.Equal(type.ToString(), hud.animStepsType!.Text);
        Assert.Equal(type != AnimationStepsType.Tap, hud.animStepsSliderGo!.ActiveSelf);
        // The hand starts on the ingredient and rides with it; a swipe goes down, a move sideways.
        var gesture = i.StepGesture();
        Assert.Equal((hint, path, i.Transform), (gesture.Mode, gesture.Path, gesture.Space));
        if (type == AnimationStepsType.Swipe) Assert.True(gesture.From.Y > 0f, $"{gesture.From}");
        else Assert.Equal(Vector3.Zero, gesture.From);
        var stroke = gesture.To - gesture.From;
        if (type == AnimationStepsType.Swipe) Assert.True(stroke.Y < -0.5f && stroke.X == 0f, $"{stroke}");
        else if (type == AnimationStepsType.Move) Assert.True(MathF.Abs(stroke.X) > 0.5f && stroke.Y == 0f, $"{stroke}");
        else Assert.Equal(Vector3.Zero, stroke);

        for (int step = 1; step <= 2; step++)
        {
            if (type == AnimationStepsType.Tap) f.Tap();
            else
            {
                f.PressStill(f.At(i.Transform.Position));
                f.Stroke(new Vector2(20f, 0f), 10);
                // The bar follows the step's own progress (a move gains none from dragging).
                Assert.Equal(i.completionProgress, hud.animStepsSlider!.FillAmount, 4);
                if (type != AnimationStepsType.Move) Assert.True(hud.animStepsSlider.FillAmount > 0.1f);
                f.Dropper.DropMaterial();
                f.Release();
            }
            Assert.Equal($"{step} / 2", hud.animStepsCount.Text);
            // Between steps the bar starts again; after the last one it keeps its fill.
            if (step < 2)
            {
                Assert.Equal(0f, hud.animStepsSlider!.FillAmount);
                // While the step waits no hint asks for input; the next step's start shows it again.
                Assert.Equal(UI_Ingame.TutorialMode.None, hud.tutorialMode);
                Assert.True(f.Run.RunUntil(() => i.stepRunning && !i.waitAnimSteps, 3f));
                Assert.Equal(hint, hud.tutorialMode);
            }
        }
        Assert.Equal(hint, hud.tutorialMode);
        Assert.True(f.Run.RunUntil(() => i.isCompleted, 3f));
        Assert.Null(hud.currentIngredient);
        Assert.Equal(UI_Ingame.TutorialMode.None, hud.tutorialMode);
    }

    [Fact]
    public void AMoveStepCompletesOnlyByAReleaseAfterItsDropAndStaysInItsLimits()
    {
        using var f = new SteppedFixture(AnimationStepsType.Move);
        var i = f.Ingredient;
        i.StartSteppedAnimation();
        var start = f.At(i.Transform.Position);
        f.Press(start);
        // Far to the right and up: the ingredient stays within x ≤ 1.5 and y ≤ 6.
        f.Stroke(new Vector2(40, 40), 90);
        Assert.InRange(i.Transform.Position.X, 0.5f, 1.5f + 1e-4f);
        Assert.InRange(i.Transform.Position.Y, 2f, 6f + 1e-4f);
        f.Stroke(new Vector2(-40, -60), 120);
        Assert.InRange(i.Transform.Position.X, -1.5f - 1e-4f, -0.5f);
        Assert.InRange(i.Transform.Position.Y, 2f - 1e-4f, 6f);
        f.Release();
        Assert.Equal(0, i.stepsCompleted);

        f.Press(start);
        f.Stroke(new Vector2(0, 10), 20);
        f.Dropper.DropMaterial();
        f.Stroke(new Vector2(0, -10), 20);
        Assert.Equal(0, i.stepsCompleted);
        f.Release();
        Assert.Equal(1, i.stepsCompleted);
    }

    [Fact]
    public void ALetGoMoveIngredientGlidesBackAboveTheBowl()
    {
        using var f = new SteppedFixture(AnimationStepsType.Move);
        var i = f.Ingredient;
        i.StartSteppedAnimation();
        f.Run.RunSeconds(2f);
        var above = f.Table.Level.ingredientBowlPosition!.Position + Vector3.UnitY * f.Table.Bowl.bowlLiftHeight;
        Assert.True(Vector3.Distance(above, i.Transform.Position) < 0.05f, $"at {i.Transform.Position}");
    }

    [Theory]
    [InlineData(0f, 12f, false)] // upwards
    [InlineData(12f, 0f, true)] // right
    [InlineData(-12f, 0f, true)] // left
    [InlineData(0f, -12f, true)] // down
    public void OnlySidewaysAndDownwardSwipesFillTheStep(float dx, float dy, bool fills)
    {
        using var f = new SteppedFixture(AnimationStepsType.Swipe);
        var i = f.Ingredient;
        i.StartSteppedAnimation();
        f.PressStill(new Vector2(300, 300));
        f.Stroke(new Vector2(dx, dy), 20);
        if (fills) Assert.InRange(i.completionProgress, 0.2f, 20f / 60f + 1e-4f);
        else Assert.Equal(0f, i.completionProgress);
    }

    [Fact]
    public void ASwipeStepTakesASecondAtTheCapAndTheFirstSwipeAfterAStepIsIgnored()
    {
        using var f = new SteppedFixture(AnimationStepsType.Swipe, i => i.animStepsCompleteDelay = 0.05f);
        var i = f.Ingredient;
        i.StartSteppedAnimation();
        f.PressStill(new Vector2(300, 300));
        // Far faster than the cap: 59 frames are not yet a second.
        var wide = new Vector2(200, 0);
        for (int n = 0; n < 59 && i.stepsCompleted == 0; n++) f.Stroke(n % 40 < 20 ? wide : -wide, 1);
        Assert.Equal(0, i.stepsCompleted);
        f.Stroke(-wide, 2);
        Assert.Equal(1, i.stepsCompleted);

        // The next step starts 0.05 s on, but swiping counts only 0.15 s after the completion.
        f.Stroke(wide, 8);
        Assert.Equal(0f, i.completionProgress);
        f.Stroke(-wide, 3);
        Assert.True(i.completionProgress > 0f);
    }

    [Fact]
    public void AFrameWithoutTimeGivesNoProgressAndNoNaN()
    {
        foreach (var type in new[] { AnimationStepsType.Swipe, AnimationStepsType.Hold })
        {
            using var f = new SteppedFixture(type);
            var i = f.Ingredient;
            i.StartSteppedAnimation();
            f.PressStill(new Vector2(300, 300));
            float before = i.completionProgress;
            Time.TimeScale = 0f;
            f.Stroke(new Vector2(30, -30), 10);
            Assert.Equal(before, i.completionProgress);
            Time.TimeScale = 1f;
            f.Stroke(new Vector2(30, -30), 10);
            Assert.True(float.IsFinite(i.completionProgress) && i.completionProgress > 0f, $"{type}: {i.completionProgress}");
        }
    }

    [Fact]
    public void TheSwipeToolIsDraggedWithinItsLimitsSnapsIntoPlaceAndStaysThere()
    {
        using var f = new SteppedFixture(AnimationStepsType.Swipe, WithTool);
        var i = f.Ingredient;
        var tool = i.toolPivot!;
        var parent = tool.Parent;
        i.StartSteppedAnimation();
        var rest = i.ToolRest();
        Assert.Equal(rest.X - 2f, tool.Position.X, 3);

        // Pulled far left and up, it stops 3 left of its place and 1 above it.
        f.Press(f.At(tool.Position));
        f.Stroke(new Vector2(-30, 30), 200);
        Assert.InRange(tool.Position.X - rest.X, -3.01f, -2.9f);
        Assert.InRange(tool.Position.Y - rest.Y, 0.9f, 1.01f);

        // Brought back right, it comes within 1 unit and snaps home under its own parent.
        f.Stroke(new Vector2(60, -30), 200);
        Assert.True(i.didMoveTool);
        f.Run.Frames(20);
        Assert.True(i.snapToolToPos);
        Assert.Same(parent, tool.Parent);
        Assert.Equal(new Vector3(0.5f, 2f, 0f), tool.LocalPosition);
        f.Release();

        // Later drags swipe instead of moving it.
        f.Press(f.At(tool.Position));
        f.Stroke(new Vector2(-20, 0), 10);
        Assert.Equal(new Vector3(0.5f, 2f, 0f), tool.LocalPosition);
        Assert.True(i.completionProgress > 0f);
    }

    [Fact]
    public void TheToolsHintDragsItFromWhereItWaitsToItsPlaceThenSwipesDown()
    {
        using var f = new SteppedFixture(AnimationStepsType.Swipe, WithTool);
        var hud = f.WithHud();
        var i = f.Ingredient;
        var tool = i.toolPivot!;
        i.Transform.Position = new Vector3(-6f, 0f, 0f);
        f.StartByTap();
        var told = i.StepGesture();
        Assert.Equal((UI_Ingame.TutorialMode.Drag, HintPath.Drag, (Transform?)null), (told.Mode, told.Path, told.Space));
        Assert.Equal(UI_Ingame.TutorialMode.Drag, hud.tutorialMode);
        // Once the ingredient stands over the bowl, the hand starts where the tool waits and ends at its place.
        f.Run.RunSeconds(3f);
        Assert.False(i.didMoveTool);
        Assert.True(Vector3.Distance(i.StepGesture().From, tool.Position) < 0.05f, $"the hand starts at {i.StepGesture().From}, the tool waits at {tool.Position}");
        Assert.Equal(i.ToolRest(), i.StepGesture().To);

        // Let go half way, the hint starts from where the tool now waits.
        f.Press(f.At(tool.Position));
        f.Stroke(new Vector2(4f, 0f), 8);
        f.Release();
        f.Run.RunSeconds(1f);
        Assert.False(i.didMoveTool);
        Assert.True(Vector3.Distance(i.StepGesture().From, tool.Position) < 0.05f);

        // Followed from there to its place, the tool snaps home and the hint turns to a downward swipe.
        var from = f.At(i.StepGesture().From);
        var to = f.At(i.StepGesture().To);
        f.Press(from);
        f.Stroke((to - from) / 30f, 30);
        Assert.True(f.Run.RunUntil(() => i.snapToolToPos, 2f));
        f.Release();
        var swipe = i.StepGesture();
        Assert.Equal((UI_Ingame.TutorialMode.Swipe, HintPath.Swipe), (swipe.Mode, swipe.Path));
        Assert.Equal(UI_Ingame.TutorialMode.Swipe, hud.tutorialMode);
        Assert.True(swipe.To.Y < swipe.From.Y);
    }

    [Fact]
    public void WithoutADropperAHoldStepsOnAndSaysSoAtSpawn()
    {
        using var f = new SteppedFixture(AnimationStepsType.Hold, i => i.completionSteps = 1, withDropper: false);
        Assert.Contains(f.Run.Logs, l => l.Message.Contains("without an IngredientMaterialDropper"));
        var i = f.Ingredient;
        i.StartSteppedAnimation();
        f.Press(f.At(i.Transform.Position));
        f.Run.RunSeconds(2.8f);
        Assert.True(i.isCompleted);
    }

    [Fact]
    public void DelayedStepsOfADestroyedIngredientDoNothing()
    {
        using var f = new SteppedFixture(AnimationStepsType.Tap);
        var i = f.Ingredient;
        i.StartSteppedAnimation();
        f.Tap();
        EngineObject.Destroy(i.SceneObject);
        f.Run.RunSeconds(2f);
        Assert.DoesNotContain("start 1", f.Events);
        Assert.Empty(f.Run.LogsAtLeast(LogLevel.Exception));
    }
}
