using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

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
        int frame = 0;
        void Window()
        {
            for (int n = 0; n < 40; n++, frame++)
            {
                f.Run.Pointer.MoveTo(start + new Vector2(60f * MathF.Sin(frame * 0.3f), 20f * MathF.Sin(frame * 0.1f)));
                f.Run.Step();
            }
        }
        Window();
        long bytes = AllocationMeter.Steady(Window);
        Assert.True(bytes == 0, $"40 frames of {type} steps allocated {bytes} bytes once steady");
        Assert.Equal(0, i.stepsCompleted);
        if (type != AnimationStepsType.Move) Assert.True(progress > 0f && progress == i.completionProgress, $"progress {progress}");
    }
}
