using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.StableFluids;

/// <summary>
/// The dye pass's values: the dye is carried along the velocity field, pulled towards the paint colour around
/// the force origin and faded.
/// </summary>
public sealed class FluidDyeBindings
{
    public Vector4 ForceOrigin;
    public float ForceExponent;
    public RenderTexture? VelocityField;
    /// <summary>The share of the dye kept over a sixtieth of a second.</summary>
    public float FadePower;
    public Color PaintColor;
    public float DeltaTime;

    public FluidDyeBindings Clone() => (FluidDyeBindings)MemberwiseClone();
}
