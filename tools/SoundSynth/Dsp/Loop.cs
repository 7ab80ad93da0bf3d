namespace Glossworks.Tools.SoundSynth.Dsp;

/// <summary>Tools that keep looping sounds seamless.</summary>
public static class Loop
{
    /// <summary>
    /// Runs a stateful per-sample process over two laps of a loop and keeps the second lap.
    /// The filter state entering lap two is the state leaving lap one, so the output is continuous
    /// across the seam as long as the process forgets faster than one lap.
    /// </summary>
    public static double[] Circular(double[] loop, Func<int, double, double> process)
    {
        var o = new double[loop.Length];
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < loop.Length; i++)
            {
                double y = process(i, loop[i]);
                if (lap == 1) o[i] = y;
            }
        }
        return o;
    }

    public static double[] Low(double[] loop, Func<double, double> cutoffHz, double q = 0.7071)
    {
        var f = new Svf();
        return Circular(loop, (i, x) => f.Low(x, cutoffHz(Audio.Time(i)), q));
    }

    public static double[] Band(double[] loop, Func<double, double> centreHz, double q)
    {
        var f = new Svf();
        return Circular(loop, (i, x) => f.Band(x, centreHz(Audio.Time(i)), q));
    }

    public static double[] High(double[] loop, Func<double, double> cutoffHz, double q = 0.7071)
    {
        var f = new Svf();
        return Circular(loop, (i, x) => f.High(x, cutoffHz(Audio.Time(i)), q));
    }

    public static double[] Reverb(double[] loop, Reverb reverb) => Circular(loop, (_, x) => reverb.Process(x));
}
