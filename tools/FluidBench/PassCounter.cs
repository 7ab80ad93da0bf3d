using System.Diagnostics;
using Glossworks.Engine;
using Glossworks.StableFluids;

namespace Glossworks.Tools.FluidBench;

/// <summary>Counts the passes a fluid issues on their way to the CPU kernels, and times each kind.</summary>
internal sealed class PassCounter : IFluidDispatcher
{
    /// <summary>What the bench times apart: each kernel, the two solves, the copy and the dye pass.</summary>
    public static readonly string[] Parts = ["advect", "force", "setup", "finish", "jacobi1", "jacobi2", "copy", "dye"];

    private const int CopyPart = 6, DyePart = 7;

    private readonly IFluidDispatcher inner;

    public PassCounter(IFluidDispatcher inner) { this.inner = inner; }

    public long Passes { get; set; }

    /// <summary>Ticks spent in each of <see cref="Parts"/>; a solve is counted under its kernel.</summary>
    public long[] Ticks { get; } = new long[Parts.Length];

    public void Reset()
    {
        Passes = 0;
        Array.Clear(Ticks);
    }

    public void Dispatch(Fluid.Kernels kernel, FluidBindings bindings, int groupsX, int groupsY, int groupsZ)
    {
        Passes++;
        long t0 = Stopwatch.GetTimestamp();
        inner.Dispatch(kernel, bindings, groupsX, groupsY, groupsZ);
        Ticks[(int)kernel] += Stopwatch.GetTimestamp() - t0;
    }

    public void Solve(Fluid.Kernels kernel, FluidBindings bindings, RenderTexture first, RenderTexture second, int iterations,
        int groupsX, int groupsY)
    {
        Passes += 2L * Math.Max(0, iterations);
        long t0 = Stopwatch.GetTimestamp();
        inner.Solve(kernel, bindings, first, second, iterations, groupsX, groupsY);
        Ticks[(int)kernel] += Stopwatch.GetTimestamp() - t0;
    }

    public void Copy(RenderTexture source, RenderTexture target)
    {
        Passes++;
        long t0 = Stopwatch.GetTimestamp();
        inner.Copy(source, target);
        Ticks[CopyPart] += Stopwatch.GetTimestamp() - t0;
    }

    public void DrawDye(RenderTexture source, RenderTexture target, FluidDyeBindings dye)
    {
        Passes++;
        long t0 = Stopwatch.GetTimestamp();
        inner.DrawDye(source, target, dye);
        Ticks[DyePart] += Stopwatch.GetTimestamp() - t0;
    }
}
