using Glossworks.Tools.SoundSynth.Dsp;

namespace Glossworks.Tools.SoundSynth.Sounds;

/// <summary>
/// The blender's motor, shared by the spin-up, spin-down and the running loop so all three
/// sound like the same machine.
/// </summary>
public static class Blender
{
    /// <summary>Motor fundamental at full speed, in Hz.</summary>
    public const double Speed = 118;

    private static readonly double[] Harmonics = BuildHarmonics();

    private static double[] BuildHarmonics()
    {
        var h = new double[28];
        for (int k = 0; k < h.Length; k++) h[k] = (1.0 / (k + 1)) * ((k + 1) % 2 == 1 ? 1 : 0.6);
        return h;
    }

    /// <param name="freq">Motor frequency per sample.</param>
    /// <param name="level">Loudness per sample (0..1).</param>
    /// <param name="loop">When true the buffer is treated as one lap of a loop and filtered circularly.</param>
    public static double[] Render(double[] freq, double[] level, Rng r, bool loop)
    {
        int n = freq.Length;
        var tone = new double[n];
        var whine = new double[n];
        var bladeAm = new double[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double f = freq[i];
            double s = 0;
            for (int h = 0; h < Harmonics.Length; h++)
            {
                if ((h + 1) * f < Audio.Rate * 0.45) s += Harmonics[h] * Math.Sin((h + 1) * phase);
            }
            tone[i] = s;
            whine[i] = 9 * f < Audio.Rate * 0.45 ? Math.Sin(9 * phase) : 0;
            bladeAm[i] = 0.7 + 0.3 * Math.Sin(phase);
            phase += 2 * Math.PI * f / Audio.Rate;
        }

        var brightness = new double[n];
        for (int i = 0; i < n; i++) brightness[i] = 250 + 18 * freq[i];
        Svf bodyFilter = new(), rattleFilter = new(), airFilter = new(), churnFilter = new();
        var body = Run(tone, loop, (i, x) => bodyFilter.Low(x, brightness[i], 0.9));
        var rattle = Run(tone, loop, (_, x) => rattleFilter.Band(x, 2300, 3));
        var air = Run(Sig.White(n, r), loop, (i, x) => airFilter.Band(x, 600 + 8 * freq[i], 0.8));
        var churn = Run(Sig.White(n, r), loop, (_, x) => churnFilter.Low(x, 450));

        int churnCycles = Math.Max(1, (int)Math.Round(2.5 * n / Audio.Rate));
        var o = new double[n];
        for (int i = 0; i < n; i++)
        {
            double speed = Math.Clamp(freq[i] / Speed, 0, 1.2);
            double slosh = 0.7 + 0.3 * Math.Sin(2 * Math.PI * churnCycles * i / n);
            o[i] = level[i] * (0.45 * body[i] + 0.05 * rattle[i] + 0.035 * whine[i]
                + 0.5 * air[i] * bladeAm[i] * speed + 0.35 * churn[i] * slosh * speed);
        }
        return o;
    }

    /// <summary>The motor running at full speed, as a loop with a whole number of motor turns.</summary>
    public static double[] Running(Rng r)
    {
        int n = Audio.Samples(2.0);
        double f = Audio.LoopFrequency(Speed, n);
        var freq = new double[n];
        var level = new double[n];
        for (int i = 0; i < n; i++)
        {
            // The load wobbles the speed a little; three wobbles per lap keep the phase whole.
            freq[i] = f * (1 + 0.006 * Math.Sin(2 * Math.PI * 3 * i / n));
            level[i] = 1;
        }
        return Render(freq, level, r, loop: true);
    }

    private static double[] Run(double[] x, bool loop, Func<int, double, double> step)
    {
        if (loop) return Loop.Circular(x, step);
        var o = new double[x.Length];
        for (int i = 0; i < x.Length; i++) o[i] = step(i, x[i]);
        return o;
    }
}
