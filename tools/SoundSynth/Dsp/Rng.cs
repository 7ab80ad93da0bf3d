namespace Glossworks.Tools.SoundSynth.Dsp;

/// <summary>
/// Small seeded generator (splitmix64). System.Random's sequence is not promised stable
/// across runtimes, and reruns must give identical bytes.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    /// <summary>Seed from a stable hash of the sound's name (string.GetHashCode is randomised per process).</summary>
    public static Rng ForName(string name)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        return new Rng(hash);
    }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double low, double high) => low + (high - low) * Next();

    /// <summary>Log-uniform: even spread per octave, which is how pitch variety is heard.</summary>
    public double LogRange(double low, double high) => Math.Exp(Range(Math.Log(low), Math.Log(high)));

    public double Bipolar() => 2 * Next() - 1;

    public int Below(int count) => (int)(Next() * count);
}
