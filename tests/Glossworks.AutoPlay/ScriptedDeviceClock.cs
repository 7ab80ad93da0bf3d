using Glossworks.Engine;

namespace Glossworks.AutoPlay;

/// <summary>
/// The device clock a play reads in place of the wall clock: it starts at a fixed moment and moves with the
/// real (unscaled) frame time of whichever world runs, a thrown-away world's time kept when a new one starts,
/// so the real-time features (the sales missions) see as much time as the frames played, however busy the
/// machine. <see cref="Pass"/> lets time go by with no frame, as while the game is in the background.
/// </summary>
public sealed class ScriptedDeviceClock : IDisposable
{
    public static readonly DateTime DefaultStart = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    private readonly DateTime start;
    private World? followed;
    private double banked;

    /// <summary>Installs itself as the device clock until disposed.</summary>
    public ScriptedDeviceClock(DateTime? start = null)
    {
        this.start = start ?? DefaultStart;
        DeviceClock.SetSource(Read);
    }

    /// <summary>The moment the game reads now.</summary>
    public DateTime UtcNow => Read();

    /// <summary>Seconds of real time that go by without a frame.</summary>
    public void Pass(double seconds)
    {
        if (seconds > 0) banked += seconds;
    }

    private DateTime Read()
    {
        var world = World.Current;
        if (world != followed)
        {
            // A world's clock keeps its count after disposal: the time it played stays on this clock.
            if (followed != null) banked += followed.Clock.unscaledTime;
            followed = world;
        }
        return start.AddSeconds(banked + (world?.Clock.unscaledTime ?? 0));
    }

    public void Dispose() => DeviceClock.SetSource(null);
}
