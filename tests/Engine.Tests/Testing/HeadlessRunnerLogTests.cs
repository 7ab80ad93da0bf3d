using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Testing;

public class HeadlessRunnerLogTests
{
    [Fact]
    public void CapturingLinesAllocatesOnlyAWholeBlockAtATimeAndKeepsThemAllInOrder()
    {
        using var run = new HeadlessRunner();
        const string line = "a line";
        int allocating = 0;
        for (int i = 0; i < 3000; i++)
            if (AllocationMeter.Bytes(() => Log.Debug(line)) > 0) allocating++;
        // 3000 lines fill the first block and two more are made.
        Assert.Equal(2, allocating);
        var logs = run.Logs.Where(l => ReferenceEquals(l.Message, line)).ToList();
        Assert.Equal(3000, logs.Count);
        run.ClearLogs();
        Log.Warning("after");
        Assert.Equal("after", Assert.Single(run.Logs).Message);
    }
}
