namespace Glossworks.Tools.SoundSynth.Dsp;

/// <summary>A single partial of an additive tone: frequency ratio, level and decay time constant.</summary>
public readonly record struct Partial(double Ratio, double Amp, double Tau);

/// <summary>Basic sound sources the recipes are built from.</summary>
public static class Voices
{
    private const double TwoPi = 2 * Math.PI;
    private const double Ceiling = Audio.Rate * 0.45;

    /// <summary>Sine whose frequency and level follow functions of time (phase accumulated, so sweeps stay smooth).</summary>
    public static double[] Tone(double seconds, Func<double, double> freq, Func<double, double> amp)
    {
        var o = Sig.New(seconds);
        double phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = Audio.Time(i);
            o[i] = Math.Sin(phase) * amp(t);
            phase += TwoPi * freq(t) / Audio.Rate;
        }
        return Sig.FadeEnd(o);
    }

    /// <summary>Harmonic stack on a moving fundamental; harmonics above the ceiling are left out to avoid aliasing.</summary>
    public static double[] Harmonic(double seconds, Func<double, double> freq, Func<double, double> amp, double[] harmonics)
    {
        var o = Sig.New(seconds);
        double phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = Audio.Time(i);
            double f = freq(t);
            double s = 0;
            for (int h = 0; h < harmonics.Length; h++)
            {
                if ((h + 1) * f < Ceiling) s += harmonics[h] * Math.Sin((h + 1) * phase);
            }
            o[i] = s * amp(t);
            phase += TwoPi * f / Audio.Rate;
        }
        return Sig.FadeEnd(o);
    }

    /// <summary>Exponential glide from <paramref name="from"/> towards <paramref name="to"/>, with a percussive level.</summary>
    public static double[] Chirp(double seconds, double from, double to, double glideTau, double decayTau) =>
        Tone(seconds, t => to + (from - to) * Math.Exp(-t / glideTau), t => Env.Perc(t, 0.0008, decayTau));

    /// <summary>
    /// A bubble: a decaying sine whose pitch rises as it shrinks. Layered, this is what makes
    /// pours, plops and fizz read as liquid.
    /// </summary>
    public static double[] Bubble(double f0, double rise, double tau) =>
        Tone(tau * 7, t => f0 * (1 + rise * t), t => Env.Perc(t, 0.0008, tau));

    /// <summary>Additive tone from decaying partials; the decay is in each partial's Tau.</summary>
    public static double[] Partials(double f0, double seconds, params Partial[] partials)
    {
        var o = Sig.New(seconds);
        foreach (var p in partials)
        {
            double f = f0 * p.Ratio;
            if (f >= Ceiling) continue;
            double w = TwoPi * f / Audio.Rate;
            for (int i = 0; i < o.Length; i++)
            {
                double t = Audio.Time(i);
                o[i] += p.Amp * Math.Sin(w * i) * Env.Perc(t, 0.0008, p.Tau);
            }
        }
        // Ringing partials may still be audible at the end of the buffer; ease them out.
        return Sig.FadeEnd(o, Math.Min(0.03, seconds / 4));
    }

    /// <summary>White noise through a band-pass whose centre may move, shaped by an envelope.</summary>
    public static double[] BandNoise(double seconds, Rng rng, Func<double, double> centre, double q, Func<double, double> amp) =>
        Sig.FadeEnd(Sig.Shape(Filter.Band(Sig.White(seconds, rng), centre, q), amp));

    public static double[] BandNoise(double seconds, Rng rng, double centre, double q, Func<double, double> amp) =>
        BandNoise(seconds, rng, _ => centre, q, amp);

    public static double[] LowNoise(double seconds, Rng rng, Func<double, double> cutoff, Func<double, double> amp, double q = 0.7071) =>
        Sig.FadeEnd(Sig.Shape(Filter.Low(Sig.White(seconds, rng), cutoff, q), amp));

    public static double[] LowNoise(double seconds, Rng rng, double cutoff, Func<double, double> amp) =>
        LowNoise(seconds, rng, _ => cutoff, amp);

    public static double[] HighNoise(double seconds, Rng rng, double cutoff, Func<double, double> amp) =>
        Sig.FadeEnd(Sig.Shape(Filter.High(Sig.White(seconds, rng), cutoff), amp));

    /// <summary>A very short high-passed noise tick: the transient on the front of hits and clicks.</summary>
    public static double[] Click(Rng rng, double cutoff, double tau) =>
        HighNoise(tau * 8 + 0.002, rng, cutoff, t => Env.Perc(t, 0.0002, tau));
}
