namespace Glossworks.Engine;

/// <summary>
/// The particle pools and random sources of destroyed systems, kept by the world for the systems made next:
/// a level loaded after another builds the same effects again, and takes back what the last one gave up.
/// A pool is taken only at its exact size, so a small system never holds a large one's room.
/// </summary>
internal sealed class ParticleShelf
{
    // Enough for several levels' effects; past it a given-up pool is left to the collector.
    private const int MaxPools = 128;
    private const int MaxParticlesKept = 131_072;
    private const int MaxRandoms = 128;

    private readonly List<Particle[]> pools = new(MaxPools);
    private readonly List<RandomSource> randoms = new(MaxRandoms);
    private int particlesKept;

    public int PoolCount => pools.Count;

    /// <summary>A kept pool of exactly that length, or a new one.</summary>
    public Particle[] TakePool(int length)
    {
        for (int i = pools.Count - 1; i >= 0; i--)
        {
            var pool = pools[i];
            if (pool.Length != length) continue;
            pools[i] = pools[^1];
            pools.RemoveAt(pools.Count - 1);
            particlesKept -= length;
            return pool;
        }
        return new Particle[length];
    }

    public void KeepPool(Particle[] pool)
    {
        if (pool.Length == 0 || pools.Count >= MaxPools || particlesKept + pool.Length > MaxParticlesKept) return;
        pools.Add(pool);
        particlesKept += pool.Length;
    }

    /// <summary>A kept seeded source (its owner reseeds it before the first draw), or a new one.</summary>
    public RandomSource TakeRandom()
    {
        if (randoms.Count == 0) return new RandomSource(0);
        var r = randoms[^1];
        randoms.RemoveAt(randoms.Count - 1);
        return r;
    }

    public void KeepRandom(RandomSource random)
    {
        if (randoms.Count < MaxRandoms) randoms.Add(random);
    }
}
