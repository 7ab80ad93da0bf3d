namespace Glossworks.Engine;

/// <summary>
/// The subtractive generator a seeded <see cref="System.Random"/> runs, draw for draw, with its table kept: a
/// reseed refills it in place, where a new <see cref="System.Random"/> is an allocation each time.
/// </summary>
internal sealed class SeededSequence
{
    private const int Seed0 = 161803398;
    private readonly int[] table = new int[56];
    private int next, nextP;

    public SeededSequence(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = Seed0 - subtraction;
        table[55] = mj;
        int mk = 1, ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = table[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                table[i] -= table[1 + n];
                if (table[i] < 0) table[i] += int.MaxValue;
            }
        }
        next = 0;
        nextP = 21;
    }

    private int Sample()
    {
        int a = next, b = nextP;
        if (++a >= 56) a = 1;
        if (++b >= 56) b = 1;
        int value = table[a] - table[b];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        table[a] = value;
        next = a;
        nextP = b;
        return value;
    }

    /// <summary>An int in [min, max), as <see cref="System.Random.Next(int, int)"/> gives it (min ≤ max).</summary>
    public int Next(int min, int max)
    {
        long range = (long)max - min;
        if (range <= int.MaxValue) return (int)(Sample() * (1.0 / int.MaxValue) * range) + min;
        int result = Sample();
        if (Sample() % 2 == 0) result = -result;
        double d = (result + (int.MaxValue - 1.0)) / (2.0 * int.MaxValue - 1.0);
        return (int)((long)(d * range) + min);
    }
}
