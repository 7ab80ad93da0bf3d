/*
 * Turns 16-bit samples into fractions of full scale and derives every figure from that one array.
 * Each seam value is paired with a limit taken from the sound itself: 1.5 times the 99.5th
 * percentile of the same quantity elsewhere, so a rough loop may jump further than a smooth one.
 * Rms, Percentile and Centroid do the shared sums, and SeamPredictor supplies the residual pair.
 * Empty input gives zeros and the -200 dB floor instead of an exception.
 */
using Glossworks.Tools.SoundSynth.Dsp;

namespace Glossworks.Tools.SoundSynth.Check;

/// <summary>Measurements of one decoded file, in full-scale units (1.0 = 32768).</summary>
public sealed record SoundMetrics(
    double Seconds,
    double PeakDb,
    double RmsDb,
    double ZeroCrossingsPerSecond,
    double CentroidHz,
    double LeadSeconds,
    double FirstSample,
    double LastSample,
    double SeamJump,
    double StepLimit,
    double SeamBend,
    double BendLimit,
    double SeamResidual,
    double ResidualLimit,
    double SeamLevelDb,
    double EndLevelDb)
{
    private const double FullScale = 32768;

    public static SoundMetrics Measure(short[] pcm, int rate)
    {
        var x = pcm.Select(s => s / FullScale).ToArray();
        int n = x.Length;
        double peak = x.Length == 0 ? 0 : x.Max(Math.Abs);
        double rms = Math.Sqrt(x.Sum(v => v * v) / Math.Max(1, n));
        int crossings = 0;
        // Zero counts as positive, so the samples -1, 0, 1 make one crossing.
        for (int i = 1; i < n; i++) if (x[i - 1] < 0 != x[i] < 0) crossings++;

        // 0.01 of full scale, whatever the peak. If no sample exceeds it, the lead becomes the
        // whole length.
        double leadFloor = Audio.DbToGain(-40);
        int lead = Array.FindIndex(x, v => Math.Abs(v) > leadFloor);

        // Seam: the jump from the last sample back to the first, against how far the signal
        // normally moves in one step (and how sharply it normally bends).
        double jump = n > 1 ? Math.Abs(x[0] - x[n - 1]) : 0;
        // Second difference across the seam: a tail of 0.1, 0.2 followed by 0.3 bends by 0, but
        // followed by 0 it bends by 0.3.
        double bend = n > 2 ? Math.Abs(x[0] - 2 * x[n - 1] + x[n - 2]) : 0;
        var steps = new double[Math.Max(0, n - 1)];
        for (int i = 1; i < n; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
        var bends = new double[Math.Max(0, n - 2)];
        for (int i = 2; i < n; i++) bends[i - 2] = Math.Abs(x[i] - 2 * x[i - 1] + x[i - 2]);
        // 10 ms (220 samples at 22050 Hz), capped at half the sound so the two edges never
        // overlap.
        int edge = Math.Min(n / 2, rate / 100);
        // Positive when the end is louder than the start; the 1e-9 floor prevents division by zero
        // after a silent start.
        double seamLevel = Audio.GainToDb(Rms(x, n - edge, edge) / Math.Max(1e-9, Rms(x, 0, edge)));
        var (residual, residualLimit) = SeamPredictor.Measure(x);
        // How loud the very end still is, against the peak: a sound cut off mid-ring clicks.
        int lastMs = Math.Min(n, rate / 1000);
        double endLevel = Audio.GainToDb(Rms(x, n - lastMs, lastMs) / Math.Max(1e-9, peak));

        return new SoundMetrics(
            n / (double)rate,
            Audio.GainToDb(peak),
            Audio.GainToDb(rms),
            crossings / Math.Max(1e-9, n / (double)rate),
            Centroid(x, rate),
            lead < 0 ? n / (double)rate : lead / (double)rate,
            n > 0 ? x[0] : 0,
            n > 0 ? x[n - 1] : 0,
            jump,
            1.5 * Percentile(steps, 0.995),
            bend,
            1.5 * Percentile(bends, 0.995),
            residual,
            1.5 * residualLimit,
            seamLevel,
            endLevel);
    }

    private static double Rms(double[] x, int start, int count)
    {
        if (count <= 0) return 0;
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += x[i] * x[i];
        return Math.Sqrt(sum / count);
    }

    private static double Percentile(double[] values, double p)
    {
        if (values.Length == 0) return 0;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // Truncates to an index: 500 values at 0.995 give 497, leaving two larger ones. The copy
        // keeps the caller's order intact.
        return sorted[(int)Math.Min(sorted.Length - 1, p * sorted.Length)];
    }

    /// <summary>Energy-weighted spectral centroid over Hann-windowed frames: where the sound's weight sits.</summary>
    private static double Centroid(double[] x, int rate)
    {
        // Must be a power of two, or Fft.Transform throws.
        const int size = 1024;
        const int hop = 512;
        var re = new double[size];
        var im = new double[size];
        double weighted = 0, total = 0;
        // Frames overlap by half. The Max gives a sound shorter than 1024 samples one frame,
        // padded with zeros below.
        for (int start = 0; start < Math.Max(1, x.Length - size + 1); start += hop)
        {
            for (int i = 0; i < size; i++)
            {
                double v = start + i < x.Length ? x[start + i] : 0;
                re[i] = v * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1)));
                im[i] = 0;
            }
            Fft.Transform(re, im);
            // Skips bin 0, the constant offset, and the upper half, which mirrors the lower for
            // real input. At 22050 Hz, bin 10 stands for about 215 Hz.
            for (int k = 1; k < size / 2; k++)
            {
                double power = re[k] * re[k] + im[k] * im[k];
                weighted += power * k * rate / (double)size;
                total += power;
            }
        }
        return total > 0 ? weighted / total : 0;
    }
}
