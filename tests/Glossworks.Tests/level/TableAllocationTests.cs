/*
 * Checks that dragging, holding and shaking an ingredient on the table allocate no managed memory
 * per frame once warmed up. Each case presses an ingredient, runs one unmeasured stretch of
 * frames, then measures the same stretch with AllocationMeter.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.level;

public class TableAllocationTests : IDisposable
{
    private readonly TableFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The index restarts at zero on each call, so the warm-up and the measured runs follow the
    /// same path.
    /// </summary>
    private void Drag(int frames, Func<int, (float x, float z)> pointerAt)
    {
        for (int i = 0; i < frames; i++)
        {
            var (x, z) = pointerAt(i);
            f.Run.Pointer.MoveTo(f.ScreenAt(x, z));
            f.Run.Step();
        }
    }

    [Theory]
    [InlineData(BowlAction.DropIn)]
    [InlineData(BowlAction.Hold)]
    [InlineData(BowlAction.Shake)]
    [InlineData(BowlAction.Shake, SubstanceType.Liquid)]
    public void DraggingHoldingAndShakingAllocateNothingPerFrame(BowlAction action, SubstanceType substance = SubstanceType.Solid)
    {
        // The desktop's stand-in vibrator writes a line per vibration: the table's own code is measured here.
        PlayerData.VibrateEnabled = false;
        f.Level.ingredientGroupSettings[0].liquidLevel = 0.8f;
        var a = f.Spawn("A", action, 6, -2, i =>
        {
            // Slow enough that the ingredient is not completed during the runs, which would end
            // the action being measured.
            i.completionSpeed = 0.05f;
            i.substanceType = substance;
        });
        f.Press(a);
        // Away from the bowl for a plain drag; over it (wiggling for a shake) otherwise.
        Func<int, (float, float)> path = action == BowlAction.DropIn
            ? i => (4f + MathF.Sin(i * 0.2f), -3f)
            : i => (0.3f + 0.4f * MathF.Sin(i * 0.7f), 0.2f);
        Drag(40, path);
        Assert.True(action == BowlAction.DropIn || a.IsHolding || a.IsShaking);
        long bytes = AllocationMeter.Steady(() => Drag(40, path));
        Assert.True(bytes == 0, $"40 frames of {action} allocated {bytes} bytes once steady");
        // Were it dropped on the way, the measured frames would have been idle and zero bytes
        // would prove nothing.
        Assert.Same(a, f.Level.touchedIngredient);
    }
}
