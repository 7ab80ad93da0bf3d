using Glossworks.AutoPlay;
using Glossworks.AutoPlay.ScreenPlay;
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
    };

    /// <summary>The funnel entries the screen player is held to: every entry it plays but those it does not win yet.</summary>
    private static List<FunnelLevels.Entry> Held() => AllEntries().Where(e => !NotYetWon.ContainsKey(e.Name) && NotYetPlayed(e) == null).ToList();

    private static List<FunnelLevels.Entry> AllEntries()
    {
        var cooking = FunnelLevels.Playable();
        return cooking.Concat(FunnelLevels.Bonus()).Concat(FunnelLevels.Makeovers()).ToList();
    }

    /// <summary>What the screen player plays: dropped, shaken and held ingredients, the stepped tools, the crush, the grater, the knife, the blender and the melting spoon.</summary>
    private static readonly HashSet<BowlAction> ScreenPlayedActions = new() { BowlAction.DropIn, BowlAction.Shake, BowlAction.Hold, BowlAction.AnimationSteps, BowlAction.Crush, BowlAction.Grate, BowlAction.Cutting, BowlAction.Blend, BowlAction.Melt };

    /// <summary>
    /// Why the screen player does not play an entry yet, by what the entry needs; null for the table, the
    /// stations, the stepped tools, stirring, the mortar, the container and the pour, which it plays, and for
    /// the bonus and makeover pages.
    /// </summary>
    internal static string? NotYetPlayed(FunnelLevels.Entry entry)
    {
        var level = LevelAssets.GetLevel(entry.Index);
        if (level == null) return "the entry has no level";
        if (level.isTotalMakeover) return null;
        // A bonus level's ingredients are the player's choice: it passes over those it does not play (Shunned).
        if (level.isBonusLevel) return null;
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
        var entries = FunnelPlayTests.Funnel(Held);
        Assert.NotEmpty(entries);
        // The plays are told apart by the levels' kinds, read in a world whose catalogues are loaded.
        List<Play> all;
        using (var probe = new HeadlessRunner())
        {
            AutoPlayer.OpenMainScene(probe);
            all = entries.SelectMany(Plays).ToList();
        }
        var failures = new List<string>();
        foreach (var play in PlayShard.Share(all))
        {
            var entry = play.Entry;
            float auto = AutoPlayersTime(entry, play.Auto, out string? autoFailure);
            if (autoFailure != null)
            {
                failures.Add($"{play.Name}: the auto-player's own play failed: {autoFailure}");
                continue;
            }
            using var run = new HeadlessRunner();
            PlayerData.SelectedLevelIdx = entry.Index;
            AutoPlayer.OpenMainScene(run);
            var player = new ScreenPlayer(run) { Shunned = ShunnedPictures() };
            play.Screen(player);
            // Given three times the auto-player's time and a little room, so a slow play still ends with its reason.
            bool won = player.PlayToWin(auto * TimeBound + 30f);
            if (!won) failures.Add($"{play.Name}: {player.Failure}");
            else if (!GameState.didWinLevel) failures.Add($"{play.Name}: the results showed without a win");
            else if (player.PlayedSeconds > auto * TimeBound)
                failures.Add($"{play.Name}: won in {player.PlayedSeconds:0.0} s of game time, over three times the auto-player's {auto:0.0} s");
            else if (play.Fault(player) is { } fault) failures.Add($"{play.Name}: {fault}");
            if (run.LogsAtLeast(LogLevel.Exception).FirstOrDefault() is { Message: { } m }) failures.Add($"{play.Name}: exception logged: {m}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private sealed record Play(FunnelLevels.Entry Entry, string Name, Action<AutoPlayer> Auto, Action<ScreenPlayer> Screen, Func<ScreenPlayer, string?> Fault);

    // The words on the kind page's buttons, as a person reads them.
    private static readonly (MakeupApplicationType Kind, string Words)[] KindWords =
        { (MakeupApplicationType.Lips, "LIPSTICK"), (MakeupApplicationType.Eyes, "EYE SHADOW"), (MakeupApplicationType.Cheeks, "BLUSH"), (MakeupApplicationType.Face, "FACE MASK") };

    /// <summary>
    /// The plays of an entry: one for a level as it comes; one per product kind for a bonus entry, taken by its
    /// words on the kind page, the lipstick's declining the optional last group; each against the auto-player's
    /// play of the same kind.
    /// </summary>
    private static IEnumerable<Play> Plays(FunnelLevels.Entry entry)
    {
        var level = LevelAssets.GetLevel(entry.Index);
        if (level is { isTotalMakeover: true })
        {
            yield return new Play(entry, entry.Name, _ => { }, _ => { }, MakeoverPagesFault);
            yield break;
        }
        if (level is not { isBonusLevel: true })
        {
            yield return new Play(entry, entry.Name, _ => { }, _ => { }, _ => null);
            yield break;
        }
        foreach (var (kind, words) in KindWords)
        {
            bool decline = kind == MakeupApplicationType.Lips;
            yield return new Play(entry, $"{entry.Name}, {words}", a => a.BonusKind = kind, s =>
            {
                s.BonusKind = words;
                s.DeclinesOptional = decline;
            }, s => BonusChoicesFault(s, words, decline));
        }
    }

    /// <summary>What a won bonus play shows that it should not: another kind, a template not of that kind, a shunned picture taken, no-thanks ignored.</summary>
    private static string? BonusChoicesFault(ScreenPlayer player, string words, bool declined)
    {
        var kind = KindWords.First(k => k.Words == words).Kind;
        var level = AutoPlayer.CurrentLevel;
        if (player.Choices.FirstOrDefault() != words) return $"the kind page gave '{player.Choices.FirstOrDefault()}', not '{words}'";
        if (level?.makeupApplicationType != kind) return $"won a {level?.makeupApplicationType} level after choosing '{words}'";
        if (player.Choices.Skip(1).FirstOrDefault(player.Shunned.Contains) is { } shunned) return $"took the shunned {shunned}";
        if (declined && player.Choices[^1] != "No thanks") return $"the optional last page was not declined: [{string.Join(", ", player.Choices)}]";
        return null;
    }

    private static readonly string[] MakeoverPages = { "SELECT HAIR", "SELECT CLOTHES", "SELECT MAKEUP", "jewelry declined" };

    /// <summary>A won makeover went through every page in its order, the jewelry declined, and the stored look says so.</summary>
    private static string? MakeoverPagesFault(ScreenPlayer player)
    {
        if (!player.MakeoverPages.SequenceEqual(MakeoverPages)) return $"the pages went [{string.Join(", ", player.MakeoverPages)}], not [{string.Join(", ", MakeoverPages)}]";
        return PlayerData.avatarSettingsGet.jewleryOn ? "the jewelry was declined, but the stored look wears it" : null;
    }

    /// <summary>The pictures of the ingredients whose tools the screen player does not play: it passes them over on an ingredient page.</summary>
    private static HashSet<string> ShunnedPictures() => FunnelLevels.IngredientPictures(a => !ScreenPlayedActions.Contains(a));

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

    /// <summary>
    /// A rank-up's reward from the screen: the reached rank collected through its advert, another look and a
    /// background picked and confirmed on the avatar's pages, the photo through the filter, and the main panel
    /// back, with the look and the background stored. One shard plays it.
    /// </summary>
    [Fact]
    public void TheRankUpsAvatarMakeoverIsPlayedFromTheScreenBackToTheMainPanel()
    {
        foreach (var _ in PlayShard.Share(new List<int> { 0 }))
        {
            using var run = new HeadlessRunner();
            PlayerData.FirstPlaythrough = false;
            PlayerData.PlayerRankIdx = 2;
            PlayerData.PlayerExperince = 220 + 15; // rank 3 needs 220: one rank-up
            var before = PlayerData.avatarSettingsGet;
            run.World.SceneManager.LoadScene("MainScene");
            // The screen is looked at once the game is up: a look before would make a second screen manager.
            Assert.True(run.RunUntil(() => AutoPlayer.CurrentLevel != null, 10f), "the main scene brought up a level");
            var player = new ScreenPlayer(run);
            Assert.True(player.PlayRankUp(), player.Failure);
            var after = PlayerData.avatarSettingsGet;
            Assert.NotEqual(before.hair, after.hair);
            Assert.False(string.IsNullOrEmpty(after.bg), "a background was picked and stored");
            Assert.Equal(2, player.MakeoverPages.Count);
            Assert.Empty(run.LogsAtLeast(LogLevel.Exception));
        }
    }

    private static float AutoPlayersTime(FunnelLevels.Entry entry, Action<AutoPlayer> setUp, out string? failure)
    {
        using var run = new HeadlessRunner();
        PlayerData.SelectedLevelIdx = entry.Index;
        AutoPlayer.OpenMainScene(run);
        var player = new AutoPlayer(run, new PlayVariation(0, false));
        setUp(player);
        RandomSource.SeedShared(0);
        failure = player.PlayToWin() ? null : player.Failure ?? "no win";
        return player.PlayedSeconds;
    }
}
