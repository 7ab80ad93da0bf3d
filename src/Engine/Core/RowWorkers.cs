using System.Diagnostics;

namespace Glossworks.Engine;

/// <summary>
/// A fixed set of background threads that share the rows of one job with the calling thread. A frame issues
/// dozens of small passes (the bowl's fluid) and a blit a million pixels, so the threads stay and spin briefly
/// between runs instead of being queued as tasks, and nothing is allocated per run. A thread that wakes late finds the chunks taken: the caller never waits
/// for a thread, only for chunks.
/// </summary>
public sealed class RowWorkers
{
    private const int RowsPerChunk = 8;

    // Passes of one frame follow each other within microseconds; between frames the threads sleep.
    private static readonly long SpinTicks = Stopwatch.Frequency / 2000;

    private readonly object gate = new();
    private readonly Thread[] threads;
    private IRowJob? job;
    private int rowCount, chunkCount;
    // The run's number (high half) and its next unclaimed chunk (low half), claimed together so a thread
    // still busy with one run can never take a chunk of the next.
    private long claim;
    private int completed;
    private int generation;
    private int running;
    private Exception? failure;

    public RowWorkers(int workerThreads)
    {
        threads = new Thread[Math.Max(0, workerThreads)];
        for (int i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(WorkerLoop) { IsBackground = true, Name = "Fluid rows " + i };
            threads[i].Start();
        }
    }

    /// <summary>A thread for every core but the caller's, for the blits (which run one after another on the main thread).</summary>
    public static RowWorkers Shared { get; } = new(Math.Max(0, Environment.ProcessorCount - 1));

    public int ThreadCount => threads.Length + 1;

    /// <summary>
    /// Runs the job over rows 0..rows−1 and returns when every row is done. A run asked for while another is going
    /// (from a job's rows, or from a second thread) does its rows alone on its own thread.
    /// </summary>
    public void Run(IRowJob work, int rows, bool parallel = true)
    {
        if (rows <= 0) return;
        if (!parallel || threads.Length == 0 || rows <= RowsPerChunk || Interlocked.Exchange(ref running, 1) == 1)
        {
            work.Rows(0, rows);
            return;
        }
        try
        {
            Share(work, rows);
        }
        finally
        {
            Volatile.Write(ref running, 0);
        }
    }

    private void Share(IRowJob work, int rows)
    {
        job = work;
        rowCount = rows;
        chunkCount = (rows + RowsPerChunk - 1) / RowsPerChunk;
        failure = null;
        Volatile.Write(ref completed, 0);
        int gen = ++generation;
        Volatile.Write(ref claim, (long)gen << 32);
        lock (gate) Monitor.PulseAll(gate);
        TakeChunks(gen);
        WaitForChunks();
        job = null;
        if (failure != null) throw new AggregateException("a row job failed on a worker thread", failure);
    }

    private void TakeChunks(int gen)
    {
        while (true)
        {
            long state = Volatile.Read(ref claim);
            if ((int)(state >> 32) != gen) return;
            int c = (int)state, count = chunkCount;
            var work = job;
            int rows = rowCount;
            if (c >= count || work == null) return;
            if (Interlocked.CompareExchange(ref claim, state + 1, state) != state) continue;
            try
            {
                int from = c * RowsPerChunk;
                work.Rows(from, Math.Min(rows, from + RowsPerChunk));
            }
            catch (Exception e)
            {
                failure ??= e;
            }
            if (Interlocked.Increment(ref completed) == count)
                lock (gate) Monitor.PulseAll(gate);
        }
    }

    private void WaitForChunks()
    {
        long until = Stopwatch.GetTimestamp() + SpinTicks;
        while (Volatile.Read(ref completed) < chunkCount && Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
        lock (gate)
            while (Volatile.Read(ref completed) < chunkCount) Monitor.Wait(gate);
    }

    private void WorkerLoop()
    {
        int seen = 0;
        while (true)
        {
            long until = Stopwatch.GetTimestamp() + SpinTicks;
            while (Current() == seen && Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
            lock (gate)
                while (Current() == seen) Monitor.Wait(gate);
            seen = Current();
            TakeChunks(seen);
        }
    }

    private int Current() => (int)(Volatile.Read(ref claim) >> 32);
}
