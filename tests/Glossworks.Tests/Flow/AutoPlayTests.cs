using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Flow;

/// <summary>
/// The real main scene played by the auto-player through the scripted pointer alone: every funnel level that
/// needs no station and no stepped animation, once steadily and then with seeded, varied hands and frame times.
/// </summary>
public class AutoPlayTests
{
    private const int VariedRuns = 20;

    private static List<FunnelLevels.Entry> PlayableLevels()
    {
        using var probe = new HeadlessRunner();
        AutoPlayer.OpenMainScene(probe);
        return FunnelLevels.PlayableOnTheTable();
    }

    /// <summary>One play of one level; the failure text names the level and the seed, so it can be replayed.</summary>
    private static string? Play(FunnelLevels.Entry entry, int seed, bool vary, Func<AutoPlayer, bool> play)
    {
        using var run = new HeadlessRunner(seed: seed);
        PlayerData.SelectedLevelIdx = entry.Index;
        AutoPlayer.OpenMainScene(run);
        var player = new AutoPlayer(run, new PlayVariation(seed, vary));
        bool ok = play(player);
        string where = $"{entry.Name} (seed {seed}{(vary ? ", varied" : "")})";
        if (!ok) return $"{where}: {player.Failure}";
        var exception = run.LogsAtLeast(LogLevel.Exception).FirstOrDefault();
        if (exception.Message != null) return $"{where}: exception logged: {exception.Message}";
        var broken = AutoPlayer.FindBrokenTransform(run.World);
        return broken == null ? null : $"{where}: a NaN or infinity in the pose of {broken}";
    }

    [Fact]
    public void EveryProductKindHasAFunnelLevelPlayedOnTheTableAlone()
    {
        using var probe = new HeadlessRunner();
        AutoPlayer.OpenMainScene(probe);
        var kinds = FunnelLevels.PlayableOnTheTable().Select(e => LevelAssets.GetLevel(e.Index)!.makeupApplicationType).Distinct();
        Assert.Equal(Enum.GetValues<MakeupApplicationType>().OrderBy(k => k), kinds.OrderBy(k => k));
    }

    [Fact]
    public void TheFirstGroupOfEveryTableLevelReachesTheBowl()
    {
        var failures = new List<string>();
        foreach (var entry in PlayableLevels())
        {
            if (Play(entry, 1, vary: false, p => p.PlayFirstGroup()) is { } failure) failures.Add(failure);
            for (int seed = 100; seed < 100 + VariedRuns; seed++)
                if (Play(entry, seed, vary: true, p => p.PlayFirstGroup()) is { } varied) failures.Add(varied);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
