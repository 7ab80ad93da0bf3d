/*
 * Sends tool events through a level and checks them in two places: the records kept in memory and
 * the JSON lines written to the log file. One start event comes first, then a pair of events is
 * repeated under an allocation meter, so the first and the last two records are the ones with
 * known contents.
 */
using System.Text.Json;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.level;

public class LevelAnalyticsTests
{
    private static string Render(AnalyticsRecord r) =>
        r.Name + " " + string.Join(", ", r.Parameters.Select(p => $"{p.Key}={p.Value}"));

    [Fact]
    public void ToolEventsAllocateNothingAndEachKeepsWhatItWasSent()
    {
        using var f = new TableFixture();
        var sent = ServicesLibrary.Current.Analytics.Records;
        int level = PlayerData.RegularLevelIdx + 1;
        f.Level.TrackingStartToolNew("DropIn", 0);
        void GroupEndAndNext()
        {
            f.Level.TrackingEndToolNew("DropIn", 0);
            f.Level.TrackingStartTool("Shake", "Cream");
        }
        GroupEndAndNext();
        long bytes = AllocationMeter.Steady(GroupEndAndNext);
        Assert.True(bytes == 0, $"a group's end and the next tool's start allocated {bytes} bytes once steady");

        // The level fills one dictionary for every event: what went before must not change with it.
        Assert.Equal($"toolStarted missionType=regular, missionLevel={level}, toolID=1, toolName=DropIn", Render(sent[0]));
        // Each repeat sends two events, so the last two records are a DropIn end and a Shake start
        // however often the meter ran. The end carries no ingredientName although the Shake start
        // before it set Cream.
        Assert.Equal($"toolCompleted missionType=regular, missionLevel={level}, toolID=1, toolName=DropIn", Render(sent[^2]));
        Assert.Equal($"toolStarted missionType=regular, missionLevel={level}, toolID=1, ingredientName=Cream, toolName=Shake", Render(sent[^1]));

        var lines = File.ReadAllLines(Path.Combine(f.Run.DataFolder, AnalyticsLog.FileName));
        // The log holds one line per record, so its last line is the Shake start.
        Assert.Equal(sent.Count, lines.Length);
        using var last = JsonDocument.Parse(lines[^1]);
        Assert.True(DateTime.TryParse(last.RootElement.GetProperty("time").GetString(), out _));
        var ps = last.RootElement.GetProperty("parameters").EnumerateObject().Select(p => $"{p.Name}={p.Value}");
        Assert.Equal($"missionType=regular, missionLevel={level}, toolID=1, ingredientName=Cream, toolName=Shake", string.Join(", ", ps));
    }
}
