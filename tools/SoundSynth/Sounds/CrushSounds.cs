using Glossworks.Tools.SoundSynth.Dsp;
using static Glossworks.Tools.SoundSynth.Dsp.Sig;
using static Glossworks.Tools.SoundSynth.Dsp.Voices;

namespace Glossworks.Tools.SoundSynth.Sounds;

/// <summary>The pestle's blow in the stone mortar.</summary>
public static class CrushSounds
{
    /// <summary>A dull stone knock with the fruit's wet crackle over it.</summary>
    public static double[] Crunch(Rng r)
    {
        var o = New(0.32);
        Add(o, Partials(310, 0.2, new Partial(1, 1, 0.03), new Partial(2.3, 0.5, 0.018), new Partial(4.1, 0.25, 0.01)), 0, 0.45);
        Add(o, Tone(0.16, t => 90 + 80 * Math.Exp(-t / 0.012), t => Env.Perc(t, 0.001, 0.035)), 0, 0.5);
        // Many small cracks, thinning out as the blow settles.
        for (int g = 0; g < 45; g++)
        {
            double at = r.Next() * 0.12;
            Add(o, Shape(White(0.006, r), t => Math.Exp(-t / 0.0015)), 0.004 + at, r.Range(0.3, 0.8) * Math.Exp(-at / 0.05));
        }
        Add(o, BandNoise(0.14, r, 1900, 1.2, t => Env.Perc(t, 0.002, 0.04)), 0.003, 0.35);
        return o;
    }
}
