namespace Glossworks.Tools.SoundSynth.Dsp;

/// <summary>Amplitude envelopes as plain functions of time in seconds.</summary>
public static class Env
{
    /// <summary>Linear attack then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double Perc(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Raised-cosine rise, flat hold, raised-cosine fall; zero outside.</summary>
    public static double Smooth(double t, double attack, double hold, double release)
    {
        if (t < 0) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        t -= attack;
        if (t < hold) return 1;
        t -= hold;
        if (t < release) return 0.5 + 0.5 * Math.Cos(Math.PI * t / release);
        return 0;
    }

    /// <summary>Smooth bump over [0, length] whose top sits at fraction <paramref name="peakAt"/>.</summary>
    public static double Bump(double t, double length, double peakAt = 0.5)
    {
        if (t <= 0 || t >= length) return 0;
        double x = t / length;
        double phase = x < peakAt ? 0.5 * x / peakAt : 0.5 + 0.5 * (x - peakAt) / (1 - peakAt);
        double s = Math.Sin(Math.PI * phase);
        return s * s;
    }
}
