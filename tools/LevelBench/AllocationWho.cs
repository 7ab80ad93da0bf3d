using System.Globalization;
using Glossworks.AutoPlay;
using Glossworks.Engine;

namespace Glossworks.Tools.LevelBench;

/// <summary>
/// Records the frames as <see cref="FrameStats"/> does and, for every frame that allocated, who did (see
/// <see cref="AllocationProbe"/>), summed per phase: the bytes and the number of frames each hook, system,
/// routine or callback allocated in. What the frame allocated outside every measured call is "unmeasured".
/// </summary>
public sealed class AllocationWho : IFrameRecorder
{
    private readonly FrameStats stats;
    private readonly List<(Type who, string site, long bytes)> frame = new();
    private readonly Dictionary<(PlayPhase phase, string name), (long bytes, int frames)> sums = new();

    public AllocationWho(FrameStats stats) { this.stats = stats; }

    public void Record(PlayPhase phase, long elapsedTicks, long allocatedBytes)
    {
        stats.Record(phase, elapsedTicks, allocatedBytes);
        AllocationProbe.Take(frame);
        long charged = 0;
        foreach (var (who, site, bytes) in frame)
        {
            charged += bytes;
            Add(phase, $"{who.Name} {site}", bytes);
        }
        if (allocatedBytes != charged) Add(phase, "unmeasured", allocatedBytes - charged);
    }

    private void Add(PlayPhase phase, string name, long bytes)
    {
        sums.TryGetValue((phase, name), out var sum);
        sums[(phase, name)] = (sum.bytes + bytes, sum.frames + 1);
    }

    /// <summary>"who LEVEL PHASE: NAME, BYTES B in FRAMES of N frames", most frames first, waiting and trips left out.</summary>
    public IEnumerable<string> Lines(string level) =>
        sums.Where(s => s.Key.phase is not (PlayPhase.Waiting or PlayPhase.Trip))
            .OrderBy(s => s.Key.phase).ThenByDescending(s => s.Value.frames).ThenBy(s => s.Key.name, StringComparer.Ordinal)
            .Select(s => string.Create(CultureInfo.InvariantCulture,
                $"who {level} {s.Key.phase}: {s.Key.name}, {s.Value.bytes} B in {s.Value.frames} of {stats.FramesOf(s.Key.phase)} frames"));
}
