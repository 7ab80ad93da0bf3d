/*
 * Checks that dragging the spoon allocates no memory per frame, both while the solid melts and
 * while the liquid pours. The test brings a MeltFixture into one of the two states, grips the
 * spoon and runs Drag once to warm up and then under the meter.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.stations.melting;

public class MeltingAllocationTests
{
    private static void Drag(MeltFixture f, int frames, Func<int, Vector3> spoonTarget)
    {
        // The index starts at 0 in every call, so repeated runs trace the same path.
        for (int i = 0; i < frames; i++)
        {
            f.Table.Run.Pointer.MoveTo(f.Table.ScreenAt(spoonTarget(i)));
            f.Table.Run.Step();
        }
    }

    [Theory]
    [InlineData(false, 2.5f)] // dragged about over the flame, melting
    [InlineData(true, 1.8f)]  // dragged about near the band's edge, pouring slowly
    public void DraggingMeltingAndPouringAllocateNothingPerFrame(bool melted, float height)
    {
        using var f = new MeltFixture();
        // The desktop's stand-in vibrator writes a line per vibration: the station's own code is measured here.
        PlayerData.VibrateEnabled = false;
        f.StartMelting(f.Wax());
        if (melted)
        {
            f.Liquid.level = 1f;
            f.Melter.isFlameOut = true;
        }
        f.HoldSpoonAt(new Vector3(0, height, 0));
        f.Table.Run.Step();
        var grip = f.Spoon.Position;
        f.Table.Run.Pointer.Press(f.Table.ScreenAt(grip));
        f.Table.Run.Step();
        // Sways 0.05 up and down: from 1.8 the target stays within 1.75 to 1.85, over the marker
        // at 1.7.
        Func<int, Vector3> path = i => grip + new Vector3(0.3f * MathF.Sin(i * 0.2f), 0.05f * MathF.Sin(i * 0.3f), 0);
        Drag(f, 40, path);
        long bytes = AllocationMeter.Steady(() => Drag(f, 40, path));
        Assert.True(bytes == 0, $"40 frames allocated {bytes} bytes once steady");
        // A zero would prove nothing if the station had dropped out of the state under test.
        Assert.True(f.Melter.isMelting);
        Assert.Equal(melted, f.Melter.isPouring);
        Assert.True(melted ? f.Liquid.level < 1f : f.Liquid.level > 0f);
    }
}
