namespace Glossworks.Engine;

/// <summary>
/// Timed waits are immutable, so every routine that waits the same time can yield the one made first: a
/// routine that waits in a loop, a camera move, a delayed call no longer makes a new wait each time. Durations
/// past the table's size (a stream of random delays) are made fresh, so the table stays small.
/// </summary>
internal sealed class DurationWaits<T> where T : Wait
{
    private const int Capacity = 256;
    private readonly Dictionary<int, T> made = new(Capacity);
    private readonly Func<float, T> make;
    private readonly object gate = new();

    public DurationWaits(Func<float, T> make) { this.make = make; }

    public T Get(float seconds)
    {
        int key = BitConverter.SingleToInt32Bits(seconds);
        lock (gate)
        {
            if (made.TryGetValue(key, out var wait)) return wait;
            wait = make(seconds);
            if (made.Count < Capacity) made.Add(key, wait);
            return wait;
        }
    }
}
