namespace Glossworks.Engine;

/// <summary>
/// The runtime's seeded generator (Knuth's subtractive method, as <c>new System.Random(seed)</c> draws),
/// kept in one table so reseeding allocates nothing: a system played again draws what a new one would.
/// </summary>
internal sealed class SubtractiveRandom
{
    private const int Mseed = 161803398;

    private readonly int[] seedArray = new int[56];
    private int inext, inextp;

    public SubtractiveRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        var s = seedArray;
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = Mseed - subtraction;
        s[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = s[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                s[i] -= s[1 + n];
                if (s[i] < 0) s[i] += int.MaxValue;
            }
        }
        inext = 0;
        inextp = 21;
    }

    /// <summary>An int in [min, max), as <c>System.Random.Next(min, max)</c> of the same seed and draws.</summary>
    public int Next(int min, int max)
    {
        long range = (long)max - min;
        return range <= int.MaxValue
            ? (int)(Sample() * range) + min
            : (int)((long)(LargeRangeSample() * range) + min);
    }

    private double Sample() => InternalSample() * (1.0 / int.MaxValue);

    private double LargeRangeSample()
    {
        int result = InternalSample();
        if (InternalSample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    private int InternalSample()
    {
        int a = inext, b = inextp;
        if (++a >= 56) a = 1;
        if (++b >= 56) b = 1;
        int value = seedArray[a] - seedArray[b];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        seedArray[a] = value;
        inext = a;
        inextp = b;
        return value;
    }
}
