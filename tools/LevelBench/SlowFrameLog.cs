/*
 * Measures a played level frame by frame and turns the readings into report lines. Before stores
 * the running totals of the collector, the JIT, the window and the processor clock; After
 * subtracts them to get the frame's own share. Every frame's times go into arrays by frame number,
 * up to their capacity, and a frame over the threshold is also kept with its full breakdown while
 * there is room. Lines reads it all once the play is over. Nothing is reset, so one instance
 * covers one play.
 */
using System.Globalization;
using System.Runtime;
using Glossworks.AutoPlay;
using Glossworks.Engine.Raylib;

namespace Glossworks.Tools.LevelBench;

/// <summary>
/// The window play's frames over a threshold, each with its breakdown and what happened in it: collections and
/// their pause, methods the JIT compiled, and the window's first-use work (programs, program states, uploads).
/// Kept in an array made up front; the lines are printed after the play.
/// </summary>
public sealed class SlowFrameLog
{
    public const double ThresholdMs = 17;

    /// <summary>A step this long in a window frame is the game's own work, not the drawing's.</summary>
    public const double LongStepMs = 4;

    /// <summary>The window's goal for a level's p99: a phase's frames over it are counted.</summary>
    public const double GoalP99Ms = 20;

    /// <summary>
    /// A struct, so the entries lie in the array itself and keeping a slow frame needs no object of
    /// its own. The counts are the frame's differences, not running totals.
    /// </summary>
    private readonly record struct Happened(int Frame, WindowFrameBreakdown Parts, int Gen0, int Gen1, int Gen2, double PauseMs,
        long JitMethods, double JitMs, GpuFirstUses Firsts, int ReadBacks);

    private readonly Happened[] slow;
    /// <summary>
    /// The frame field counts every After call and so numbers frames from 1; dropped counts the
    /// slow frames that came when the array was full.
    /// </summary>
    private int count, frame, dropped;
    private int gen0, gen1, gen2;
    private TimeSpan pause, jit;
    private long jitMethods;
    private int readBacks, readBacksInLongSteps;
    private GpuFirstUses firsts;
    private GpuFirstUses firstsInFastFrames;
    /// <summary>
    /// -1 marks that the play's opening readings are still to be taken; a collection count is never
    /// negative, so the first Before can tell.
    /// </summary>
    private int startGen0 = -1, startGen1, startGen2;
    private long startJitMethods;
    private TimeSpan startJit, startPause;

    /// <summary>
    /// The four arrays made with the frame capacity run in parallel: index i holds frame i + 1, so
    /// none may be sorted on its own.
    /// </summary>
    private readonly double[] wall, processor;
    private readonly bool[] uploadedMesh;
    private readonly PlayPhase[] phases;
    private readonly Dictionary<string, int> meshNames = new(StringComparer.Ordinal);
    private double processorBefore;
    private readonly Dictionary<PlayPhase, int> longSteps = new();

    public SlowFrameLog(int capacity, int frameCapacity)
    {
        slow = new Happened[capacity];
        wall = new double[frameCapacity];
        processor = new double[frameCapacity];
        uploadedMesh = new bool[frameCapacity];
        phases = new PlayPhase[frameCapacity];
    }

