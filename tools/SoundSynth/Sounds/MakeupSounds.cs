/*
 * Renders brush, lipstick and cream gestures as one-shot sample arrays. Powder and Lipstick
 * arrange gestures made by Puff and Swipe, which return buffers of their own for the caller to
 * place and scale; CreamSmear and Dab layer their voices directly.
 */
using Glossworks.Tools.SoundSynth.Dsp;
using static Glossworks.Tools.SoundSynth.Dsp.Sig;
using static Glossworks.Tools.SoundSynth.Dsp.Voices;

namespace Glossworks.Tools.SoundSynth.Sounds;

/// <summary>Applying products to the face: brushes, lipstick, cream.</summary>
public static class MakeupSounds
{
    /// <summary>Soft brush puffs; each variant is a different gesture so repeats vary.</summary>
    public static double[] Powder(Rng r, int variant)
    {
        var o = New(0.6);
        // Any variant other than 1 or 2, including 0 and negatives, gets the long puff, whose
        // centre rises from 1500 to 3000 Hz.
        switch (variant)
        {
            case 1:
                Add(o, Puff(r, 0.35, _ => 2200), 0, 1);
                break;
            case 2:
                Add(o, Puff(r, 0.22, _ => 1800), 0, 1);
                // Starts 20 ms before the first puff ends, so the two join into one double stroke.
                Add(o, Puff(r, 0.25, _ => 2000), 0.2, 0.8);
                break;
            default:
                Add(o, Puff(r, 0.45, t => 1500 + 1500 * t / 0.45), 0, 1);
                break;
        }
        return o;
    }

    private static double[] Puff(Rng r, double len, Func<double, double> centre)
    {
        double ph = r.Range(0, 6);
        // A 60 Hz tremolo between 0.6 and 1 roughens the air like bristles; the random phase keeps
        // puffs from matching.
        var airy = BandNoise(len, r, centre, 0.7, t => Env.Bump(t, len, 0.25) * (0.8 + 0.2 * Math.Sin(2 * Math.PI * 60 * t + ph)));
        var soft = LowNoise(len, r, 900, t => Env.Bump(t, len, 0.2));
        Add(airy, soft, 0, 0.5);
        return airy;
    }

    public static double[] Lipstick(Rng r)
    {
        var o = New(0.78);
        // Upper lip, then lower: two smooth waxy strokes with a faint glide tone.
        Add(o, Swipe(r, 0.34, 1100, 1500), 0, 1);
        // Follows the first stroke after a 40 ms pause and ends at 0.74 s, inside the 0.78 s
        // buffer.
        Add(o, Swipe(r, 0.36, 1000, 1350), 0.38, 0.9);
        return o;
    }

    private static double[] Swipe(Rng r, double len, double from, double to)
    {
        // Shared by noise and tone, so the tone stays in the middle of the band as both glide.
        Func<double, double> centre = t => from + (to - from) * t / len;
        Func<double, double> env = t => Env.Bump(t, len, 0.35);
        var o = BandNoise(len, r, centre, 3, env);
        Add(o, Tone(len, centre, t => env(t) * 0.06), 0, 1);
        Add(o, LowNoise(len, r, 600, env), 0, 0.25);
        return o;
    }

    public static double[] CreamSmear(Rng r)
    {
        const double len = 0.85;
        var o = New(len + 0.1);
        double ph = r.Range(0, 6);
        Func<double, double> env = t => Env.Bump(t + 0.06, len + 0.06, 0.3);
        // The cutoff moves between 400 and 1000 Hz three times a second, while the 19 Hz flutter
        // on the level gives the smear its stickiness.
        Add(o, LowNoise(len, r, t => 700 + 300 * Math.Sin(2 * Math.PI * 3 * t + ph),
            t => env(t) * (0.65 + 0.35 * Math.Sin(2 * Math.PI * 19 * t + ph)), 1.3), 0, 0.7);
        Add(o, BandNoise(len, r, t => 900 + 600 * t / len, 1.2, env), 0, 0.2);
        for (int b = 0; b < 5; b++)
        {
            Add(o, Bubble(r.LogRange(250, 450), r.Range(6, 12), r.Range(0.015, 0.03)), r.Range(0.1, len - 0.15), r.Range(0.15, 0.3));
        }
        return o;
    }

    public static double[] Dab(Rng r)
    {
        var o = New(0.25);
        Add(o, LowNoise(0.2, r, 1500, t => Env.Perc(t, 0.005, 0.045)), 0, 0.7);
        Add(o, Tone(0.12, _ => 220, t => Env.Perc(t, 0.003, 0.025)), 0, 0.35);
        return o;
    }
}
