using System.Numerics;

namespace Glossworks.Engine;

/// <summary>A seedable random source. <see cref="Shared"/> is what game code draws from.</summary>
public sealed class RandomSource
{
    // Seeded: the sequence a seeded System.Random gives, kept so that a reseed allocates nothing.
    private SeededSequence? seeded;
    private System.Random? unseeded;

    public RandomSource(int seed) { seeded = new SeededSequence(seed); }

    public RandomSource() { unseeded = new System.Random(); }

    /// <summary>The game's shared source; tests reseed it for repeatable runs.</summary>
    public static RandomSource Shared { get; private set; } = new();

    public static void SeedShared(int seed) => Shared = new RandomSource(seed);

    /// <summary>Starts the seed's sequence again; allocates nothing on a seeded source.</summary>
    public void Reseed(int seed)
    {
        if (seeded != null) seeded.Reseed(seed);
        else (seeded, unseeded) = (new SeededSequence(seed), null);
    }

    private int Next(int min, int max) => seeded != null ? seeded.Next(min, max) : unseeded!.Next(min, max);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)(Next(0, 16777217) / 16777216.0);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max): the maximum is excluded (min when max ≤ min).</summary>
    public int Range(int min, int max) => max <= min ? min : Next(min, max);

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector3 OnUnitSphere() => VectorUtil.SafeNormalize(InsideUnitSphere()) is var v && v == Vector3.Zero ? Vector3.UnitY : v;
}
