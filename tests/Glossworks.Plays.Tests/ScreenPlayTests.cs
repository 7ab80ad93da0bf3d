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
    internal static readonly Dictionary<string, string> NotYetWon = new()
    {
        ["Level02"] = "the pour: dragged from where the hint's hand starts to where it goes, then swept along that line, the mortar never pours (the hint gone meanwhile)",
        ["Sponsor01"] = "stirring after the coconut oil: circles over the bowl as drawn, following it as the camera moves, never end the mixing",
    };

    /// <summary>The funnel entries the screen player is held to: every entry it plays but those it does not win yet.</summary>
    private static List<FunnelLevels.Entry> Held() => AllEntries().Where(e => !NotYetWon.ContainsKey(e.Name) && NotYetPlayed(e) == null).ToList();

    private static List<FunnelLevels.Entry> AllEntries()
    {
        var cooking = FunnelLevels.Playable();
        return cooking.Concat(FunnelLevels.Bonus()).Concat(FunnelLevels.Makeovers()).ToList();
    }

    /// <summary>What the screen player plays on the table: dropped, shaken and held ingredients, the crush and the grater.</summary>
    private static readonly HashSet<BowlAction> ScreenPlayedActions = new() { BowlAction.DropIn, BowlAction.Shake, BowlAction.Hold, BowlAction.Crush, BowlAction.Grate };

    /// <summary>
    /// Why the screen player does not play an entry yet, by what the entry needs; null for the table, the
    /// crush, the grater, stirring, the mortar, the container and the pour, which it plays.
    /// </summary>
    internal static string? NotYetPlayed(FunnelLevels.Entry entry)
    {
        var level = LevelAssets.GetLevel(entry.Index);
        if (level == null) return "the entry has no level";
        if (level.isTotalMakeover) return "the makeover's pages are not played from the screen yet";
        if (level.isBonusLevel) return "the bonus kind page and the selection popup are not played from the screen yet";
        if (FunnelLevels.IsPlayable(level, ScreenPlayedActions)) return null;
        var stations = level.ingredientSetups
            .Select(s => MeshAssets.GetIngredientData(s.ingredientType)?.templateObject?.bowlAction)
            .Where(a => a is { } action && !ScreenPlayedActions.Contains(action))
            .Distinct().Select(a => a.ToString());
        return $"its stations or tools ({string.Join(", ", stations)}) are not played from the screen yet";
    }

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
        var entries = new List<string>();
        for (int i = 0; i < LevelAssets.GetAmountOfLevels(); i++)
            if (LevelAssets.GetLevel(i) is { } level) entries.Add(level.Name);
        var all = AllEntries();
        var held = Held().Select(e => e.Name).ToHashSet();
        Assert.Empty(entries.Except(all.Select(e => e.Name)));
        Assert.All(all.Where(e => !held.Contains(e.Name)), e =>
            Assert.False(string.IsNullOrWhiteSpace(NotYetWon.GetValueOrDefault(e.Name) ?? NotYetPlayed(e)), e.Name));
        // A level the player does not play at all is said by what it needs, not by hand.
        Assert.All(NotYetWon.Keys, name => Assert.Contains(all, e => e.Name == name && NotYetPlayed(e) == null));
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
