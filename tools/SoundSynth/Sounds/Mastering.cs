using Glossworks.Tools.SoundSynth.Dsp;

namespace Glossworks.Tools.SoundSynth.Sounds;

/// <summary>Final pass from a raw recipe to game-ready samples.</summary>
public static class Mastering
{
    /// <summary>No sound is made louder than this, whatever its level asks for.</summary>
    public const double CeilingDb = -3;

    private const double FadeInSeconds = 0.0015;
    private const double MinFadeOutSeconds = 0.012;
    private const double MaxFadeOutSeconds = 0.15;
    private const double TailFloorDb = -66;

    /// <summary>Cleans the ends: loops are only centred, one-shots get DC removal, a trimmed tail and short fades.</summary>
    public static double[] Prepare(SoundRecipe recipe, double[] raw) => recipe.IsLoop ? CentreLoop(raw) : FinishOneShot(raw);

    /// <summary>Gain that brings a prepared sound to its level, held under the ceiling.</summary>
    public static double GainFor(SoundRecipe recipe, double[] x)
    {
        double peak = Sig.Peak(x);
        if (peak <= 0) return 1;
        double gain = recipe.Level.ByRms
            ? Audio.DbToGain(recipe.Level.Db) / Math.Sqrt(x.Sum(v => v * v) / x.Length)
            : Audio.DbToGain(recipe.Level.Db) / peak;
        return Limit(gain, peak);
    }

    /// <summary>Caps a gain so the peak stays under the ceiling.</summary>
    public static double Limit(double gain, double peak) =>
        peak <= 0 ? gain : Math.Min(gain, Audio.DbToGain(CeilingDb) / peak);

    // A constant offset is the only DC fix that cannot open a seam.
    private static double[] CentreLoop(double[] raw)
    {
        double mean = raw.Average();
        return raw.Select(v => v - mean).ToArray();
    }

    private static double[] FinishOneShot(double[] raw)
    {
        double[] x = RemoveDc(raw);
        x = TrimTail(x);
        int fadeIn = Math.Min(Audio.Samples(FadeInSeconds), x.Length / 4);
        // Longer sounds end on ringing tails, which want a longer, gentler fade.
        double fadeSeconds = Math.Clamp(0.08 * x.Length / Audio.Rate, MinFadeOutSeconds, MaxFadeOutSeconds);
        int fadeOut = Math.Min(Audio.Samples(fadeSeconds), x.Length / 4);
        for (int i = 0; i < fadeIn; i++) x[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn);
        for (int i = 0; i < fadeOut; i++) x[x.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut);
        return x;
    }

    private static double[] RemoveDc(double[] x)
    {
        const double pole = 0.995;
        var o = new double[x.Length];
        double prevIn = 0, prevOut = 0;
        for (int i = 0; i < x.Length; i++)
        {
            prevOut = x[i] - prevIn + pole * prevOut;
            prevIn = x[i];
            o[i] = prevOut;
        }
        return o;
    }

    // Recipes leave room for tails; cut what has decayed below hearing so files stay small.
    private static double[] TrimTail(double[] x)
    {
        double floor = Sig.Peak(x) * Audio.DbToGain(TailFloorDb);
        int last = x.Length - 1;
        while (last > 0 && Math.Abs(x[last]) < floor) last--;
        int keep = Math.Min(x.Length, last + 1 + Audio.Samples(0.01));
        return x[..keep];
    }
}
