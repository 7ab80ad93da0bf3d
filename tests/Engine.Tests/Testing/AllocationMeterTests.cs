using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Testing;

public class AllocationMeterTests
{
    // Scripted windows: what each run "allocated", in order.
    [Theory]
    [InlineData(new long[] { 6192, 0, 0 }, 0L, 3)]              // a one-off cost in the first window
    [InlineData(new long[] { 0, 6192, 0, 0 }, 0L, 4)]           // one inside a later window
    [InlineData(new long[] { 900, 300, 300, 0 }, 300L, 3)]      // a cost per frame shows in every window
    [InlineData(new long[] { 48, 0, 48, 0, 48, 0 }, 0L, 6)]     // never agreeing: the quietest, after every window
    public void TheMeasureIsTheFirstFigureTwoWindowsInARowAgreeOn(long[] windows, long expected, int runs)
    {
        int next = 0;
        long measured = AllocationMeter.Steady(() => windows[next++], maxWindows: 6);
        Assert.Equal(expected, measured);
        Assert.Equal(runs, next);
    }

    [Fact]
    public void BytesCountsWhatTheWorkAllocatesOnThisThread()
    {
        object? kept = null;
        Assert.Equal(0, AllocationMeter.Bytes(() => { }));
        Assert.InRange(AllocationMeter.Bytes(() => kept = new byte[1000]), 1000, 1100);
        Assert.NotNull(kept);
    }
}