    /// <summary>Takes the readings a frame is measured against; call just before the frame.</summary>
    public void Before(GameWindow window)
    {
        if (startGen0 < 0)
        {
            (startGen0, startGen1, startGen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            (startJitMethods, startJit, startPause) = (JitInfo.GetCompiledMethodCount(), JitInfo.GetCompilationTime(), GC.GetTotalPauseDuration());
        }
        gen0 = GC.CollectionCount(0);
        gen1 = GC.CollectionCount(1);
        gen2 = GC.CollectionCount(2);
        pause = GC.GetTotalPauseDuration();
        jit = JitInfo.GetCompilationTime();
        jitMethods = JitInfo.GetCompiledMethodCount();
        firsts = window.FirstUses;
        readBacks = window.Resources.ReadBacks;
        // Read last here and first in After, so the other readings of both methods stay out of the
        // frame's processor time.
        processorBefore = ProcessorClock.Milliseconds();
    }

    /// <summary>Keeps the frame just run if it took longer than the threshold.</summary>
    public void After(GameWindow window, PlayPhase phase)
    {
        double cpu = ProcessorClock.Milliseconds() - processorBefore;
        frame++;
        var parts = window.LastFrame;
        var done = window.FirstUses - firsts;
        // Frames past the capacity miss the medians and phase lines, but are still counted and can
        // still be kept as slow.
        if (frame <= wall.Length)
        {
            wall[frame - 1] = parts.TotalMs;
            processor[frame - 1] = cpu;
            uploadedMesh[frame - 1] = done.MeshUploads > 0;
            phases[frame - 1] = phase;
        }
        // Only the mesh uploaded last in a frame is named: the tally says what keeps uploading, not every upload.
        if (done.MeshUploads > 0 && window.Resources.LastMeshUploaded is { } mesh)
            meshNames[mesh.Name ?? "?"] = meshNames.GetValueOrDefault(mesh.Name ?? "?") + 1;
        int read = window.Resources.ReadBacks - readBacks;
        // Judged before the threshold return below, so a long step counts even in a frame that was
        // fast enough as a whole.
        if (parts.StepMs > LongStepMs)
        {
            longSteps[phase] = longSteps.GetValueOrDefault(phase) + 1;
            if (read > 0) readBacksInLongSteps++;
        }
        // A frame of exactly 17 ms is not slow. Its first-use work is summed, so the summary can
        // set it beside that of the slow frames.
        if (parts.TotalMs <= ThresholdMs)
        {
            firstsInFastFrames = Sum(firstsInFastFrames, done);
            return;
        }
        if (count == slow.Length)
        {
            dropped++;
            return;
        }
        // A collection of a higher generation also raises the counts of the lower ones, so a
        // single gen 2 collection shows as 1/1/1.
        slow[count++] = new Happened(frame, parts,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
            (GC.GetTotalPauseDuration() - pause).TotalMilliseconds,
            JitInfo.GetCompiledMethodCount() - jitMethods, (JitInfo.GetCompilationTime() - jit).TotalMilliseconds, done, read);
    }

    /// <summary>
    /// Wall and processor times are sorted apart, so the two medians may come from different
    /// frames. With an even count the upper middle is taken: index 2 of 4 values. Zeros mean that
    /// no frame matched.
    /// </summary>
    private (double wall, double cpu, int count) Medians(int n, bool withUpload)
    {
        var w = new List<double>();
        var c = new List<double>();
        for (int i = 0; i < n; i++)
            if (uploadedMesh[i] == withUpload)
            {
                w.Add(wall[i]);
                c.Add(processor[i]);
            }
        if (w.Count == 0) return (0, 0, 0);
        w.Sort();
        c.Sort();
        return (w[w.Count / 2], c[c.Count / 2], w.Count);
    }

    // Which hand phase holds the slow tail: a level's p99 is read against the phases its frames fell in.
    private IEnumerable<string> PhaseLines(string name, int n)
    {
        var byPhase = new Dictionary<PlayPhase, (List<double> Wall, List<double> Cpu)>();
        for (int i = 0; i < n; i++)
        {
            if (!byPhase.TryGetValue(phases[i], out var lists)) byPhase[phases[i]] = lists = (new List<double>(), new List<double>());
            lists.Wall.Add(wall[i]);
            lists.Cpu.Add(processor[i]);
        }
        foreach (var (phase, (w, c)) in byPhase.OrderByDescending(kv => kv.Value.Wall.Count))
        {
            // Sorting breaks the pairing of the two lists, but only ranks are read from here on. A
            // phase is listed only once a frame fell in it, so neither list is empty.
            w.Sort();
            c.Sort();
            int over = w.Count(ms => ms > GoalP99Ms);
            yield return string.Create(CultureInfo.InvariantCulture,
                $"phase window {name} {phase}: {w.Count} frames, median {w[w.Count / 2]:0.0} ms, p99 {P99(w):0.0} ms, {over} over {GoalP99Ms:0} ms, processor median {c[c.Count / 2]:0.0} ms");
        }
    }

    /// <summary>
    /// Nearest rank on an ascending list: 150 values give 148.5, rounded up to 149, so index 148.
    /// Below 100 values it is the largest one. An empty list would give index -1, so callers must
    /// pass at least one value.
    /// </summary>
    private static double P99(IReadOnlyList<double> sorted) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(0.99 * sorted.Count) - 1)];

    /// <summary>
    /// Adds by subtracting the negated counts, as 3 - (-2) = 5.
    /// </summary>
    private static GpuFirstUses Sum(GpuFirstUses a, GpuFirstUses b) => a - new GpuFirstUses(-b.ProgramsCompiled, -b.NewProgramStates, -b.MeshUploads, -b.TextureUploads, -b.TextureBytes);

    /// <summary>"slow NAME #FRAME: MS ms (step, prepare, draw, ui, present), gc 0/1/2 pause MS, jit N MS, programs N, states N, meshes N, textures N", then a summary line.</summary>
    public IEnumerable<string> Lines(string name)
    {
        int withGc = 0, withJit = 0, withFirsts = 0;
        for (int i = 0; i < count; i++)
        {
            var s = slow[i];
            var p = s.Parts;
            var f = s.Firsts;
            bool gc = s.Gen0 + s.Gen1 + s.Gen2 > 0, jitted = s.JitMethods > 0, first = f.ProgramsCompiled + f.NewProgramStates + f.MeshUploads + f.TextureUploads > 0;
            if (gc) withGc++;
            if (jitted) withJit++;
            if (first) withFirsts++;
            yield return string.Create(CultureInfo.InvariantCulture,
                $"slow {name} #{s.Frame}: {p.TotalMs:0.0} ms (step {p.StepMs:0.0}, prepare {p.PrepareMs:0.0}, draw {p.DrawMs:0.0}, ui {p.UiMs:0.0}, present {p.PresentMs:0.0}), gc {s.Gen0}/{s.Gen1}/{s.Gen2} pause {s.PauseMs:0.0}, jit {s.JitMethods} methods {s.JitMs:0.0} ms, programs {f.ProgramsCompiled}, states {f.NewProgramStates}, meshes {f.MeshUploads}, textures {f.TextureUploads} ({f.TextureBytes / 1024} KB), read-backs {s.ReadBacks}");
        }
        var q = firstsInFastFrames;
        // Dropped frames count as slow here, but the three tallies cover only the kept ones, whose
        // details are known.
        yield return string.Create(CultureInfo.InvariantCulture,
            $"slow {name}: {count + dropped} of {frame} frames over {ThresholdMs:0} ms; {withGc} with a collection, {withJit} with JIT, {withFirsts} with first-use GPU work; in the other frames programs {q.ProgramsCompiled}, states {q.NewProgramStates}, meshes {q.MeshUploads}, textures {q.TextureUploads}");
        int n = Math.Min(frame, wall.Length);
        var (upWall, upCpu, upCount) = Medians(n, true);
        var (restWall, restCpu, restCount) = Medians(n, false);
        yield return string.Create(CultureInfo.InvariantCulture,
            $"uploads {name}: {upCount} frames with a mesh upload, median {upWall:0.0} ms, {upCpu:0.0} ms of processor time; {restCount} without, median {restWall:0.0} ms, {restCpu:0.0} ms of processor time");
        // Sorted as a copy, because PhaseLines below still pairs processor with phases by index.
        var all = processor.AsSpan(0, n).ToArray();
        Array.Sort(all);
        if (n > 0)
            yield return string.Create(CultureInfo.InvariantCulture,
                $"processor {name}: median {all[n / 2]:0.0} ms, p99 {P99(all):0.0} ms a frame over every thread");
        if (longSteps.Count > 0)
            yield return string.Create(CultureInfo.InvariantCulture,
                $"long steps {name}: {longSteps.Values.Sum()} frames with a step over {LongStepMs:0} ms, {readBacksInLongSteps} of them with a read-back ({string.Join(", ", longSteps.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}"))})");
        foreach (var line in PhaseLines(name, n)) yield return line;
        foreach (var (mesh, frames) in meshNames.OrderByDescending(kv => kv.Value).Take(5))
            yield return $"uploaded {name}: {mesh} last in {frames} frames";
        // The totals run from the first Before to the moment this line is enumerated, so they also
        // hold work done between frames and by the report itself.
        yield return string.Create(CultureInfo.InvariantCulture,
            $"play {name}: gc {GC.CollectionCount(0) - startGen0}/{GC.CollectionCount(1) - startGen1}/{GC.CollectionCount(2) - startGen2} pause {(GC.GetTotalPauseDuration() - startPause).TotalMilliseconds:0.0} ms, jit {JitInfo.GetCompiledMethodCount() - startJitMethods} methods {(JitInfo.GetCompilationTime() - startJit).TotalMilliseconds:0.0} ms over {frame} frames");
    }
}
