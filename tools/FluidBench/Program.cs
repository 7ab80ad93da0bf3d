using System.Diagnostics;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.StableFluids;

namespace Glossworks.Tools.FluidBench;

/// <summary>
/// Times the fluid's step at the grid sizes the game may use, at rest (cleared to zero, no input) and under a
/// scripted stir (the pointer circling the middle). Run in Release:
///   dotnet run -c Release --project tools/FluidBench [-- --threads N] [--by-pass]
/// (N threads share each pass, the caller's included; the game's default without it. --by-pass runs the velocity's
/// step as its passes one by one, as a dispatcher without a whole step would.) Prints "fluid &lt;res&gt; &lt;phase&gt;: ms/step, bytes/step, passes/step" lines,
/// and "fluid &lt;res&gt; &lt;phase&gt; &lt;pass&gt;: ms/step" for each kind of pass (a solve counts under its kernel).
/// </summary>
internal static class Program
{
    private const float Dt = 1f / 60f;
    private static readonly int[] Resolutions = [64, 128, 512];

    private static IFluidDispatcher dispatcher = CpuFluidDispatcher.Shared;
    private static int threads = CpuFluidDispatcher.Shared.ThreadCount;
    private static bool byPass;

    private static int Main(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--threads" && i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n >= 1)
            {
                dispatcher = new CpuFluidDispatcher(new RowWorkers(n - 1));
                threads = n;
                i++;
            }
            else if (args[i] == "--by-pass") byPass = true;
            else
            {
                Console.Error.WriteLine("usage: FluidBench [--threads N] [--by-pass]");
                return 2;
            }
        }
        Log.ConsoleLevel = LogLevel.Warning;
        var root = Path.Combine(Path.GetTempPath(), "glossworks-fluid-bench");
        Directory.CreateDirectory(root);
        using var run = new HeadlessRunner(root);
        foreach (var res in Resolutions) Bench(res, 20, report: false);
        Console.WriteLine($"threads per pass: {threads}");
        Console.WriteLine($"velocity step: {(byPass ? "pass by pass" : "whole")}");
        foreach (var res in Resolutions) Bench(res, res >= 512 ? 60 : 300, report: true);
        return 0;
    }

    private static void Bench(int resolution, int steps, bool report)
    {
        var holder = new SceneObject("FluidBench");
        holder.SetActive(false);
        var fluid = holder.AddComponent<Fluid>();
        fluid._resolution = resolution;
        var counter = new PassCounter(dispatcher, byPass);
        fluid.Dispatcher = counter;
        holder.SetActive(true);
        fluid.ResetBuffers();

        float time = 0f;
        Measure($"fluid {resolution} rest", steps, report, counter, i => fluid.Step(Dt, time += Dt));

        fluid.MouseDown(Stir(0));
        Measure($"fluid {resolution} stirred", steps, report, counter, i =>
        {
            fluid.MouseHold(Stir(i));
            fluid.Step(Dt, time += Dt);
        });
        fluid.MouseUp();
        if (report && !Finite(fluid)) Console.WriteLine($"fluid {resolution}: the dye holds a value that is not finite");
        EngineObject.DestroyNow(holder);
    }

    /// <summary>One turn around the middle every second and a half, as a stirring finger.</summary>
    private static Vector2 Stir(int step)
    {
        float a = step * Dt * MathF.Tau / 1.5f;
        return new Vector2(0.5f + 0.3f * MathF.Cos(a), 0.5f + 0.3f * MathF.Sin(a));
    }

    private static void Measure(string name, int steps, bool report, PassCounter counter, Action<int> step)
    {
        GC.Collect();
        var times = new double[steps];
        counter.Reset();
        var phases = dispatcher is CpuFluidDispatcher cpu ? cpu.StepPhaseTicks : default;
        phases.Clear();
        long own = GC.GetAllocatedBytesForCurrentThread();
        long bytes = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step(i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
        own = GC.GetAllocatedBytesForCurrentThread() - own;
        if (!report) return;
        Array.Sort(times);
        Console.WriteLine($"{name}: {times[steps / 2]:0.000} ms/step median");
        Console.WriteLine($"{name}: {times[(int)(steps * 0.95)]:0.000} ms/step p95");
        Console.WriteLine($"{name}: {(double)bytes / steps:0.0} bytes/step");
        Console.WriteLine($"{name}: {(double)counter.Passes / steps:0.0} passes/step");
        for (int p = 0; p < PassCounter.Parts.Length; p++)
            if (counter.Ticks[p] > 0)
                Console.WriteLine($"{name} {PassCounter.Parts[p]}: {counter.Ticks[p] * 1000.0 / Stopwatch.Frequency / steps:0.000} ms/step");
        for (int p = 0; p < phases.Length; p++)
            if (phases[p] > 0)
                Console.WriteLine($"{name} velocity {CpuFluidDispatcher.StepPhaseName(p)}: {phases[p] * 1000.0 / Stopwatch.Frequency / steps:0.000} ms/step");
        Console.WriteLine($"{name}: {(double)own / steps:0.0} bytes/step on the stepping thread");
    }

    private static bool Finite(Fluid fluid)
    {
        foreach (var c in fluid.ColorTexture!.FloatPixels!)
            if (!float.IsFinite(c.R + c.G + c.B + c.A)) return false;
        return true;
    }
}
