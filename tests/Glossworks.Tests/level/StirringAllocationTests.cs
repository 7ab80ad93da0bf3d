using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.level;

public class StirringAllocationTests
{
    [Fact]
    public void StirringRoundTheBowlAllocatesNothingPerFrame()
    {
        using var f = new MixingFixture();
        // The stir's beat vibrates four times a second; with vibration on its logged line is part of the frame.
        PlayerData.VibrateEnabled = true;
        var level = f.Start(IngredientBowl.MixType.Stir, new Level.IngredientGroupSetting { mixStepCount = 50 }, new Level.IngredientGroupSetting { mixStepCount = 50 });
        // The table fixture's bowl has no spoon: one beside it drags, sounds and vibrates as the bowl's would.
        var spoonPivot = new SceneObject("SpoonPivot");
        var spoon = new SceneObject("Spoon");
        spoon.Transform.SetParent(spoonPivot.Transform, false);
        var stir = spoonPivot.AddComponent<FreeStir>();
        stir.spoon = spoon;
        stir.spoonRotationOffset = spoonPivot;
        f.Run.Step();
        stir.Init();
        f.CompleteGroup();
        int beats = 0;
        VynVibrator.Vibrated += _ => beats++;
        float angle = 0f;
        f.Run.Pointer.Press(f.AroundTheBowl(angle));
        f.Run.Step();
        void StirFor(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                angle += 6f;
                f.Run.Pointer.MoveTo(f.AroundTheBowl(angle));
                f.Run.Step();
            }
        }
        StirFor(40);
        Assert.True(level.isMixing, "the stroke did not start the stirring");
        Assert.True(beats > 0, "the stirring never vibrated");
        long bytes = AllocationMeter.Steady(() => StirFor(40));
        Assert.True(bytes == 0, $"40 frames of stirring allocated {bytes} bytes once steady");
        // A finger that stops now and then stops the beat, and starts it again as it moves on.
        void StirWithPauses()
        {
            StirFor(10);
            for (int i = 0; i < 3; i++) f.Run.Step();
            Assert.False(stir.StirHapticOn, "the beat went on while the finger stood still");
            StirFor(10);
        }
        int beatsBefore = beats;
        bytes = AllocationMeter.Steady(StirWithPauses);
        Assert.True(bytes == 0, $"stirring with pauses allocated {bytes} bytes once steady");
        Assert.True(beats > beatsBefore);
        Assert.True(level.isMixing && !Level.mixingCompleted && stir.canStir && stir.audioIsPlaying);
        Assert.True(MathF.Abs(level.mixedValue) > 1f, $"the stirring counted only {level.mixedValue} turns");
    }
}
