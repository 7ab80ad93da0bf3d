using Glossworks.Engine.Testing;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.framework.text;

/// <summary>Words made when their owner prepares them: the first read in play allocates nothing.</summary>
public class WordsMadeAheadTests
{
    // Met by no other test: its table and its key comparer are made here first.
    private enum Fresh
    {
        First = 0,
        Second = 1,
        Third = 5,
    }

    private static long FirstRead(Action read)
    {
        AllocationMeter.Bytes(() => { });
        return AllocationMeter.Bytes(read);
    }

    [Fact]
    public void APreparedEnumNamesItsFirstValueWithoutAllocating()
    {
        EnumNames<Fresh>.Prepare();
        string? name = null;
        Assert.Equal(0, FirstRead(() => name = EnumNames<Fresh>.Of(Fresh.Third)));
        Assert.Equal("Third", name);
        Assert.Equal("7", EnumNames<Fresh>.Of((Fresh)7));
    }

    [Fact]
    public void PreparedStepCountsAreReadWithoutAllocatingAndOthersAreFormatted()
    {
        var labels = new StepCountLabels();
        labels.Prepare(3);
        var read = new string[4];
        Assert.Equal(0, FirstRead(() =>
        {
            for (int done = 0; done <= 3; done++) read[done] = labels.Of(done, 3);
        }));
        Assert.Equal(new[] { "0 / 3", "1 / 3", "2 / 3", "3 / 3" }, read);
        // Past the total, or a total never prepared: worded as asked.
        Assert.Equal("4 / 3", labels.Of(4, 3));
        Assert.Equal("-1 / 3", labels.Of(-1, 3));
        Assert.Equal("2 / 12", labels.Of(2, 12));
        labels.Prepare(-1);
        Assert.Equal("0 / -1", labels.Of(0, -1));
    }

    [Fact]
    public void EveryKindOfVibrationPreparedVibratesWithoutAllocating()
    {
        using var g = new GameFixture();
        g.Run.Step();
        var kinds = Enum.GetValues<UIFeedbackType>();
        var vibrations = new List<long>(kinds.Length);
        VynVibrator.Vibrated += vibrations.Add;
        HapticFeedback.Prepare();
        Assert.Equal(0, FirstRead(() =>
        {
            foreach (var kind in kinds) HapticFeedback.Generate(kind);
        }));
        Assert.Equal(kinds.Length - 1, vibrations.Count);
    }
}
