using System.Runtime.CompilerServices;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The stamp of "Unlit/SplatMap": a round mark of "_Color" centred on "_Coordinate" (texture coordinates,
/// y up as the shaders sample them), solid to half its radius and fading to nothing at the radius, added to
/// the map and held within 0..1. "_SizeDivisor" scales the radius: 1 is a twentieth of the map.
/// </summary>
public static class SplatMapKernel
{
    public const float RadiusPerSize = 0.05f;

    [ModuleInitializer]
    internal static void Register() => BlitKernels.Register(SplatMapper.DefaultShader, Prepare);

    /// <summary>The stamp's radius in texture coordinates for a size value; never below one texel of a 2048 map.</summary>
    public static float Radius(float size) => MathF.Max(1f / 2048f, RadiusPerSize * (float.IsFinite(size) ? MathF.Abs(size) : 1f));

    /// <summary>The texel rectangle (from the lower left) a stamp can touch on a map of that size.</summary>
    public static (int x, int y, int width, int height) Bounds(float u, float v, float size, int width, int height)
    {
        float r = Radius(size);
        int x0 = (int)MathF.Floor((u - r) * width), x1 = (int)MathF.Ceiling((u + r) * width);
        int y0 = (int)MathF.Floor((v - r) * height), y1 = (int)MathF.Ceiling((v + r) * height);
        x0 = Math.Clamp(x0, 0, width);
        x1 = Math.Clamp(x1, 0, width);
        y0 = Math.Clamp(y0, 0, height);
        y1 = Math.Clamp(y1, 0, height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>How much of the stamp lands at a distance from its centre, 1 inside half the radius, 0 from the radius out.</summary>
    public static float Falloff(float distance, float radius)
    {
        float t = distance / radius;
        if (t <= 0.5f) return 1f;
        if (t >= 1f) return 0f;
        t = (t - 0.5f) * 2f;
        return 1f - t * t * (3f - 2f * t);
    }

    private static BlitPixel Prepare(Material? material)
    {
        var color = material?.GetColor("_Color") ?? Color.White;
        var centre = material?.GetVector("_Coordinate") ?? default;
        float radius = Radius(material?.GetFloat("_SizeDivisor") ?? 1f);
        float cu = centre.X, cv = centre.Y;
        return (src, _, _, u, v) =>
        {
            var c = src.Sample(u, v);
            float du = u - cu, dv = v - cv;
            float f = Falloff(MathF.Sqrt(du * du + dv * dv), radius);
            if (f <= 0f) return c;
            return new Color(
                MathF.Min(1f, c.R + color.R * f), MathF.Min(1f, c.G + color.G * f),
                MathF.Min(1f, c.B + color.B * f), MathF.Min(1f, c.A + color.A * f));
        };
    }
}
