using Glossworks.Tools.SoundSynth.Dsp;
using static Glossworks.Tools.SoundSynth.Dsp.Sig;
using static Glossworks.Tools.SoundSynth.Dsp.Voices;

namespace Glossworks.Tools.SoundSynth.Sounds;

/// <summary>What an ingredient sounds like under a spoon.</summary>
/// <param name="Body">Pitch of its plop and suction bubble, Hz: thick and heavy is low.</param>
/// <param name="Cutoff">Brightness of the squelch, Hz: dry and flaky is bright.</param>
/// <param name="Wetness">0..1, how much it squelches and bubbles.</param>
/// <param name="Grain">0..1, how much it crackles like flakes or crumbs.</param>
/// <param name="Stick">Around 1; above stretches everything out and adds a pulled string.</param>
/// <param name="Powder">0..1, a dusty puff.</param>
public sealed record ScoopTimbre(double Body, double Cutoff, double Wetness, double Grain, double Stick, double Powder = 0)
{
    public static readonly ScoopTimbre Default = new(320, 1400, 0.6, 0.1, 1.0);
    public static readonly ScoopTimbre Honey = new(190, 700, 0.5, 0, 1.8);
    public static readonly ScoopTimbre Avocado = new(280, 1100, 0.6, 0.08, 1.1);
    public static readonly ScoopTimbre Yoghurt = new(360, 1300, 0.9, 0, 0.9);
    public static readonly ScoopTimbre Coconut = new(430, 2600, 0.15, 0.8, 0.8);
    public static readonly ScoopTimbre Cocoa = new(380, 2000, 0.1, 0.45, 0.7, Powder: 0.8);
    public static readonly ScoopTimbre Butternut = new(240, 900, 0.7, 0.05, 1.3);
    public static readonly ScoopTimbre NoScoop = new(300, 900, 0.2, 0, 0.6);
}

/// <summary>Spoon scooping an ingredient, and the plop of it landing in the bowl.</summary>
public static class ScoopSounds
{
    public static double[] Scoop(ScoopTimbre k, Rng r)
    {
        double len = 0.3 * k.Stick + 0.08;
        var o = New(len + 0.25);
        // The spoon's edge sliding in: brighter for dry, crumbly things.
        Add(o, BandNoise(0.07, r, k.Cutoff * 1.5, 1.2, t => Env.Bump(t, 0.07, 0.3)), 0, 0.12 + 0.2 * k.Grain);
        // Squelch: the mass parting round the spoon. A resonant, steep low-pass that opens and
        // closes, with a quick flutter that reads as wet.
        double ph = r.Range(0, 6);
        Func<double, double> cutoff = t => k.Cutoff * (0.3 + 0.8 * Env.Bump(t, len, 0.35));
        var squelch = Filter.Low(Filter.Low(White(len, r), cutoff, 2.5), cutoff);
        Shape(squelch, t => Env.Bump(t, len, 0.3) * (1 - 0.5 * k.Wetness * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 27 * t + ph))));
        Add(o, FadeEnd(squelch), 0.02, 0.7 * (1 - 0.5 * k.Grain));
        // "Shlup": a narrow resonance falling in pitch as the spoon pulls free.
        double shlup = len * 0.6;
        Add(o, BandNoise(shlup, r, t => k.Body * (2.6 - 1.4 * t / shlup), 6, t => Env.Bump(t, shlup, 0.25)), len * 0.35, 0.9 * k.Wetness);
        // Suction as the spoon lifts out.
        Add(o, Bubble(k.Body, 6 / k.Stick, 0.03 * k.Stick), 0.04 + 0.18 * k.Stick, 0.6 * k.Wetness + 0.2);
        int pops = (int)Math.Round(k.Wetness * 5);
        for (int p = 0; p < pops; p++)
        {
            Add(o, Bubble(k.Body * r.Range(1.5, 3), 15, 0.01), r.Range(0.05, len), r.Range(0.15, 0.3));
        }
        if (k.Stick > 1.2)
        {
            // A sticky string stretching and letting go.
            double pull = 0.3 * k.Stick;
            Add(o, BandNoise(pull, r, t => k.Body * 2 * (1 - 0.5 * t / pull), 3, t => Env.Bump(t, pull, 0.2)), len * 0.6, 0.25 * (k.Stick - 1));
        }
        AddGrains(o, k, r, (int)(k.Grain * 70), 0.02, len);
        if (k.Powder > 0) Add(o, BandNoise(0.25, r, 1800, 0.7, t => Env.Bump(t, 0.25, 0.3)), 0.05, 0.3 * k.Powder);
        return o;
    }

    public static double[] Plop(ScoopTimbre k, Rng r)
    {
        var o = New(0.4 + 0.2 * k.Stick);
        // The mass hitting the bowl, then the bowl's faint ring (damped by anything wet).
        Add(o, Tone(0.25, t => k.Body * (0.45 + 0.35 * Math.Exp(-t / 0.015)), t => Env.Perc(t, 0.001, 0.045)), 0, 0.7);
        Add(o, Partials(1650, 0.3, new Partial(1, 1, 0.05), new Partial(2.6, 0.4, 0.025)), 0, 0.08 * (1 - 0.6 * k.Wetness));
        Add(o, Bubble(k.Body * 1.1, 8 / k.Stick, 0.025 * k.Stick + 0.005), 0.008, 0.8 * k.Wetness + 0.15);
        Add(o, LowNoise(0.15 * k.Stick, r, k.Cutoff * 1.2, t => Env.Perc(t, 0.001, 0.03 * k.Stick)), 0, 0.45);
        int after = (int)Math.Round(k.Wetness * 3);
        for (int b = 0; b < after; b++)
        {
            Add(o, Bubble(k.Body * r.Range(1.8, 3.2), 14, 0.008), r.Range(0.05, 0.18 * k.Stick), r.Range(0.12, 0.25));
        }
        AddGrains(o, k, r, (int)(k.Grain * 30), 0.003, 0.15);
        if (k.Powder > 0) Add(o, BandNoise(0.3, r, 1400, 0.7, t => Env.Perc(t, 0.01, 0.08)), 0, 0.35 * k.Powder);
        return o;
    }

    private static void AddGrains(double[] o, ScoopTimbre k, Rng r, int count, double from, double to)
    {
        for (int g = 0; g < count; g++)
        {
            var grain = BandNoise(0.008, r, r.Range(2500, 5000), 2, t => Math.Exp(-t / 0.0012));
            double at = from + (to - from) * r.Next();
            Add(o, grain, at, r.Range(0.1, 0.35) * k.Grain);
        }
    }
}
