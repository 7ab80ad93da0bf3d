using System.Globalization;
using Glossworks.Engine;

namespace Glossworks.Tools.LevelBench;

/// <summary>
/// Who allocated during level starts (see <see cref="AllocationProbe"/>), summed over the starts measured:
/// the load itself and each hook, system or callback of its first frames. What a start allocated outside
/// every measured call is "unmeasured".
/// </summary>
public sealed class StartAllocationWho
{
    private readonly List<(Type who, string site, long bytes)> taken = new();
    private readonly Dictionary<string, long> sums = new(StringComparer.Ordinal);
    private int starts;

    /// <summary>Opens a measured start; hand what it returns to <see cref="End"/>.</summary>
    public long Begin()
    {
        AllocationProbe.On = true;
        return AllocationProbe.Begin();
    }

    public void End(long begun)
    {
        AllocationProbe.End(typeof(GameManager), "LoadLevel and its first frames", begun);
        AllocationProbe.Take(taken);
        AllocationProbe.On = false;
        starts++;
        foreach (var (who, site, bytes) in taken)
        {
            string name = who == typeof(GameManager) && site == "LoadLevel and its first frames" ? "unmeasured" : $"{who.Name} {site}";
            sums[name] = sums.GetValueOrDefault(name) + bytes;
        }
    }

    /// <summary>"who NAME start: WHO, BYTES B a start", most first.</summary>
    public IEnumerable<string> Lines(string name) =>
        sums.OrderByDescending(s => s.Value).ThenBy(s => s.Key, StringComparer.Ordinal)
            .Select(s => string.Create(CultureInfo.InvariantCulture, $"who {name} start: {s.Key}, {s.Value / Math.Max(1, starts)} B a start"));
}
