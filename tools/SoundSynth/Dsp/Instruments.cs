/*
 * Renders single notes and drum hits into new sample arrays at Audio.Rate. Voices supplies most of
 * the tones and noise, Env shapes them over time and Sig.Add layers them. Pluck, Pad, Bass and
 * Sparkle return more than the requested seconds, because their tails ring on past that point.
 * Noise and random placement draw on the Rng the caller passes in.
 */
namespace Glossworks.Tools.SoundSynth.Dsp;

/// <summary>Pitched instruments shared by the jingles and the music.</summary>
public static class Instruments
{
    /// <summary>Soft marimba: wooden fundamental, the bar's fourth-ish overtone, a touch of mallet.</summary>
    public static double[] Marimba(double freq, Rng rng, double seconds = 2.0)
    {
        // Higher bars ring shorter: 0.55 at 440 Hz, about 0.43 at 880 Hz. The overtones get 18%
        // and 6% of it.
        double body = 0.55 * Math.Pow(440 / freq, 0.35);
        var o = Voices.Partials(freq, seconds,
            new Partial(1, 1, body),
            new Partial(3.93, 0.28, body * 0.18),
            new Partial(9.6, 0.07, body * 0.06));
        var mallet = Voices.LowNoise(0.02, rng, freq * 3, t => Env.Perc(t, 0.0003, 0.0025));
        Sig.Add(o, mallet, 0, 0.25);
        return o;
    }

    /// <summary>Glockenspiel-like bell for sparkles and chimes.</summary>
    public static double[] Bell(double freq, double seconds = 1.2, double decay = 1.0) =>
        Voices.Partials(freq, seconds,
            new Partial(1, 1, 0.7 * decay),
            new Partial(2.76, 0.32, 0.22 * decay),
            new Partial(5.40, 0.12, 0.09 * decay),
            new Partial(8.93, 0.05, 0.05 * decay));

    /// <summary>Bright coin ding; <paramref name="ring"/> sets how long it sings.</summary>
    public static double[] Coin(double freq, double ring, double seconds) =>
        Voices.Partials(freq, seconds,
            new Partial(1, 1, ring),
            new Partial(2, 0.35, ring * 0.5),
            new Partial(3, 0.14, ring * 0.3),
            new Partial(4.2, 0.05, ring * 0.2));

    /// <summary>Round FM pluck (electric-piano-like) for chord stabs.</summary>
    public static double[] Pluck(double freq, double seconds)
    {
        var o = Sig.New(seconds + 0.25);
        double w = 2 * Math.PI * freq / Audio.Rate;
        for (int i = 0; i < o.Length; i++)
        {
            double t = Audio.Time(i);
            // Modulation depth falls from 1.6 at the onset towards 0.2, so a bright attack settles
            // into nearly a sine. Modulator and carrier share one frequency, which keeps the
            // overtones harmonic.
            double index = 1.4 * Math.Exp(-t / 0.08) + 0.2;
            double release = t < seconds ? 1 : Math.Exp(-(t - seconds) / 0.06);
            o[i] = Math.Sin(w * i + index * Math.Sin(w * i)) * Env.Perc(t, 0.002, 0.5) * release;
        }
        return Sig.FadeEnd(o);
    }

    /// <summary>Warm pad: three slightly detuned soft voices with slow attack and release.</summary>
    public static double[] Pad(double freq, double seconds, double attack = 0.25, double release = 0.5)
    {
        var o = Sig.New(seconds + release);
        // Uneven offsets make the outer voices beat at different rates against the middle one: at
        // 440 Hz, about 1.8 and 2 times a second.
        double[] detune = [-0.004, 0, 0.0045];
        foreach (double d in detune)
        {
            double w = 2 * Math.PI * freq * (1 + d) / Audio.Rate;
            for (int i = 0; i < o.Length; i++)
            {
                double s = Math.Sin(w * i) + 0.18 * Math.Sin(2 * w * i) + 0.06 * Math.Sin(3 * w * i);
                o[i] += s / 3;
            }
        }
        // With 2 s and the defaults, the hold lasts 1.75 s, so the release starts at 2 s and ends
        // with the buffer at 2.5 s.
        return Sig.Shape(o, t => Env.Smooth(t, attack, Math.Max(0, seconds - attack), release));
    }

    /// <summary>Round bass: sine with a little second harmonic so it survives small speakers.</summary>
    public static double[] Bass(double freq, double seconds)
    {
        var o = Voices.Harmonic(seconds + 0.05, _ => freq, t =>
        {
            double body = Env.Perc(t, 0.004, 0.45);
            // Falls linearly to zero over the same 0.05 s that was added to the buffer.
            double release = t < seconds ? 1 : Math.Max(0, 1 - (t - seconds) / 0.05);
            return body * release;
        }, [1, 0.45, 0.15, 0.05]);
        return o;
    }

    /// <summary>
    /// The pitch drops from 158 Hz towards 48 Hz, passing about 88 Hz after 25 ms; a quiet click
    /// marks the onset.
    /// </summary>
    public static double[] Kick(Rng rng)
    {
        var o = Voices.Tone(0.3, t => 48 + 110 * Math.Exp(-t / 0.025), t => Env.Perc(t, 0.001, 0.09));
        Sig.Add(o, Voices.Click(rng, 1500, 0.0015), 0, 0.25);
        return o;
    }

    /// <summary>Soft finger-snap/clap for the backbeat.</summary>
    public static double[] Clap(Rng rng)
    {
        var o = Sig.New(0.2);
        for (int burst = 0; burst < 3; burst++)
        {
            // Bursts start at 0, 8 and 16 ms; the first two die quickly and the last forms the
            // tail, ending at 0.196 s, inside the buffer.
            double tau = burst == 2 ? 0.035 : 0.004;
            Sig.Add(o, Voices.BandNoise(0.18, rng, 1700, 1.1, t => Env.Perc(t, 0.0005, tau)), burst * 0.008, 1.0);
        }
        return o;
    }

    public static double[] Shaker(Rng rng, double tau = 0.022) =>
        Voices.BandNoise(0.1, rng, 7200, 1.0, t => Env.Perc(t, 0.006, tau));

    /// <summary>Scattered high bells that fade out: the glitter on celebratory moments.</summary>
    public static double[] Sparkle(Rng rng, double seconds, int count, double lowMidi = 96, double highMidi = 108)
    {
        int[] pentatonic = [0, 2, 4, 7, 9];
        var o = Sig.New(seconds + 0.6);
        for (int k = 0; k < count; k++)
        {
            // The power crowds bells towards the start: a draw of 0.5 lands at about 0.33 of the
            // span.
            double at = seconds * Math.Pow(rng.Next(), 1.6);
            int midi;
            do
            {
                // Redraws until the note is in the C major pentatonic; a range without such a note
                // would never leave this loop.
                midi = (int)rng.Range(lowMidi, highMidi);
            } while (!pentatonic.Contains(midi % 12));
            // Later bells are quieter, down to 0.3 of their random level at the end of the span.
            double level = (0.4 + 0.6 * rng.Next()) * (1 - 0.7 * at / seconds);
            Sig.Add(o, Bell(Audio.MidiToHz(midi), 0.6, 0.35), at, level);
        }
        return o;
    }
}
