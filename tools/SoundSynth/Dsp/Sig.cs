namespace Glossworks.Tools.SoundSynth.Dsp;

/// <summary>Buffer helpers: allocate, shape, place and measure mono signals.</summary>
public static class Sig
{
    public static double[] New(double seconds) => new double[Audio.Samples(seconds)];

    public static double[] White(double seconds, Rng rng) => White(Audio.Samples(seconds), rng);

    public static double[] White(int samples, Rng rng)
    {
        var o = new double[samples];
        for (int i = 0; i < o.Length; i++) o[i] = rng.Bipolar();
        return o;
    }

    /// <summary>Multiplies in place by an envelope of time; returns the same buffer for chaining.</summary>
    public static double[] Shape(double[] x, Func<double, double> amp)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= amp(Audio.Time(i));
        return x;
    }

    /// <summary>
    /// Brings the last few milliseconds to zero. Envelopes rarely reach silence exactly, and a
    /// voice cut off mid-swing clicks when it is layered into a mix.
    /// </summary>
    public static double[] FadeEnd(double[] x, double seconds = 0.003)
    {
        int n = Math.Min(Audio.Samples(seconds), x.Length);
        for (int i = 0; i < n; i++) x[x.Length - 1 - i] *= (double)i / n;
        return x;
    }

    public static double[] Scale(double[] x, double gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
        return x;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at a time offset; whatever overhangs is dropped.</summary>
    public static void Add(double[] dst, double[] src, double atSeconds, double gain = 1) =>
        AddAt(dst, src, Audio.Samples(atSeconds), gain);

    public static void AddAt(double[] dst, double[] src, int offset, double gain = 1)
    {
        int start = Math.Max(0, -offset);
        int end = Math.Min(src.Length, dst.Length - offset);
        for (int i = start; i < end; i++) dst[offset + i] += src[i] * gain;
    }

    /// <summary>Adds with wrap-around, so an event near the end of a loop rings on into its start.</summary>
    public static void AddWrapped(double[] dst, double[] src, int offset, double gain = 1)
    {
        int n = dst.Length;
        int at = ((offset % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            dst[at] += src[i] * gain;
            if (++at == n) at = 0;
        }
    }

    /// <summary>Adds a delayed, quieter copy of the signal onto itself (a single early reflection).</summary>
    public static double[] Echo(double[] x, double delaySeconds, double gain)
    {
        var dry = (double[])x.Clone();
        Add(x, dry, delaySeconds, gain);
        return x;
    }

    public static double Peak(double[] x)
    {
        double p = 0;
        foreach (double v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }
}
