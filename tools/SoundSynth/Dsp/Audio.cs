namespace Glossworks.Tools.SoundSynth.Dsp;

/// <summary>Sample rate and the unit conversions every recipe shares.</summary>
public static class Audio
{
    public const int Rate = 22050;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double Time(int index) => index / (double)Rate;

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static double DbToGain(double db) => Math.Pow(10, db / 20);

    public static double GainToDb(double gain) => gain <= 1e-10 ? -200 : 20 * Math.Log10(gain);

    /// <summary>
    /// Nearest frequency with a whole number of cycles in the loop, so anything periodic
    /// arrives back at its starting phase exactly at the seam.
    /// </summary>
    public static double LoopFrequency(double hz, int loopSamples)
    {
        double cycles = Math.Max(1, Math.Round(hz * loopSamples / Rate));
        return cycles * Rate / loopSamples;
    }
}
