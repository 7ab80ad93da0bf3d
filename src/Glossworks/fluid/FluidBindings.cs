using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.StableFluids;

/// <summary>
/// What the fluid's kernels read and write, by the names the kernels use. The fluid keeps one and rebinds it
/// before every dispatch, so the frame allocates nothing; a kernel reads only its own slots.
/// </summary>
public sealed class FluidBindings
{
    public float Time, DeltaTime;
    public float Alpha, Beta;
    public Vector4 ForceOrigin;
    public float ForceExponent;
    public Vector2 ForceVector;

    // Advect
    public RenderTexture? U_in;
    // Advect, Force
    public RenderTexture? W_out;
    // Force, PSetup, PFinish
    public RenderTexture? W_in;
    // PSetup
    public RenderTexture? DivW_out, P_out;
    // PFinish
    public RenderTexture? P_in, U_out;
    // Jacobi1 (pressure)
    public RenderTexture? B1_in, X1_in, X1_out;
    // Jacobi2 (velocity)
    public RenderTexture? B2_in, X2_in, X2_out;

    /// <summary>A copy of every value, for a caller that keeps what a dispatch saw.</summary>
    public FluidBindings Clone() => (FluidBindings)MemberwiseClone();
}
