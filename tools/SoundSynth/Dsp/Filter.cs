/*
 * Feeds a buffer sample by sample through an Svf and returns a new array of equal length. Fixed
 * cutoffs are wrapped as constant functions, so both forms share one loop; a moving cutoff is
 * asked once per sample, with the time in seconds from the buffer's start at Audio.Rate.
 */
namespace Glossworks.Tools.SoundSynth.Dsp;

/// <summary>Whole-buffer filtering with cutoffs that may move over time.</summary>
public static class Filter
{
    public static double[] Low(double[] x, double cutoffHz, double q = 0.7071) => Low(x, _ => cutoffHz, q);

    public static double[] Low(double[] x, Func<double, double> cutoffHz, double q = 0.7071)
    {
        // Created per call, so nothing it holds carries over from another buffer.
        var f = new Svf();
        var o = new double[x.Length];
        for (int i = 0; i < x.Length; i++) o[i] = f.Low(x[i], cutoffHz(Audio.Time(i)), q);
        return o;
    }

    public static double[] High(double[] x, double cutoffHz, double q = 0.7071) => High(x, _ => cutoffHz, q);

    public static double[] High(double[] x, Func<double, double> cutoffHz, double q = 0.7071)
    {
        var f = new Svf();
        var o = new double[x.Length];
        for (int i = 0; i < x.Length; i++) o[i] = f.High(x[i], cutoffHz(Audio.Time(i)), q);
        return o;
    }

    public static double[] Band(double[] x, double centreHz, double q) => Band(x, _ => centreHz, q);

    public static double[] Band(double[] x, Func<double, double> centreHz, double q)
    {
        var f = new Svf();
        var o = new double[x.Length];
        for (int i = 0; i < x.Length; i++) o[i] = f.Band(x[i], centreHz(Audio.Time(i)), q);
        return o;
    }
}
