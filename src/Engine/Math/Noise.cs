/*
 * Produces repeatable 2D noise from a shuffled table built once with a fixed seed. Perlin hashes
 * the four corners of the cell around the point, takes a gradient value from each and blends them
 * with Fade weights.
 */
namespace Glossworks.Engine;

/// <summary>Gradient noise.</summary>
public static class Noise
{
    private static readonly byte[] Perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var rng = new System.Random(1337);
        var src = new byte[256];
        for (int i = 0; i < 256; i++) src[i] = (byte)i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (src[i], src[j]) = (src[j], src[i]);
        }
        // The second copy lets lookups run past 255 without wrapping: the largest index is 255 +
        // 255 + 1 = 511.
        for (int i = 0; i < 512; i++) p[i] = src[i & 255];
        return p;
    }

    /// <summary>2D Perlin noise mapped to 0..1 (0.5 at integer lattice points).</summary>
    public static float Perlin(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        // Masking also handles negative cells, -1 becoming 255, and makes the pattern repeat every
        // 256 units.
        xi &= 255;
        yi &= 255;
        float u = Fade(xf), v = Fade(yf);
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = MathUtil.LerpUnclamped(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = MathUtil.LerpUnclamped(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = MathUtil.LerpUnclamped(x1, x2, v); // about -0.71..0.71
        return MathUtil.Clamp01(n * 0.70710678f + 0.5f);
    }

    /// <summary>
    /// Its slope is 0 at 0 and 1, so neighbouring cells join without visible creases.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
