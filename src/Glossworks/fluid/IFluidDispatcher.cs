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

    /// <summary>
    /// <paramref name="iterations"/> pairs of Jacobi passes of one kernel, from <paramref name="first"/> into
    /// <paramref name="second"/> and back, so the result ends in <paramref name="first"/> and the one before it in
    /// <paramref name="second"/>. A dispatcher may run the whole solve in one go; by default each pass is dispatched.
    /// </summary>
    void Solve(Fluid.Kernels kernel, FluidBindings bindings, RenderTexture first, RenderTexture second, int iterations,
        int groupsX, int groupsY) =>
        SolvePassByPass(this, kernel, bindings, first, second, iterations, groupsX, groupsY);

    /// <summary>The solve as its passes, each dispatched through <paramref name="dispatcher"/>.</summary>
    static void SolvePassByPass(IFluidDispatcher dispatcher, Fluid.Kernels kernel, FluidBindings bindings, RenderTexture first,
        RenderTexture second, int iterations, int groupsX, int groupsY)
    {
        for (int i = 0; i < iterations; i++)
        {
            JacobiPass(dispatcher, kernel, bindings, first, second, groupsX, groupsY);
            JacobiPass(dispatcher, kernel, bindings, second, first, groupsX, groupsY);
        }
    }

    private static void JacobiPass(IFluidDispatcher dispatcher, Fluid.Kernels kernel, FluidBindings b, RenderTexture from,
        RenderTexture to, int groupsX, int groupsY)
    {
        BindJacobi(kernel, b, from, to);
        dispatcher.Dispatch(kernel, b, groupsX, groupsY, 1);
    }

    /// <summary>Points a Jacobi kernel's input and output slots at two buffers.</summary>
    static void BindJacobi(Fluid.Kernels kernel, FluidBindings b, RenderTexture from, RenderTexture to)
    {
        if (kernel == Fluid.Kernels.Jacobi1) (b.X1_in, b.X1_out) = (from, to);
        else (b.X2_in, b.X2_out) = (from, to);
    }

    /// <summary>A straight copy between two buffers of the same size.</summary>
    void Copy(RenderTexture source, RenderTexture target);

    /// <summary>Draws the dye <paramref name="source"/> into <paramref name="target"/> through the dye pass.</summary>
    void DrawDye(RenderTexture source, RenderTexture target, FluidDyeBindings dye);
}
