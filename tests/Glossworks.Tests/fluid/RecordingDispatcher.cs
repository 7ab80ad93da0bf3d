/*
 * Stands between a fluid and the CPU kernels: each call first adds a Pass to one list, then
 * forwards its own arguments to the shared CPU dispatcher, so the work still happens and the list
 * keeps the order of issue.
 */
using Glossworks.Engine;
using Glossworks.StableFluids;

namespace Glossworks.Tests.fluid;

/// <summary>Keeps every pass a fluid issues, with a copy of what it was bound to, and runs it on the CPU kernels.</summary>
public sealed class RecordingDispatcher : IFluidDispatcher
{
    /// <summary>
    /// Bindings is set only for kernel passes and Dye only for dye passes; copies and dye draws
    /// leave Groups at (0, 0, 0).
    /// </summary>
    public sealed record Pass(string Name, FluidBindings? Bindings, FluidDyeBindings? Dye, (int x, int y, int z) Groups,
        RenderTexture? Source = null, RenderTexture? Target = null);

    public List<Pass> Passes { get; } = new();

    public void Dispatch(Fluid.Kernels kernel, FluidBindings bindings, int groupsX, int groupsY, int groupsZ)
    {
        Passes.Add(new Pass(kernel.ToString(), bindings.Clone(), null, (groupsX, groupsY, groupsZ)));
        CpuFluidDispatcher.Shared.Dispatch(kernel, bindings, groupsX, groupsY, groupsZ);
    }

    public void Copy(RenderTexture source, RenderTexture target)
    {
        Passes.Add(new Pass("Copy", null, null, default, source, target));
        CpuFluidDispatcher.Shared.Copy(source, target);
    }

    public void DrawDye(RenderTexture source, RenderTexture target, FluidDyeBindings dye)
    {
        Passes.Add(new Pass("Dye", null, dye.Clone(), default, source, target));
        CpuFluidDispatcher.Shared.DrawDye(source, target, dye);
    }

    /// <summary>
    /// Filtered lazily: a result enumerated again later also yields passes recorded since.
    /// </summary>
    public IEnumerable<Pass> Of(string name) => Passes.Where(p => p.Name == name);
}
