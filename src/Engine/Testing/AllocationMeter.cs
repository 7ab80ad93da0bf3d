namespace Glossworks.Engine.Testing;

/// <summary>
/// What a stretch of frames allocates on the calling thread once it runs steady. A first use, a method the
/// runtime recompiles while it warms up, a routine that ends inside the stretch: each costs in one window only,
/// while a cost per frame costs in every window. So the window is run again until two in a row allocate the
/// same, and that figure is the measure; on a busy machine the warm-up just takes more windows.
/// </summary>
public static class AllocationMeter
{
    /// <summary>Windows tried before giving up on two agreeing; then the quietest one seen is the measure.</summary>
    public const int MaxWindows = 12;

    /// <summary>Bytes one run of <paramref name="window"/> allocates on this thread once two runs in a row agree.</summary>
    public static long Steady(Action window, int maxWindows = MaxWindows) => Steady(() => Bytes(window), maxWindows);

    /// <summary>
    /// The same over a measurement the caller makes itself (one that sets apart bytes it does not count): it is
    /// taken until two in a row agree.
    /// </summary>
    public static long Steady(Func<long> measure, int maxWindows = MaxWindows)
    {
        long previous = measure();
        long quietest = previous;
        for (int i = 1; i < maxWindows; i++)
        {
            long current = measure();
            if (current == previous) return current;
            quietest = Math.Min(quietest, current);
            previous = current;
        }
        return quietest;
    }

    /// <summary>Bytes one run of <paramref name="work"/> allocates on this thread, exactly.</summary>
    public static long Bytes(Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
