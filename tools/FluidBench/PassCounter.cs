using System.Diagnostics;
using Glossworks.Engine;
using Glossworks.StableFluids;

namespace Glossworks.Tools.FluidBench;

/// <summary>Counts the passes a fluid issues on their way to the CPU kernels, and times each kind.</summary>
internal sealed class PassCounter : IFluidDispatcher
{
    /// <summary>What the bench times apart: each kernel, the two solves, the copy and the dye pass.</summary>
    public static readonly string[] Parts = ["advect", "force", "setup", "finish", "jacobi1", "jacobi2", "copy", "dye", "velocity"];

    private const int CopyPart = 6, DyePart = 7, VelocityPart = 8;

    private readonly IFluidDispatcher inner;
    private readonly bool byPass;

    /// <param name="byPass">The velocity's step as its passes one by one, as a dispatcher without a whole step runs it.</param>
    public PassCounter(IFluidDispatcher inner, bool byPass)
    {
        this.inner = inner;
        this.byPass = byPass;
    }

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

    public void StepVelocity(Fluid.VFB buffers, FluidBindings bindings, float viscousAlpha, float cellSize, int iterations,
        int groupsX, int groupsY)
    {
        if (byPass)
        {
            IFluidDispatcher.StepVelocityPassByPass(this, buffers, bindings, viscousAlpha, cellSize, iterations, groupsX, groupsY);
            return;
        }
        // The passes of a whole step: the advection, both solves' iterations, the divergence and the projection.
        Passes += 3 + 4L * Math.Max(0, iterations);
        long t0 = Stopwatch.GetTimestamp();
        inner.StepVelocity(buffers, bindings, viscousAlpha, cellSize, iterations, groupsX, groupsY);
        Ticks[VelocityPart] += Stopwatch.GetTimestamp() - t0;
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
