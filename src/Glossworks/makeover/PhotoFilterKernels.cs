using System.Runtime.CompilerServices;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The CPU looks of the filter shaders. Each reads its material once per blit; the photo stays opaque, as the
/// icon it becomes is a picture without transparency. The per-pixel functions are compiled optimised at once
/// (a filter is chosen a few times a session, too seldom for tiering to reach them in time).
/// </summary>
public static class PhotoFilterKernels
{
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
        if (registered) return;
        registered = true;
        BlitKernels.Register(BlackAndWhite, _ => [MethodImpl(MethodImplOptions.AggressiveOptimization)] static (src, _, _, u, v) =>
        {
            float l = src.Sample(u, v).Grayscale;
            return new Color(l, l, l, 1f);
        });
        BlitKernels.Register(Tint, mat =>
        {
            var tint = mat?.GetColor(TintColor) ?? Color.White;
            float s = Math.Clamp(mat?.GetFloat(Strength) ?? 0f, 0f, 1f);
            return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (src, _, _, u, v) =>
            {
                var c = src.Sample(u, v);
                // Light keeps the picture readable while the tint takes over its colour.
                float l = c.Grayscale * 1.25f;
                return new Color(Mix(c.R, tint.R * l, s), Mix(c.G, tint.G * l, s), Mix(c.B, tint.B * l, s), 1f);
            };
        });
        BlitKernels.Register(Contrast, mat =>
        {
            float k = mat?.GetFloat(ContrastAmount) ?? 1f;
            return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (src, _, _, u, v) =>
            {
                var c = src.Sample(u, v);
                return new Color(Clamp01((c.R - 0.5f) * k + 0.5f), Clamp01((c.G - 0.5f) * k + 0.5f), Clamp01((c.B - 0.5f) * k + 0.5f), 1f);
            };
        });
        BlitKernels.Register(RedSaturate, mat =>
        {
            float sat = mat?.GetFloat(Saturation) ?? 1f;
            float red = mat?.GetFloat(RedBoost) ?? 1f;
            return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (src, _, _, u, v) =>
            {
                var c = src.Sample(u, v);
                float l = c.Grayscale;
                return new Color(Clamp01((l + (c.R - l) * sat) * red), Clamp01(l + (c.G - l) * sat), Clamp01(l + (c.B - l) * sat), 1f);
            };
        });
    }

    private static float Mix(float a, float b, float t) => Clamp01(a + (b - a) * t);

    private static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;
}
