using System.Globalization;

namespace Glossworks.Tools.LevelBench;

/// <summary>
/// How much of the machine was not this process's during a window play: the time the host took from its
/// processors (steal) and the time other processes ran. Window figures are wall times, so a play measured beside
/// other work is read apart from one on an idle machine. Read from Linux's /proc/stat; elsewhere it says nothing.
/// </summary>
public sealed class HostShare
{
    private const string StatPath = "/proc/stat";

    private readonly long[] start;
    private readonly double processStartMs;

    private HostShare(long[] start)
    {
        this.start = start;
        processStartMs = ProcessorClock.Milliseconds();
    }

    /// <summary>Begins a measure; null where the machine's counters cannot be read.</summary>
    public static HostShare? Begin()
    {
        var now = ReadTotals();
        return now == null ? null : new HostShare(now);
    }

    /// <summary>The line for the play so far, or null when the counters could not be read again.</summary>
    public string? Line(string level)
    {
        var end = ReadTotals();
        if (end == null) return null;
        long total = 0, steal = Delta(end, 7), busy = 0;
        for (int i = 0; i < end.Length; i++) total += Delta(end, i);
        // user, nice, system, irq, softirq: what ran; guest time is counted inside user already.
        foreach (int i in new[] { 0, 1, 2, 5, 6 }) busy += Delta(end, i);
        if (total <= 0) return null;
        double ticksPerSecond = 100.0; // USER_HZ, fixed at 100 on Linux for /proc/stat
        double ours = (ProcessorClock.Milliseconds() - processStartMs) / 1000.0 * ticksPerSecond;
        double others = Math.Max(0, busy - ours);
        return string.Create(CultureInfo.InvariantCulture,
            $"host {level}: steal {100.0 * steal / total:0.0} %, other processes {100.0 * others / total:0.0} % of the machine");
    }

    private long Delta(long[] end, int column) => column < end.Length && column < start.Length ? end[column] - start[column] : 0;

    // The first line: "cpu  user nice system idle iowait irq softirq steal guest guest_nice".
    private static long[]? ReadTotals()
    {
        try
        {
            if (!File.Exists(StatPath)) return null;
            using var reader = new StreamReader(StatPath);
            var first = reader.ReadLine();
            if (first == null || !first.StartsWith("cpu ", StringComparison.Ordinal)) return null;
            var fields = first.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Guest columns are already inside user and nice: leave them out of the total.
            int count = Math.Min(fields.Length - 1, 8);
            var values = new long[count];
            for (int i = 0; i < count; i++)
                if (!long.TryParse(fields[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i])) return null;
            return values;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
