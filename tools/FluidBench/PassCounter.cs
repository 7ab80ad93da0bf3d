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
