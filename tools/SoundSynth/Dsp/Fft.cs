/*
 * Reorders both arrays by bit-reversed index, then joins transforms of doubling length, leaving
 * the unscaled forward spectrum in place of the input.
 */
namespace Glossworks.Tools.SoundSynth.Dsp;

/// <summary>In-place radix-2 complex FFT, enough for rough spectral checks.</summary>
public static class Fft
{
    public static void Transform(double[] re, double[] im)
    {
        int n = re.Length;
        if ((n & (n - 1)) != 0) throw new ArgumentException("FFT length must be a power of two.", nameof(re));
        for (int i = 1, j = 0; i < n; i++)
        {
            // Adds one to j from the top bit down: for length 8 it runs 4, 2, 6, 1, 5, 3, 7.
            // Swapping only when i < j keeps pairs from being swapped back.
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
            {
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                    int a = i + k, b = i + k + len / 2;
                    double tr = re[b] * wr - im[b] * wi;
                    double ti = re[b] * wi + im[b] * wr;
                    // Written before re[a] changes, since both results need its old value.
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
