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

    /// <summary>
    /// The velocity's whole step from <see cref="Fluid.VFB.V1"/>: advected into V2 and copied back to V1, diffused
    /// by <paramref name="iterations"/> pairs of Jacobi passes when <paramref name="viscousAlpha"/> is finite and
    /// above 0, pushed into V3 (the binding's force, time step and fall-off set by the caller), its divergence into
    /// V2 and the pressure solved into P1, and the pushed velocity less the pressure's gradient back into V1. A
    /// dispatcher may run it whole and use V2, V3 and P2 as it likes; V1 and P1 end as the passes leave them.
    /// </summary>
    void StepVelocity(Fluid.VFB buffers, FluidBindings bindings, float viscousAlpha, float cellSize, int iterations,
        int groupsX, int groupsY) =>
        StepVelocityPassByPass(this, buffers, bindings, viscousAlpha, cellSize, iterations, groupsX, groupsY);

    /// <summary>The velocity's step as its passes, each dispatched through <paramref name="dispatcher"/>.</summary>
    static void StepVelocityPassByPass(IFluidDispatcher dispatcher, Fluid.VFB vfb, FluidBindings b, float viscousAlpha,
        float cellSize, int iterations, int groupsX, int groupsY)
    {
        b.U_in = vfb.V1;
        b.W_out = vfb.V2;
        dispatcher.Dispatch(Fluid.Kernels.Advect, b, groupsX, groupsY, 1);

        dispatcher.Copy(vfb.V2, vfb.V1);
        if (Diffuses(viscousAlpha))
        {
            b.Alpha = viscousAlpha;
            b.Beta = viscousAlpha + 4f;
            b.B2_in = vfb.V1;
            dispatcher.Solve(Fluid.Kernels.Jacobi2, b, vfb.V2, vfb.V3, iterations, groupsX, groupsY);
        }

        b.W_in = vfb.V2;
        b.W_out = vfb.V3;
        dispatcher.Dispatch(Fluid.Kernels.Force, b, groupsX, groupsY, 1);

        b.W_in = vfb.V3;
        b.DivW_out = vfb.V2;
        b.P_out = vfb.P1;
        dispatcher.Dispatch(Fluid.Kernels.PSetup, b, groupsX, groupsY, 1);

        b.Alpha = -cellSize * cellSize;
        b.Beta = 4f;
        b.B1_in = vfb.V2;
        dispatcher.Solve(Fluid.Kernels.Jacobi1, b, vfb.P1, vfb.P2, iterations, groupsX, groupsY);

        b.W_in = vfb.V3;
        b.P_in = vfb.P1;
        b.U_out = vfb.V1;
        dispatcher.Dispatch(Fluid.Kernels.PFinish, b, groupsX, groupsY, 1);
    }

    /// <summary>
    /// Without viscosity (or with so little that alpha overflows) the solve would give back the advected field.
    /// </summary>
    static bool Diffuses(float viscousAlpha) => float.IsFinite(viscousAlpha) && viscousAlpha > 0f;

    /// <summary>A straight copy between two buffers of the same size.</summary>
    void Copy(RenderTexture source, RenderTexture target);

    /// <summary>Draws the dye <paramref name="source"/> into <paramref name="target"/> through the dye pass.</summary>
    void DrawDye(RenderTexture source, RenderTexture target, FluidDyeBindings dye);
}
