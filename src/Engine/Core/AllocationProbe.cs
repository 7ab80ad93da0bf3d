namespace Glossworks.Engine;

/// <summary>
/// Tells which hook, system, routine or callback allocated in a frame, for the level benchmark's "--who": each
/// measured call is charged what it allocated less what the measured calls inside it did, so nested hooks (an
/// enable run from a frame hook) are told apart. Off, a call costs one test of a flag. Frames run on one thread;
/// calls from others are not measured.
/// </summary>
public static class AllocationProbe
{
    private const int MaxDepth = 64;
    private static readonly long[] Inner = new long[MaxDepth + 1];
    private static int depth;
    private static int thread = -1;
    private static bool on;

    /// <summary>Bytes charged since the last <see cref="Take"/>, by who made them (type and site).</summary>
    private static readonly Dictionary<(Type, string), long> Charged = new();

    /// <summary>Measures from now on, on the calling thread (the one that steps the frames).</summary>
    public static bool On
    {
        get => on;
        set
        {
            on = value;
            depth = 0;
            thread = Environment.CurrentManagedThreadId;
            Charged.Clear();
        }
    }

    /// <summary>Opens a measured call; hand what it returns to <see cref="End"/>.</summary>
    public static long Begin()
    {
        if (!on || depth == MaxDepth || Environment.CurrentManagedThreadId != thread) return -1;
        Inner[++depth] = 0;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Closes the call opened by <see cref="Begin"/>, charging its own bytes to the type at that site.</summary>
    public static void End(Type who, string site, long start)
    {
        if (start < 0 || depth == 0) return;
        long total = GC.GetAllocatedBytesForCurrentThread() - start;
        long own = total - Inner[depth];
        depth--;
        Inner[depth] += total;
        if (own == 0) return;
        var key = (who, site);
        Charged.TryGetValue(key, out var sum);
        Charged[key] = sum + own;
    }

    /// <summary>Copies what was charged since the last call into <paramref name="into"/> and starts afresh.</summary>
    public static void Take(List<(Type who, string site, long bytes)> into)
    {
        into.Clear();
        foreach (var ((who, site), bytes) in Charged) into.Add((who, site, bytes));
        Charged.Clear();
    }
}
