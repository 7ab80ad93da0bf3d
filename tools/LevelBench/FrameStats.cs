using System.Diagnostics;
using Glossworks.AutoPlay;

namespace Glossworks.Tools.LevelBench;

/// <summary>The frames of one play, kept in arrays made up front so that recording allocates nothing.</summary>
public sealed class FrameStats : IFrameRecorder
{
    private readonly long[] ticks;
    private readonly long[] bytes;
    private readonly PlayPhase[] phases;

    public FrameStats(int capacity)
    {
        ticks = new long[capacity];
        bytes = new long[capacity];
        phases = new PlayPhase[capacity];
    }

    public int Count { get; private set; }

    public void Record(PlayPhase phase, long elapsedTicks, long allocatedBytes)
    {
        if (Count == ticks.Length) return;
        ticks[Count] = elapsedTicks;
        bytes[Count] = allocatedBytes;
        phases[Count] = phase;
        Count++;
    }

    /// <summary>The frame time at that fraction of the sorted times, in milliseconds, over every frame or over one phase's.</summary>
    public double PercentileMs(double fraction, PlayPhase? phase = null)
    {
        var kept = new List<long>(Count);
        for (int i = 0; i < Count; i++)
            if (phase == null || phases[i] == phase) kept.Add(ticks[i]);
        if (kept.Count == 0) return 0;
        kept.Sort();
        int at = Math.Clamp((int)Math.Ceiling(fraction * kept.Count) - 1, 0, kept.Count - 1);
        return kept[at] * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>
    /// The share of a phase's frames that allocated nothing: a cost every frame makes it 0, while the bits,
    /// sounds and delayed calls a step makes once show only in the mean.
    /// </summary>
    public double ShareWithoutBytes(PlayPhase phase)
    {
        int n = FramesOf(phase);
        return n == 0 ? 0 : (double)FramesWithoutBytes(phase) / n;
    }

    /// <summary>The frames of a phase that allocated nothing.</summary>
    public int FramesWithoutBytes(PlayPhase phase)
    {
        int zero = 0;
        for (int i = 0; i < Count; i++)
            if (phases[i] == phase && bytes[i] == 0) zero++;
        return zero;
    }

    /// <summary>Mean managed bytes a frame, over every frame or over the frames of one phase.</summary>
    public double BytesPerFrame(PlayPhase? phase = null)
    {
        long sum = 0;
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            if (phase != null && phases[i] != phase) continue;
            sum += bytes[i];
            n++;
        }
        return n == 0 ? 0 : (double)sum / n;
    }

    public int FramesOf(PlayPhase phase)
    {
        int n = 0;
        for (int i = 0; i < Count; i++)
            if (phases[i] == phase) n++;
        return n;
    }

    /// <summary>The mean frame time of one phase, in milliseconds.</summary>
    public double MeanMsOf(PlayPhase phase)
    {
        long sum = 0;
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            if (phases[i] != phase) continue;
            sum += ticks[i];
            n++;
        }
        return n == 0 ? 0 : sum * 1000.0 / Stopwatch.Frequency / n;
    }

    /// <summary>The slowest frame of one phase, in milliseconds.</summary>
    public double SlowestOf(PlayPhase phase)
    {
        long worst = 0;
        for (int i = 0; i < Count; i++)
            if (phases[i] == phase && ticks[i] > worst) worst = ticks[i];
        return worst * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Frames a second over all recorded frames, by their wall time.</summary>
    public double FramesPerSecond()
    {
        long sum = 0;
        for (int i = 0; i < Count; i++) sum += ticks[i];
        return sum == 0 ? 0 : Count * (double)Stopwatch.Frequency / sum;
    }

    /// <summary>The frame that allocated most, its bytes and its phase.</summary>
    public (long bytes, PlayPhase phase) Heaviest()
    {
        int worst = 0;
        for (int i = 1; i < Count; i++)
            if (bytes[i] > bytes[worst]) worst = i;
        return Count == 0 ? (0, PlayPhase.Waiting) : (bytes[worst], phases[worst]);
    }

    /// <summary>The slowest frame and its phase.</summary>
    public (double ms, PlayPhase phase) Slowest()
    {
        int worst = 0;
        for (int i = 1; i < Count; i++)
            if (ticks[i] > ticks[worst]) worst = i;
        return Count == 0 ? (0, PlayPhase.Waiting) : (ticks[worst] * 1000.0 / Stopwatch.Frequency, phases[worst]);
    }
}
