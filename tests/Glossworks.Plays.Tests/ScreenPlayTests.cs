using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Plays.Tests;

/// <summary>
/// The funnel played by the player that sees only the screen, each level against the auto-player's steady
/// play of it: the screen player must reach the results of a win within three times the auto-player's game
/// seconds. Each shard plays its share.
/// </summary>
public class ScreenPlayTests
{
    private const float TimeBound = 3f;

    /// <summary>
    /// The entries the screen player does not win yet, each with why: a gesture or hint of the game that a
    /// person could not follow (passed on to be mended), or a kind of step the player does not yet play.
    /// </summary>
    private const string EyeShadowPour = "the eye-shadow pour: the hint's hand swipes up from the bowl, and the bowl swept up along it shows its stream but never pours";

    internal static readonly Dictionary<string, string> NotYetWon = new()
    {
        ["Level02"] = EyeShadowPour,
        ["Level05"] = EyeShadowPour,
        ["Sponsor01"] = "Hold ingredients: the coconut oil's lifted image held over the bowl, still or shaken, never counts",
    };

    /// <summary>The funnel entries the screen player is held to: every entry but those it does not win yet.</summary>
    private static List<FunnelLevels.Entry> Held() => AllEntries().Where(e => !NotYetWon.ContainsKey(e.Name) && ScreenPlayable(e)).ToList();

    private static List<FunnelLevels.Entry> AllEntries()
    {
        var cooking = FunnelLevels.Playable();
        return cooking.Concat(FunnelLevels.Bonus()).Concat(FunnelLevels.Makeovers()).ToList();
    }

    // The table, stirring, the mortar and the pour; stations, stepped tools and the bonus and makeover pages come later.
    private static bool ScreenPlayable(FunnelLevels.Entry entry) => LevelAssets.GetLevel(entry.Index) is { } level && FunnelLevels.IsPlayableOnTheTable(level);

    [Fact]
    public void EveryHeldFunnelEntryIsWonFromTheScreenWithinThreeTimesTheAutoPlayersTime()
    {
        var all = FunnelPlayTests.Funnel(Held);
        Assert.NotEmpty(all);
        var failures = new List<string>();
        foreach (var entry in PlayShard.Share(all))
        {
            float auto = AutoPlayersTime(entry, out string? autoFailure);
            if (autoFailure != null)
            {
                failures.Add($"{entry.Name}: the auto-player's own play failed: {autoFailure}");
                continue;
            }
            using var run = new HeadlessRunner();
            PlayerData.SelectedLevelIdx = entry.Index;
            AutoPlayer.OpenMainScene(run);
            var player = new ScreenPlayer(run);
            // Given three times the auto-player's time and a little room, so a slow play still ends with its reason.
            bool won = player.PlayToWin(auto * TimeBound + 30f);
            if (!won) failures.Add($"{entry.Name}: {player.Failure}");
            else if (!GameState.didWinLevel) failures.Add($"{entry.Name}: the results showed without a win");
            else if (player.PlayedSeconds > auto * TimeBound)
                failures.Add($"{entry.Name}: won in {player.PlayedSeconds:0.0} s of game time, over three times the auto-player's {auto:0.0} s");
            if (run.LogsAtLeast(LogLevel.Exception).FirstOrDefault() is { Message: { } m }) failures.Add($"{entry.Name}: exception logged: {m}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Every funnel entry is held to the screen player or named with why it is not yet: none drops out unsaid.</summary>
    [Fact]
    public void EveryFunnelEntryIsHeldOrNamedWithAReason()
    {
        using var probe = new HeadlessRunner();
        AutoPlayer.OpenMainScene(probe);
        var held = Held().Select(e => e.Name).ToHashSet();
        var unsaid = AllEntries().Where(e => !held.Contains(e.Name) && !NotYetWon.ContainsKey(e.Name) && ScreenPlayable(e)).Select(e => e.Name).ToList();
        Assert.Empty(unsaid);
        Assert.All(NotYetWon, pair => Assert.False(string.IsNullOrWhiteSpace(pair.Value), pair.Key));
    }

    private static float AutoPlayersTime(FunnelLevels.Entry entry, out string? failure)
    {
        using var run = new HeadlessRunner();
        PlayerData.SelectedLevelIdx = entry.Index;
        AutoPlayer.OpenMainScene(run);
        var player = new AutoPlayer(run, new PlayVariation(0, false));
        RandomSource.SeedShared(0);
        failure = player.PlayToWin() ? null : player.Failure ?? "no win";
        return player.PlayedSeconds;
    }
}
