using System.Reflection;

namespace Glossworks.Plays.Tests;

/// <summary>
/// Which share of a funnel list this test assembly plays: the shards are separate processes, so `dotnet test`
/// runs them side by side, and between them every level is played.
/// </summary>
public static class PlayShard
{
    public static int Number { get; }
    public static int Count { get; }

    static PlayShard()
    {
        var value = typeof(PlayShard).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "PlayShard")?.Value;
        var parts = value?.Split('/');
        if (parts is not { Length: 2 } || !int.TryParse(parts[0], out int number) || !int.TryParse(parts[1], out int count)
            || count < 1 || number < 1 || number > count)
            throw new InvalidOperationException($"the project sets no valid PlayShard (k/n): '{value}'");
        Number = number;
        Count = count;
    }

    /// <summary>Every Count-th entry from this shard's own: the lists run in funnel order, so neighbours of similar cost split.</summary>
    public static List<T> Share<T>(List<T> all) =>
        all.Where((_, i) => i % Count == Number - 1).ToList();
}
