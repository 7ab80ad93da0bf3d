using Glossworks.Engine;

namespace Glossworks.StableFluids;

/// <summary>
/// Runs the fluid's passes. The game's runs them on the CPU (<see cref="CpuFluidDispatcher"/>); a test can put
/// a recorder in front of it to see each pass with its bindings and group counts.
/// </summary>
public interface IFluidDispatcher
{
    /// <summary>One kernel over groups of 8 × 8 cells.</summary>
    void Dispatch(Fluid.Kernels kernel, FluidBindings bindings, int groupsX, int groupsY, int groupsZ);

    /// <summary>A straight copy between two buffers of the same size.</summary>
    void Copy(RenderTexture source, RenderTexture target);

    /// <summary>Draws the dye <paramref name="source"/> into <paramref name="target"/> through the dye pass.</summary>
    void DrawDye(RenderTexture source, RenderTexture target, FluidDyeBindings dye);
}
