/*
 * Measures that stepped ingredients allocate no memory once they are running, both during a step
 * and from one step to the next. Each test sets up an ingredient, switches vibration off, starts
 * the steps and drives the pointer in a local Window method. Window runs once unmeasured to warm
 * up, then under the allocation meter. Both tests also check the step count or the progress, so
 * that zero bytes cannot come from an ingredient that did nothing.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.level;

namespace Glossworks.Tests.level.ingredients;

public class SteppedAllocationTests
{
    [Theory]
    [InlineData(AnimationStepsType.Hold)]
    [InlineData(AnimationStepsType.Swipe)]
    [InlineData(AnimationStepsType.Move)]
    public void SteppingAllocatesNothingPerFrame(AnimationStepsType type)
    {
        IngredientAnimator? layer = null;
        using var f = new SteppedFixture(type, i =>
        {
            // At 0.01 per second a window of 40 frames adds at most about 0.007, so no step
            // completes and the measurement holds nothing but running steps.
            i.completionSpeed = 0.01f;
            var anim = i.SceneObject.AddComponent<Animator>();
            var c = new AnimatorController("Steps");
            foreach (var s in new[] { "Idle", "StartAnimStep", "ProgressAnimStep" })
                c.states.Add(new AnimatorState { name = s, clip = new AnimationClip(s) { length = 1f, loop = true } });
            c.entry = "Idle";
            c.parameters.Add(new AnimatorParameter { name = "CurrentAnimStepProgress", type = AnimatorParameterType.Float });
            anim.Controller = c;
            layer = i.SceneObject.AddComponent<IngredientAnimator>();
        });
        // The desktop's stand-in vibrator writes a line per vibration: the stepping itself is measured here.
        PlayerData.VibrateEnabled = false;
        float progress = 0f;
        layer!.OnSetCurrentAnimStepProgress.AddListener(p => progress = p);
        var i = f.Ingredient;
        i.StartSteppedAnimation();
        f.PressStill(f.At(i.Transform.Position));
        var start = f.Run.Pointer.Position;
        // Kept outside Window so the pointer's path carries on from one window to the next instead
        // of jumping back to its start.
        int frame = 0;
        void Window()
        {
            for (int n = 0; n < 40; n++, frame++)
            {
                // The sines keep the pointer moving and turning, up to 60 sideways and 20 up or
                // down, so swipes and moves have input throughout.
                f.Run.Pointer.MoveTo(start + new Vector2(60f * MathF.Sin(frame * 0.3f), 20f * MathF.Sin(frame * 0.1f)));
                f.Run.Step();
            }
        }
        Window();
        long bytes = AllocationMeter.Steady(Window);
        Assert.True(bytes == 0, $"40 frames of {type} steps allocated {bytes} bytes once steady");
        Assert.Equal(0, i.stepsCompleted);
        // Move is left out because dragging earns it no progress. For the others the listener must
        // have received the ingredient's current value, above zero.
        if (type != AnimationStepsType.Move) Assert.True(progress > 0f && progress == i.completionProgress, $"progress {progress}");
    }

    [Fact]
    public void StepsCompletedOneAfterAnotherAllocateNothing()
    {
        // The table alone: the stepped fixture writes its events down as text, which would be counted here.
        using var table = new TableFixture();
        // The camera is placed first because the tap's screen point is worked out through it
        // further down.
        table.Camera.Transform.Position = new Vector3(0, 4, -30);
        table.Camera.Transform.Rotation = Quaternion.Identity;
        var i = table.Spawn("Stepped", BowlAction.AnimationSteps, 0, 0, s =>
        {
            s.animationStepsType = AnimationStepsType.Tap;
            // Far more steps than the windows can tap through, so the ingredient does not finish
            // during the measurement.
            s.completionSteps = 1000;
            // Without a delay the next step is running again within the two frames after the
            // release, ready for the next tap.
            s.animStepsCompleteDelay = 0f;
        });
        PlayerData.VibrateEnabled = false;
        i.StartSteppedAnimation();
        var at = table.ScreenAt(i.Transform.Position);
        // Each tap ends a step, whose next one starts a moment later: the delayed start is made at every step.
        void Window()
        {
            for (int n = 0; n < 5; n++)
            {
                table.Run.Pointer.Press(at);
                table.Run.Step();
                table.Run.Pointer.Release();
                table.Run.Frames(2);
            }
        }
        Window();
        int before = i.stepsCompleted;
        long bytes = AllocationMeter.Steady(Window);
        Assert.True(bytes == 0, $"five completed steps allocated {bytes} bytes once steady");
        // Ten steps are two windows of five taps; a tap that fell into a wait and was ignored
        // would lower the count.
        Assert.True(i.stepsCompleted >= before + 10, $"{i.stepsCompleted - before} steps completed in the measured windows");
    }
}
