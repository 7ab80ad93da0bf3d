using Glossworks.Engine;
using Glossworks.StableFluids;

namespace Glossworks.Tools.FluidBench;

/// <summary>Counts the passes a fluid issues on their way to the CPU kernels.</summary>
internal sealed class PassCounter : IFluidDispatcher
{
    private readonly IFluidDispatcher inner;

    public PassCounter(IFluidDispatcher inner) { this.inner = inner; }

    public long Passes { get; set; }

    /// <summary>Time spent in the dye pass, which runs over the dye texture and not the grid.</summary>
    public long DyeTicks { get; set; }

    public void Dispatch(Fluid.Kernels kernel, FluidBindings bindings, int groupsX, int groupsY, int groupsZ)
    {
        Passes++;
        inner.Dispatch(kernel, bindings, groupsX, groupsY, groupsZ);
    }

    /// <summary>Time spent in the two Jacobi solves, most of a step's passes.</summary>
    public long SolveTicks { get; set; }

    public void Solve(Fluid.Kernels kernel, FluidBindings bindings, RenderTexture first, RenderTexture second, int iterations,
        int groupsX, int groupsY)
    {
        Passes += 2L * Math.Max(0, iterations);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        inner.Solve(kernel, bindings, first, second, iterations, groupsX, groupsY);
        SolveTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    public void Copy(RenderTexture source, RenderTexture target)
    {
        Passes++;
        inner.Copy(source, target);
    }

    public void DrawDye(RenderTexture source, RenderTexture target, FluidDyeBindings dye)
    {
        Passes++;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        inner.DrawDye(source, target, dye);
        DyeTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }
}
