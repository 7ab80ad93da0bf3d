/*
 * Registers the photo filters with BlitKernels under their shader names and holds the colour
 * arithmetic of each. EnsureRegistered has to run before a blit can find these names; each factory
 * then reads its material's values into a small struct, whose Apply maps one pixel colour to
 * another. A missing material falls back to values that leave the colour as it was, and the
 * filters defined here return alpha 1.
 */
using System.Runtime.CompilerServices;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The CPU looks of the filter shaders in content/shaders/PhotoFilter (which the window runs on the GPU), each a
/// colour filter that reads its material once per blit; the photo stays opaque, as the icon it becomes is a
/// picture without transparency.
/// </summary>
public static class PhotoFilterKernels
{
    public const string None = "PhotoFilter/None";
    public const string BlackAndWhite = "PhotoFilter/BlackAndWhite";
    public const string Tint = "PhotoFilter/Tint";
    public const string Contrast = "PhotoFilter/Contrast";
    public const string RedSaturate = "PhotoFilter/RedSaturate";

    public const string TintColor = "_TintColor";
    public const string Strength = "_Strength";
    public const string ContrastAmount = "_Contrast";
    public const string Saturation = "_Saturation";
    public const string RedBoost = "_RedBoost";

    private static bool registered;

    public static void EnsureRegistered()
    {
        // Later calls return here, so each name is registered once per run.
        if (registered) return;
        registered = true;
        BlitKernels.RegisterCopyFilter(None);
        BlitKernels.RegisterFilter(BlackAndWhite, _ => new BlackAndWhiteLook());
        // Strength is held to 0..1. Without a material it is 0, so Mix returns the source colour
        // and the white tint has no effect.
        BlitKernels.RegisterFilter(Tint, mat =>
            new TintLook(mat?.GetColor(TintColor) ?? Color.White, Math.Clamp(mat?.GetFloat(Strength) ?? 0f, 0f, 1f)));
        BlitKernels.RegisterFilter(Contrast, mat => new ContrastLook(mat?.GetFloat(ContrastAmount) ?? 1f));
        BlitKernels.RegisterFilter(RedSaturate, mat =>
            new RedSaturateLook(mat?.GetFloat(Saturation) ?? 1f, mat?.GetFloat(RedBoost) ?? 1f));
    }

    private readonly struct BlackAndWhiteLook : IBlitColorFilter
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Color Apply(Color c)
        {
            float l = c.Grayscale;
            return new Color(l, l, l, 1f);
        }
    }

    private readonly struct TintLook(Color tint, float s) : IBlitColorFilter
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Color Apply(Color c)
        {
            // Light keeps the picture readable while the tint takes over its colour.
            float l = c.Grayscale * 1.25f;
            // With red 0.2, grayscale 0.4, a tint red of 1 and strength 0.5, l is 0.5 and the
            // result is 0.2 + (0.5 - 0.2) * 0.5 = 0.35.
            return new Color(Mix(c.R, tint.R * l, s), Mix(c.G, tint.G * l, s), Mix(c.B, tint.B * l, s), 1f);
        }
    }

    /// <summary>
    /// Scales each channel's distance from mid-grey 0.5. With k = 2, 0.6 becomes 0.7 and 0.9 is
    /// clamped to 1, while k = 1 changes nothing.
    /// </summary>
    private readonly struct ContrastLook(float k) : IBlitColorFilter
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Color Apply(Color c) =>
            new(Clamp01((c.R - 0.5f) * k + 0.5f), Clamp01((c.G - 0.5f) * k + 0.5f), Clamp01((c.B - 0.5f) * k + 0.5f), 1f);
    }

    private readonly struct RedSaturateLook(float sat, float red) : IBlitColorFilter
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Color Apply(Color c)
        {
            float l = c.Grayscale;
            // Saturation moves each channel away from its grey value, then the boost multiplies
            // red alone. With l 0.4, red 0.6, sat 1.5 and a boost of 1.2, red becomes (0.4 + 0.3)
            // * 1.2 = 0.84.
            return new Color(Clamp01((l + (c.R - l) * sat) * red), Clamp01(l + (c.G - l) * sat), Clamp01(l + (c.B - l) * sat), 1f);
        }
    }

    private static float Mix(float a, float b, float t) => Clamp01(a + (b - a) * t);

    private static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;
}
