namespace Glossworks.AutoPlay;

/// <summary>
/// The seeded choices of one play: frame times, how fast the hand moves, how long it taps and where in the
/// bowl it aims. Every value stays inside what the game accepts as the intended gesture.
/// </summary>
public sealed class PlayVariation
{
    private readonly Random random;

    public PlayVariation(int seed, bool vary)
    {
        Seed = seed;
        Vary = vary;
        random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>False: a steady 1/60 s frame and the middle of every range, as the benchmark wants.</summary>
    public bool Vary { get; }

    public const float MinFrameTime = 1f / 120f;
    public const float MaxFrameTime = 1f / 30f;

    public float NextFrameTime() => Vary ? Range(MinFrameTime, MaxFrameTime) : 1f / 60f;

    /// <summary>Screen heights per second of a drag.</summary>
    public float DragSpeed() => Vary ? Range(0.6f, 2.5f) : 1.2f;

    /// <summary>Seconds between the press and the release of a tap (the game takes up to 0.4 s).</summary>
    public float TapDuration() => Vary ? Range(0f, 0.25f) : 0.05f;

    /// <summary>Seconds the hand rests between two actions.</summary>
    public float Pause() => Vary ? Range(0f, 0.4f) : 0.1f;

    /// <summary>A fraction of the allowed radius to aim at, from the centre.</summary>
    public float AimFraction() => Vary ? Range(0f, 0.6f) : 0.3f;

    public float Angle() => Vary ? Range(0f, MathF.Tau) : 0f;

    /// <summary>Whether a drop-in is tapped (else dragged into the bowl).</summary>
    public bool TapDropIn() => !Vary || random.Next(2) == 0;

    /// <summary>Shake strokes per second.</summary>
    public float ShakeRate() => Vary ? Range(2f, 6f) : 4f;

    /// <summary>World units from the bowl's centre of a stirring circle.</summary>
    public float StirRadius() => Vary ? Range(1f, 4f) : 2.5f;

    /// <summary>Stirring turns per second.</summary>
    public float StirSpeed() => Vary ? Range(0.5f, 2f) : 1f;

    /// <summary>Which of that many offered options to take: the middle one when steady.</summary>
    public int Choice(int count) => count <= 1 ? 0 : Vary ? random.Next(count) : count / 2;

    /// <summary>
    /// Whether an optional offer (a last ingredient, the jewelry, a paid filter) is turned down: every other
    /// varied seed, so any two seeds in a row play both answers; the steady play takes it.
    /// </summary>
    public bool Declines() => Vary && Seed % 2 == 1;

    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
