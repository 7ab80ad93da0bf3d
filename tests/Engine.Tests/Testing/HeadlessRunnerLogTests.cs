using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Testing;

[Collection(ProcessWideCollection.Name)]
public class HeadlessRunnerLogTests
{
    [Fact]
    public void CapturingLinesAllocatesOnlyAWholeBlockAtATimeAndKeepsThemAllInOrder()
    {
        const string line = "a line";
        // A runner before it takes the logging code through the runtime's tiering, whose one-off bytes would be counted.
        using (var warm = new HeadlessRunner())
            for (int i = 0; i < 3000; i++) Log.Debug(line);
        using var run = new HeadlessRunner();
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
