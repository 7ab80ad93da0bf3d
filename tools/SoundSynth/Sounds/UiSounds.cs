/*
 * Builds each interface sound in layers: New makes a buffer of the given length, Add mixes tones,
 * chirps, noise bursts and clicks into it at a start time and gain, and the mix is returned, for
 * Snap and CameraShutter after a pass through Echo. Times are in seconds and pitches in hertz. The
 * gains set the balance between layers, while the overall level is chosen by the recipe in
 * SoundCatalogue that refers to the method.
 */
using Glossworks.Tools.SoundSynth.Dsp;
using static Glossworks.Tools.SoundSynth.Dsp.Sig;
using static Glossworks.Tools.SoundSynth.Dsp.Voices;

namespace Glossworks.Tools.SoundSynth.Sounds;

/// <summary>Interface feedback: clicks, pops, bleeps and small character sounds.</summary>
public static class UiSounds
{
    public static double[] MenuClick(Rng r)
    {
        var o = New(0.09);
        // The pitch starts at 1250 + 500 = 1750 Hz, is down to about 1434 Hz after 6 ms and
        // settles towards 1250.
        Add(o, Tone(0.08, t => 1250 + 500 * Math.Exp(-t / 0.006), t => Env.Perc(t, 0.0005, 0.011)), 0, 0.8);
        Add(o, Tone(0.04, _ => 3100, t => Env.Perc(t, 0.0003, 0.004)), 0, 0.35);
        Add(o, Click(r, 3000, 0.0012), 0, 0.35);
        return o;
    }

    public static double[] Bleep(Rng r)
    {
        var o = New(0.17);
        // The pitch glides up from 1175 Hz towards 1175 × 1.05, about 1234 Hz, with 63% of the
        // rise done by 12 ms.
        var bleep = Harmonic(0.15,
            t => 1175 * (1 + 0.05 * (1 - Math.Exp(-t / 0.012))),
            t => Env.Smooth(t, 0.004, 0.075, 0.06),
            [1, 0.08, 0.22, 0, 0.08]);
        Add(o, bleep, 0, 0.8);
        Add(o, Click(r, 4000, 0.0008), 0, 0.1);
        return o;
    }

    public static double[] Pop(Rng r)
    {
        var o = New(0.16);
        Add(o, Chirp(0.15, 380, 1800, 0.014, 0.028), 0, 0.9);
        Add(o, Chirp(0.06, 1800, 2600, 0.01, 0.012), 0.004, 0.2);
        Add(o, Click(r, 2500, 0.0015), 0, 0.4);
        return o;
    }

    public static double[] PopupOpen(Rng r)
    {
        var o = New(0.42);
        Add(o, Chirp(0.22, 420, 1150, 0.028, 0.04), 0, 0.75);
        // Each chirp starts later and higher than the one before (420, 700, then 1000 Hz), so the
        // overlapping three climb as one gesture.
        Add(o, Chirp(0.22, 700, 1800, 0.024, 0.036), 0.055, 0.7);
        Add(o, Chirp(0.2, 1000, 2500, 0.02, 0.03), 0.1, 0.5);
        Add(o, Instruments.Bell(2637, 0.35, 0.4), 0.11, 0.15);
        Add(o, Click(r, 2500, 0.0012), 0, 0.3);
        return o;
    }

    public static double[] PopupClose(Rng r)
    {
        var o = New(0.34);
        // Both tones fall, this one from 1380 towards 380 Hz and the next, 60 ms later, from 960
        // towards 260 Hz, the reverse of PopupOpen's climb.
        Add(o, Tone(0.25, t => 380 + 1000 * Math.Exp(-t / 0.045), t => Env.Perc(t, 0.001, 0.055)), 0, 0.8);
        Add(o, Tone(0.22, t => 260 + 700 * Math.Exp(-t / 0.04), t => Env.Perc(t, 0.001, 0.045)), 0.06, 0.5);
        Add(o, Click(r, 2000, 0.001), 0.0, 0.2);
        return o;
    }

    public static double[] Snap(Rng r)
    {
        var o = New(0.18);
        Add(o, BandNoise(0.12, r, 2200, 1.8, t => Env.Perc(t, 0.0003, 0.011)), 0, 1.0);
        Add(o, Click(r, 4500, 0.0025), 0, 0.7);
        Add(o, Tone(0.06, _ => 1350, t => Env.Perc(t, 0.0003, 0.012)), 0, 0.3);
        // Echo runs last, over the finished mix, so that the noise, click and tone all get the
        // same reflection.
        return Echo(o, 0.013, 0.18);
    }

    public static double[] CameraShutter(Rng r)
    {
        var o = New(0.3);
        // Curtain opens, spring whirrs, curtain closes.
        Add(o, BandNoise(0.08, r, 3300, 3, t => Env.Perc(t, 0.0003, 0.012)), 0, 0.8);
        Add(o, Click(r, 5000, 0.002), 0, 0.6);
        Add(o, Tone(0.05, _ => 1900, t => Env.Perc(t, 0.0003, 0.006)), 0, 0.3);
        Add(o, BandNoise(0.07, r, 6500, 2, t => Env.Bump(t, 0.07, 0.5)), 0.018, 0.12);
        // The closing noise, click and tone share the start 0.092; move them together, or the
        // single clack splits apart.
        Add(o, BandNoise(0.1, r, 2600, 3, t => Env.Perc(t, 0.0003, 0.016)), 0.092, 0.9);
        Add(o, Click(r, 4500, 0.0025), 0.092, 0.7);
        Add(o, Tone(0.06, _ => 1500, t => Env.Perc(t, 0.0003, 0.008)), 0.092, 0.3);
        return Echo(o, 0.011, 0.12);
    }

    public static double[] CollisionSound(Rng r)
    {
        var o = New(0.14);
        Add(o, Tone(0.12, _ => 1250, t => Env.Perc(t, 0.0004, 0.018)), 0, 0.7);
        Add(o, Tone(0.06, _ => 2900, t => Env.Perc(t, 0.0004, 0.009)), 0, 0.4);
        Add(o, Tone(0.12, _ => 560, t => Env.Perc(t, 0.0006, 0.02)), 0, 0.15);
        Add(o, Click(r, 3500, 0.0015), 0, 0.5);
        return o;
    }

    public static double[] Kiss(Rng r)
    {
        var o = New(0.42);
        // Pucker: a short, soft in-breath that brightens into the smack.
        Add(o, BandNoise(0.08, r, t => 700 + 1200 * t / 0.08, 1.4, t => Env.Bump(t, 0.08, 0.85)), 0, 0.22);
        // The smack starts at 0.07 s, 10 ms before the 0.08 s in-breath ends, so the two join
        // without a gap.
        Add(o, Chirp(0.06, 450, 2000, 0.006, 0.011), 0.07, 0.9);
        Add(o, BandNoise(0.05, r, 2500, 1.5, t => Env.Perc(t, 0.0003, 0.006)), 0.07, 0.5);
        Add(o, Click(r, 3000, 0.001), 0.07, 0.3);
        // A little twinkle keeps it cute rather than wet.
        Add(o, Instruments.Bell(2093, 0.3, 0.35), 0.1, 0.1);
        Add(o, Instruments.Bell(2637, 0.3, 0.35), 0.15, 0.08);
        return o;
    }
}
