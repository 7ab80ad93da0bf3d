namespace Glossworks.Tools.SoundSynth.Check;

/// <summary>
/// Judges a loop seam by linear prediction. A model fitted to the whole loop predicts each
/// sample from the ones before it; across a clean seam the first samples are predicted from the
/// last ones about as well as anywhere else. A phase jump or level step is not, even when the two
/// edge samples happen to be close in value.
/// </summary>
public static class SeamPredictor
{
    private const int Order = 16;
    private const int Window = 8;

    /// <summary>Residual RMS just after the seam, and the 99.5th percentile of that RMS over all other windows.</summary>
    public static (double Seam, double Typical) Measure(double[] x)
    {
        int n = x.Length;
        if (n < 8 * Window) return (0, 0);
        double[] a = Fit(x);
        var residual = new double[n];
        for (int i = 0; i < n; i++)
        {
            double predicted = 0;
            for (int k = 1; k <= Order; k++) predicted += a[k] * x[(i - k + n) % n];
            residual[i] = x[i] - predicted;
        }
        double seam = WindowRms(residual, 0);
        var others = new List<double>();
        for (int start = Window; start + Window <= n - Window; start += Window / 2) others.Add(WindowRms(residual, start));
        others.Sort();
        return (seam, others[(int)(0.995 * (others.Count - 1))]);
    }

    private static double WindowRms(double[] r, int start)
    {
        double sum = 0;
        for (int i = start; i < start + Window; i++) sum += r[i] * r[i];
        return Math.Sqrt(sum / Window);
    }

    // Autocorrelation method with Levinson-Durbin recursion; circular, as the loop is.
    private static double[] Fit(double[] x)
    {
        int n = x.Length;
        var r = new double[Order + 1];
        for (int lag = 0; lag <= Order; lag++)
        {
            double sum = 0;
            for (int i = 0; i < n; i++) sum += x[i] * x[(i + lag) % n];
            r[lag] = sum;
        }
        r[0] *= 1 + 1e-9; // keeps silence and pure tones well conditioned
        var a = new double[Order + 1];
        var previous = new double[Order + 1];
        double error = r[0];
        if (error <= 0) return a;
        for (int m = 1; m <= Order; m++)
        {
            double acc = r[m];
            for (int k = 1; k < m; k++) acc -= a[k] * r[m - k];
            double reflection = acc / error;
            Array.Copy(a, previous, a.Length);
            a[m] = reflection;
            for (int k = 1; k < m; k++) a[k] = previous[k] - reflection * previous[m - k];
            error *= 1 - reflection * reflection;
            if (error <= 0) break;
        }
        return a;
    }
}
